using System.Runtime.CompilerServices;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>An ellipse; the distance is the usual scaled approximation, exact enough for one-pixel edges.</summary>
public readonly struct EllipseShape(float cx, float cy, float rx, float ry) : IShape
{
    [MethodImpl(Hot)]
    public float Distance(float x, float y)
    {
        float u = (x - cx) / rx, v = (y - cy) / ry;
        var k = MathF.Sqrt(u * u + v * v);
        if (k < 1e-6f) return -MathF.Min(rx, ry);
        // Divide by the gradient length so the edge stays about one pixel wide on both axes.
        var gx = u / (rx * k); var gy = v / (ry * k);
        return (k - 1) / MathF.Max(1e-6f, MathF.Sqrt(gx * gx + gy * gy));
    }

    public ShapeBounds Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);
}
