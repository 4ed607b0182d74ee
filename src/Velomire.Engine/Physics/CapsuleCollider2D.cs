using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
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
    /// middle stands where the flat face would and its ends sink to meet the round ends.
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
        var (arc, rise) = Arc(half);
        // Edges along the arc, each knowing its neighbours (as a chain's do): the joints are smooth,
        // so the bounce turns evenly along the face. Not a chain shape itself: the physics library
        // evaluates chain contacts in one scratch edge shared by every world, which worlds stepping
        // on other threads would overwrite.
        var top = new AVec[CrownFacets + 1];
        for (var i = 0; i <= CrownFacets; i++)
        {
            var x = -half + 2 * half * i / CrownFacets;
            top[i] = new AVec(c.X + x, c.Y + ArcTop(x, r, arc, rise));
        }
        for (var i = 0; i < CrownFacets; i++)
        {
            var edge = new EdgeShape(top[i], top[i + 1]);
            if (i > 0) { edge.Vertex0 = top[i - 1]; edge.HasVertex0 = true; }
            if (i < CrownFacets - 1) { edge.Vertex3 = top[i + 2]; edge.HasVertex3 = true; }
            yield return edge;
        }
        // The round ends, lowered to meet the arc's ends. Nothing fills the space under the arc: a
        // ball that finds itself inside (the face grew around it) drops out below, never held there.
        yield return Circle(r, new AVec(c.X - half, c.Y - rise));
        yield return Circle(r, new AVec(c.X + half, c.Y - rise));
    }

    private (float arc, float rise) Arc(float half)
    {
        var lean = MathF.Min(_crown, 80) * MathF.PI / 180;
        var arc = half / MathF.Sin(lean);
        return (arc, arc * (1 - MathF.Cos(lean)));
    }

    // The arc's middle stands where the flat face would; its ends sink by the rise, into the round ends.
    private static float ArcTop(float x, float r, float arc, float rise) =>
        r - rise + MathF.Sqrt(MathF.Max(arc * arc - x * x, 0)) - (arc - rise);

    /// <summary>
    /// The upper face at <paramref name="x"/> world units from the centre along it (scale applied):
    /// its height above the centre and the lean of its normal (radians, positive towards +x).
    /// </summary>
    public (float height, float lean) FaceAt(float x)
    {
        var scale = transform.lossyScale;
        var w = _size.X * MathF.Abs(scale.X);
        var h = _size.Y * MathF.Abs(scale.Y);
        var r = h / 2;
        var half = MathF.Max(w / 2 - r, 0);
        if (_crown <= 0 || half <= 0) return (r, 0);
        var (arc, rise) = Arc(half);
        x = Math.Clamp(x, -half, half);
        return (ArcTop(x, r, arc, rise) + offset.Y * MathF.Abs(scale.Y), MathF.Asin(x / arc));
    }
}
