/*
 * Supplies a single circle, rebuilt by the next SyncShape after its radius is set.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Velomire.Engine;

public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;
    public float radius { get => _radius; set { _radius = value; ShapeVersion++; } }

    protected override IEnumerable<Shape> BuildShapes(Vector2 scale)
    {
        // The larger axis wins, keeping it round: radius 0.5 at scale (2, 3) gives 1.5.
        yield return Circle(_radius * MathF.Max(scale.X, scale.Y), ScaledOffset(scale));
    }
}
