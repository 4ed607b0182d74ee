using Velomire.Engine;

namespace Velomire.Game.Art;

/// <summary>
/// Glyphs of the settings screen drawn here, white on clear: reduced motion (a ball with its speed
/// lines) and the ghost (a ghost's round head and wavy hem, with two eyes cut out).
/// </summary>
public static class ComfortArt
{
    public const string MotionIcon = "Gen/MotionIcon";
    public const string GhostIcon = "Gen/GhostIcon";

    public static void Register()
    {
        if (!Resources.HasSprite(MotionIcon)) Resources.RegisterSprite(MotionIcon, () => Draw(MotionIcon));
        if (!Resources.HasSprite(GhostIcon)) Resources.RegisterSprite(GhostIcon, () => DrawGhost(GhostIcon));
    }

    private static Sprite DrawGhost(string name)
    {
        const int n = 72;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            var fx = x + 0.5f; var fy = y + 0.5f;
            // The head, a body down to the hem, and the hem's three scallops below it.
            var d = Circle(fx, fy, 36, 30, 22);
            var body = MathF.Max(MathF.Abs(fx - 36) - 22, MathF.Abs(fy - 44) - 14);
            d = MathF.Min(d, body);
            for (var k = 0; k < 3; k++) d = MathF.Min(d, Circle(fx, fy, 21 + k * 15, 58, 7.5f));
            // Eyes cut out.
            d = MathF.Max(d, -Circle(fx, fy, 28, 30, 4.5f));
            d = MathF.Max(d, -Circle(fx, fy, 44, 30, 4.5f));
            var a = Mathf.Clamp01(0.5f - d);
            var i = (y * n + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255);
        }
        return new Sprite(name, n, n, px);
    }

    private static Sprite Draw(string name)
    {
        const int n = 72;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            var fx = x + 0.5f; var fy = y + 0.5f;
            var d = Circle(fx, fy, 50, 36, 15);
            d = MathF.Min(d, Line(fx, fy, 8, 30, 24, 4));
            d = MathF.Min(d, Line(fx, fy, 14, 42, 26, 4));
            d = MathF.Min(d, Line(fx, fy, 4, 54, 20, 4));
            var a = Mathf.Clamp01(0.5f - d);
            var i = (y * n + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255);
        }
        return new Sprite(name, n, n, px);
    }

    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>A horizontal stroke with round ends from x0 to x1 at height y0, half-thickness t.</summary>
    private static float Line(float x, float y, float x0, float y0, float x1, float t)
    {
        var cx = Mathf.Clamp(x, x0, x1);
        return MathF.Sqrt((x - cx) * (x - cx) + (y - y0) * (y - y0)) - t;
    }
}
