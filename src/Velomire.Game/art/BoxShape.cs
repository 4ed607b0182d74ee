/*
 * Measures the signed distance to a rounded rectangle, negative inside, and reports the bounds
 * that Canvas.Fill scans.
 */
using System.Runtime.CompilerServices;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>A rectangle with rounded corners (radius 0 gives sharp corners).</summary>
public readonly struct BoxShape(float x, float y, float w, float h, float radius = 0) : IShape
{
    [MethodImpl(Hot)]
    public float Distance(float px, float py)
    {
        // Caps the radius at half the shorter side, so a 10 by 4 box with radius 5 uses 2 and gets
        // round ends.
        var r = MathF.Min(radius, MathF.Min(w, h) / 2);
        float hx = w / 2 - r, hy = h / 2 - r;
        var qx = MathF.Abs(px - (x + w / 2)) - hx;
        var qy = MathF.Abs(py - (y + h / 2)) - hy;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    public ShapeBounds Bounds => new(x, y, x + w, y + h);
}
