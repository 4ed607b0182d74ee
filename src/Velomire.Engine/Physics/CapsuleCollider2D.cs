using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Velomire.Engine;

/// <summary>A capsule along its longer side: a box with round ends.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    /// <summary>Facets of a crowned top face: enough that a bounce does not feel stepped.</summary>
    public const int CrownFacets = 24;

    private Vector2 _size = new(1, 0.3f);
    public Vector2 size { get => _size; set { _size = value; ShapeVersion++; } }

    private float _crown;

    /// <summary>
    /// Degrees by which the upper long face leans at its ends (0: flat). The face becomes a shallow
    /// arc, so what strikes it bounces off at an angle that depends on where it strikes; the arc's
    /// middle stands half its rise above the flat face and its ends half below, meeting the round ends.
    /// </summary>
    public float crown { get => _crown; set { _crown = value; ShapeVersion++; } }

    protected override IEnumerable<Shape> BuildShapes(Vector2 scale)
    {
        var w = _size.X * scale.X;
        var h = _size.Y * scale.Y;
        var c = ScaledOffset(scale);
        if (w >= h)
        {
            var r = h / 2;
            var half = MathF.Max(w / 2 - r, 0);
            if (half > 0 && _crown > 0)
            {
                foreach (var s in Crowned(half, r, c)) yield return s;
                yield break;
            }
            if (half > 0) yield return Box(half * 2, h, c);
            yield return Circle(r, new AVec(c.X - half, c.Y));
            if (half > 0) yield return Circle(r, new AVec(c.X + half, c.Y));
        }
        else
        {
            var r = w / 2;
            var half = MathF.Max(h / 2 - r, 0);
            if (half > 0) yield return Box(w, half * 2, c);
            yield return Circle(r, new AVec(c.X, c.Y - half));
            if (half > 0) yield return Circle(r, new AVec(c.X, c.Y + half));
        }
    }

    private IEnumerable<Shape> Crowned(float half, float r, AVec c)
    {
        var lean = MathF.Min(_crown, 80) * MathF.PI / 180;
        var arc = half / MathF.Sin(lean);
        var rise = arc * (1 - MathF.Cos(lean));
        var endY = r - rise / 2;
        // One chain along the arc: its joints are smooth, so the bounce turns evenly along the face.
        var top = new Vertices(CrownFacets + 1);
        for (var i = 0; i <= CrownFacets; i++)
        {
            var x = -half + 2 * half * i / CrownFacets;
            top.Add(new AVec(c.X + x, c.Y + endY + MathF.Sqrt(arc * arc - x * x) - arc * MathF.Cos(lean)));
        }
        yield return new ChainShape(top, false);
        // The solid part under the arc, and the round ends.
        yield return Box(half * 2, endY + r, new AVec(c.X, c.Y + (endY - r) / 2));
        yield return Circle(r, new AVec(c.X - half, c.Y - rise / 2));
        yield return Circle(r, new AVec(c.X + half, c.Y - rise / 2));
    }
}
