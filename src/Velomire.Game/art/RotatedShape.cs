/*
 * Turns the query point backwards about the centre and asks the unturned inner shape, which works
 * because a turn leaves distances unchanged.
 */
using System.Runtime.CompilerServices;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>Another shape turned by <c>angle</c> radians about (cx, cy).</summary>
public readonly struct RotatedShape<T>(T inner, float cx, float cy, float angle) : IShape where T : struct, IShape
{
    private readonly float _c = MathF.Cos(-angle), _s = MathF.Sin(-angle);

    [MethodImpl(Hot)]
    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return inner.Distance(cx + dx * _c - dy * _s, cy + dx * _s + dy * _c);
    }

    public ShapeBounds Bounds
    {
        get
        {
            // The box encloses the circle through the farthest corner of the inner box, so it
            // holds at any angle, though often looser than needed.
            var b = inner.Bounds;
            var hx = MathF.Max(MathF.Abs(b.X0 - cx), MathF.Abs(b.X1 - cx));
            var hy = MathF.Max(MathF.Abs(b.Y0 - cy), MathF.Abs(b.Y1 - cy));
            var r = MathF.Sqrt(hx * hx + hy * hy);
            return new ShapeBounds(cx - r, cy - r, cx + r, cy + r);
        }
    }
}
