/*
 * Supplies a single rectangle whose size and offset follow the absolute scale; setting the size
 * raises ShapeVersion, so the next SyncShape rebuilds it.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Velomire.Engine;

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    public Vector2 size { get => _size; set { _size = value; ShapeVersion++; } }

    protected override IEnumerable<Shape> BuildShapes(Vector2 scale)
    {
        yield return Box(_size.X * scale.X, _size.Y * scale.Y, ScaledOffset(scale));
    }
}
