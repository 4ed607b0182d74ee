/*
 * Measures the signed distance from a point to a thick segment, negative inside, and gives the box
 * around it.
 */
using System.Runtime.CompilerServices;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>A segment with round ends; a thick line.</summary>
public readonly struct CapsuleShape(float x0, float y0, float x1, float y1, float radius) : IShape
{
    [MethodImpl(Hot)]
    public float Distance(float x, float y)
    {
        float px = x - x0, py = y - y0, bx = x1 - x0, by = y1 - y0;
        var len2 = bx * bx + by * by;
        // Clamping finds the closest point on the segment, ends included; a zero-length segment
        // uses its start and becomes a disc.
        var t = len2 <= 1e-9f ? 0 : Math.Clamp((px * bx + py * by) / len2, 0, 1);
        float dx = px - bx * t, dy = py - by * t;
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }

    public ShapeBounds Bounds => new(MathF.Min(x0, x1) - radius, MathF.Min(y0, y1) - radius, MathF.Max(x0, x1) + radius, MathF.Max(y0, y1) + radius);
}
