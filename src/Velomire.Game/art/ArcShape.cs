using System.Runtime.CompilerServices;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>
/// Part of a ring with round ends. Angles in radians, measured from +x towards +y (clockwise on
/// screen, since y grows downwards).
/// </summary>
public readonly struct ArcShape(float cx, float cy, float radius, float thickness, float startAngle, float sweep) : IShape
{
    [MethodImpl(Hot)]
    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        var a = MathF.Atan2(dy, dx) - startAngle;
        a %= MathF.Tau;
        if (a < 0) a += MathF.Tau;
        var half = thickness / 2;
        if (a <= sweep) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - radius) - half;
        var e0x = cx + MathF.Cos(startAngle) * radius - x;
        var e0y = cy + MathF.Sin(startAngle) * radius - y;
        var e1x = cx + MathF.Cos(startAngle + sweep) * radius - x;
        var e1y = cy + MathF.Sin(startAngle + sweep) * radius - y;
        return MathF.Sqrt(MathF.Min(e0x * e0x + e0y * e0y, e1x * e1x + e1y * e1y)) - half;
    }

    public ShapeBounds Bounds => new(cx - radius - thickness, cy - radius - thickness, cx + radius + thickness, cy + radius + thickness);
}
