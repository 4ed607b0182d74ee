using System.Numerics;
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>
/// Draws a pill-shaped paddle lit as a rounded bar. The surface function gets (u, v) across the
/// paddle (0..1 left to right, top to bottom) and returns the unlit colour.
/// </summary>
internal static class PaddleKit
{
    public const int Width = 200, Height = 40, Super = 2;
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.3f, 0.75f, 0.6f));

    public static Sprite Pill(string name, Func<float, float, Color> surface, SphereLight light, float roundness = 0.8f, float outline = 0.55f)
    {
        int w = Width * Super, h = Height * Super;
        var c = new Canvas(w, h);
        float m = 1.5f * Super, bx = m, by = m, bw = w - 2 * m, bh = h - 2 * m, r = bh / 2;
        float cy = by + r, sx0 = bx + r, sx1 = bx + bw - r;
        var half = Vector3.Normalize(LightDir + Vector3.UnitZ);
        var body = new BoxShape(bx, by, bw, bh, r);
        c.Fill(body, new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            var u = (x - bx) / bw; var v = (y - by) / bh;
            var baseCol = surface(Math.Clamp(u, 0, 1), Math.Clamp(v, 0, 1));
            // Capsule normal, flattened by roundness so patterned paddles read as flat bars.
            var nx = (x - Math.Clamp(x, sx0, sx1)) / r; var ny = -(y - cy) / r;
            nx *= roundness; ny *= roundness;
            var d2 = MathF.Min(0.999f, nx * nx + ny * ny);
            var n = new Vector3(nx, ny, MathF.Sqrt(1 - d2));
            var diff = MathF.Max(0, Vector3.Dot(n, LightDir));
            var lit = light.Ambient + light.Diffuse * diff;
            var shine = light.Specular * MathF.Pow(MathF.Max(0, Vector3.Dot(n, half)), light.Shininess);
            return new Color(MathF.Min(1, baseCol.r * lit + shine), MathF.Min(1, baseCol.g * lit + shine), MathF.Min(1, baseCol.b * lit + shine), baseCol.a);
        }));
        // Glassy top edge and a dark rim: the paddle stays readable on light and dark backgrounds.
        c.Fill(new BoxShape(bx + r * 0.6f, by + bh * 0.12f, bw - r * 1.2f, bh * 0.2f, bh * 0.1f), new Color(1, 1, 1, 0.22f), BlendMode.Atop, 2 * Super);
        c.Fill(new StrokeShape<BoxShape>(new BoxShape(bx + 1.2f * Super, by + 1.2f * Super, bw - 2.4f * Super, bh - 2.4f * Super, r - 1.2f * Super), 0.9f * Super), new Color(1, 1, 1, 0.28f));
        c.Fill(new StrokeShape<BoxShape>(body, 1.4f * Super), new Color(0.03f, 0.03f, 0.08f, outline));
        return c.Downsample(Super).ToSprite(name);
    }
}
