using System.Runtime.CompilerServices;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>Repeating tilings shared by balls, paddles and backgrounds.</summary>
public static class Pattern
{
    private const float S3 = 1.7320508f;

    /// <summary>
    /// Hexagon tiling with unit spacing: distance to the cell's edge (0 on the edge, about 0.5 at
    /// the centre) and an id per cell.
    /// </summary>
    [MethodImpl(Hot)]
    public static (float d, (int x, int y) id) Hex(float x, float y)
    {
        float c1x = MathF.Floor(x / 1) + 0.5f, c1y = MathF.Floor(y / S3) + 0.5f;
        float c2x = MathF.Floor((x - 0.5f) / 1) + 0.5f, c2y = MathF.Floor((y - S3 / 2) / S3) + 0.5f;
        float h1x = x - c1x, h1y = y - c1y * S3;
        float h2x = x - (c2x + 0.5f), h2y = y - (c2y + 0.5f) * S3;
        var first = h1x * h1x + h1y * h1y < h2x * h2x + h2y * h2y;
        float qx = MathF.Abs(first ? h1x : h2x), qy = MathF.Abs(first ? h1y : h2y);
        var hex = MathF.Max(qx * 0.5f + qy * S3 * 0.5f, qx);
        var id = first ? ((int)MathF.Floor(c1x * 2), (int)MathF.Floor(c1y * 2)) : ((int)MathF.Floor(c2x * 2 + 1), (int)MathF.Floor(c2y * 2 + 1));
        return (0.5f - hex, id);
    }

    /// <summary>Triangle wave in 0..1 with period 1.</summary>
    [MethodImpl(Hot)]
    public static float Tri(float t)
    {
        var f = t - MathF.Floor(t);
        return 1 - MathF.Abs(f * 2 - 1);
    }

    /// <summary>Distance to the nearest multiple of 1: 0 on a line, 0.5 between lines.</summary>
    [MethodImpl(Hot)]
    public static float LineDist(float t) => MathF.Abs(t - MathF.Round(t));
}
