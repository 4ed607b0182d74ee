using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Velomire.Engine;

/// <summary>A capsule along its longer side: a box with round ends.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = new(1, 0.3f);
    public Vector2 size { get => _size; set { _size = value; ShapeVersion++; } }

    protected override IEnumerable<Shape> BuildShapes(Vector2 scale)
    {
        var w = _size.X * scale.X;
        var h = _size.Y * scale.Y;
        var c = ScaledOffset(scale);
        if (w >= h)
        {
            var r = h / 2;
            var half = MathF.Max(w / 2 - r, 0);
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
}
