/*
 * Paints night-sky and city backdrops onto a canvas supplied by the caller; the methods share no
 * state and do not call one another. Each starts with a gradient and adds stars, lights and shapes
 * over it, so the order of the fills is the depth order. The random generators have fixed seeds,
 * so changing how many values are drawn, or in what order, changes the picture.
 */
using System.Runtime.CompilerServices;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

internal static partial class BackgroundArt
{
    private static void StarryNight(Canvas c)
    {
        Vertical(c, C("#0B1033"), C("#1A2660"), C("#2D3A7A"));
        c.Fill(new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            // n sets the cloud's density and m its hue: noise below 0.48 leaves the sky bare, and
            // from 0.75 up the opacity stays at 0.45.
            var n = Noise.Fbm(x / 220f, y / 220f, 5, 31);
            var m = Noise.Fbm(x / 160f + 9, y / 160f, 4, 32);
            var col = Ink.Mix(C("#7A3FB0"), C("#2FA8D8"), m);
            return col.WithAlpha(Ink.SmoothStep(0.48f, 0.75f, n) * 0.45f);
        }), BlendMode.Add);
        Stars(c, new Random(3), 320, Height, 2.2f);
    }

    private static void Synthwave(Canvas c)
    {
        const float horizon = 560;
        c.Fill(new BoxShape(0, 0, Width, horizon), new LinearPaint(0, 0, 0, horizon, new Gradient(C("#1E0B45"), C("#5A1A7A"), C("#D8407F"))));
        Stars(c, new Random(10), 90, horizon * 0.6f, 1.4f, 0.8f);
        c.Glow(270, 430, 260, C("#FF6AA8"), 0.5f);
        // The sun, cut by bands that widen towards the horizon.
        c.Fill(new DifferenceShape<CircleShape, FuncShape>(new CircleShape(270, 430, 130), new FuncShape([MethodImpl(Hot)] (x, y) =>
        {
            // A positive distance is outside the cut, so the sun stays whole above y = 420.
            if (y < 420) return 10;
            // k runs from 0 at y = 420 to 1 at the sun's lower edge, 560. Cuts centre on every
            // 26th unit with half-height 1 + 6k: about 2.1 at y = 446 and 6.6 at y = 550.
            var k = (y - 420) / 140f;
            var p = (y - 420) % 26f;
            return MathF.Min(p, 26 - p) - (1 + k * 6);
        }, new ShapeBounds(140, 300, 400, 560))), new LinearPaint(0, 300, 0, 560, new Gradient(C("#FFE96A"), C("#FF8A3C"), C("#FF3C8A"))));
        c.Fill(new BoxShape(0, horizon, Width, Height - horizon), new LinearPaint(0, horizon, 0, Height, new Gradient(C("#2A0E52"), C("#3E1370"), C("#4E1A86"))));
        c.Fill(new FuncShape([MethodImpl(Hot)] (x, y) =>
        {
            if (y < horizon) return 10;
            var depth = (y - horizon) / (Height - horizon);
            // The 0.08 keeps z finite at the horizon, where it is 12.5; it falls to about 0.93 at
            // the bottom.
            var z = 1 / (depth + 0.08f);
            // Dividing by 0.9 * z * z, the slope of z * 0.9 over depth, turns the distance back
            // into depth, and the ground's height turns that into canvas units.
            var gy = Pattern.LineDist(z * 0.9f) / (0.9f * z * z) * (Height - horizon) * 0.9f;
            var gx = Pattern.LineDist((x - 270) / (depth + 0.08f) / 110f) * 110f * (depth + 0.08f);
            return MathF.Min(gx, gy) - 0.7f - depth;
        }, new ShapeBounds(0, horizon, Width, Height)), C("#FF4FD8", 0.85f));
        c.Fill(new BoxShape(0, horizon - 1.5f, Width, 3), C("#FF9AE8"));
        c.Fill(new BoxShape(0, horizon, Width, 80), new LinearPaint(0, horizon, 0, horizon + 80, new Gradient(C("#FF4FD8", 0.35f), C("#FF4FD8", 0))), BlendMode.Add);
    }

    private static void SpiralGalaxy(Canvas c)
    {
        Vertical(c, C("#080718"), C("#140F36"), C("#1C1446"));
        Stars(c, new Random(21), 240, Height, 1.8f, 0.9f);
        const float gx = 280, gy = 400;
        c.Fill(new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            float dx = (x - gx) / 1.0f, dy = (y - gy) / 0.62f;
            var r = MathF.Sqrt(dx * dx + dy * dy) / 340f;
            var a = MathF.Atan2(dy, dx);
            // The factor 2 gives two arms and hides the jump of a full turn in Atan2; the
            // logarithm winds them, and 0.05 keeps it finite at the centre.
            var arm = 0.5f + 0.5f * MathF.Cos(2 * (a - MathF.Log(r + 0.05f) * 2.6f));
            var n = Noise.Fbm(x / 40f, y / 40f, 4, 22);
            var fall = MathF.Exp(-r * 2.4f);
            // The second term is the core; it reaches 1.2 at r = 0, hence the clamp below.
            var bright = MathF.Pow(arm, 2.2f) * fall * (0.6f + n * 0.8f) + MathF.Exp(-r * r * 60) * 1.2f;
            var col = Ink.Mix(C("#FFE6C8"), Ink.Mix(C("#B45CFF"), C("#4FB8FF"), n), Ink.SmoothStep(0.05f, 0.5f, r));
            return col.WithAlpha(Math.Clamp(bright * 0.9f, 0, 1));
        }), BlendMode.Add);
    }

    private static void CityNight(Canvas c)
    {
        Vertical(c, C("#1B1440"), C("#4A2466"), C("#B04E7E"), C("#E98A7A"));
        Stars(c, new Random(22), 80, 380, 1.3f, 0.7f);
        c.Glow(400, 180, 130, C("#FFF2D8"), 0.45f);
        c.Fill(new CircleShape(400, 180, 42), C("#FFF4DE"));
        c.Fill(new CircleShape(385, 170, 9), C("#E8DCC4"));
        var rng = new Random(8);
        (float baseY, string col, float minH, float maxH, float winA)[] rows =
        [
            (760, "#5A3478", 140, 300, 0.35f), (860, "#3E2460", 120, 260, 0.6f), (960, "#2A1848", 80, 200, 0.85f),
        ];
        // Rows go from far to near, so each darker, lower row covers the feet of the one behind.
        foreach (var (baseY, col, minH, maxH, winA) in rows)
        {
            var x = -20f;
            while (x < Width)
            {
                var w = Rnd(rng, 40, 90); var h = Rnd(rng, minH, maxH);
                c.Fill(new BoxShape(x, baseY - h, w - 4, h + 10), C(col));
                for (var wy = baseY - h + 12; wy < baseY - 10; wy += 16)
                for (var wx = x + 7; wx < x + w - 14; wx += 12)
                    if (rng.NextDouble() < 0.45) c.Fill(new BoxShape(wx, wy, 5, 7, 1), C("#FFD27A", winA));
                x += w;
            }
        }
    }
}
