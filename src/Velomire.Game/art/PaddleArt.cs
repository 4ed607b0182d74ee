/*
 * Paints a paddle by matching its image name to a surface function, a light and sometimes a
 * roundness, and handing them to PaddleKit.Pill. Pill calls the function with u and v clamped to
 * 0..1, lights the returned colour, caps its channels at 1 and shrinks the canvas into a sprite.
 * The noise seeds are fixed, so a design comes out the same each time it is made. Where u is
 * multiplied by Aspect, one unit covers about the same distance along both axes, so shapes keep
 * their proportions.
 */
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>The 19 paddle designs, keyed by their catalogue image names.</summary>
internal static class PaddleArt
{
    public const int Width = PaddleKit.Width, Height = PaddleKit.Height;

    /// <summary>
    /// The two-digit format has to match the names in Make's switch, where an unmatched name falls
    /// through to the last design.
    /// </summary>
    public static readonly IReadOnlyList<string> ImageNames = Enumerable.Range(1, 19).Select(i => $"paddle-{i:00}").ToArray();

    private static Color C(string hex) => Ink.Hex(hex);
    private const float Aspect = (float)Width / Height;

    public static Sprite Make(string imageName)
    {
        var n = imageName;
        return imageName switch
        {
            "paddle-01" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                var col = Ink.Mix(C("#3A4052"), C("#23262F"), v);
                var stripe = MathF.Abs(v - 0.5f) - 0.07f;
                // Channels above 1 last until Pill has applied the light and capped them, so the
                // stripe stays bright in shade: 1.5 at light 0.7 still reaches 1. The SmoothStep
                // fades the stripe out between 0.12 and 0.02 from either end.
                col = Ink.Mix(col, new Color(0.3f, 1.5f, 1.6f), BallKit.Edge(stripe, 0.05f) * Ink.SmoothStep(0.02f, 0.12f, MathF.Min(u, 1 - u)));
                return Ink.Mix(col, C("#36E0F0"), BallKit.Edge(MathF.Min(u, 1 - u) - 0.05f, 0.01f) * 0.85f);
            }, SphereLight.Satin),
            "paddle-02" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                var col = Ink.Mix(C("#E8203F"), C("#9C0A22"), v);
                var pin = MathF.Min(MathF.Abs(v - 0.22f), MathF.Abs(v - 0.78f)) - 0.035f;
                return Ink.Mix(col, C("#FFF2F4"), BallKit.Edge(pin, 0.04f) * Ink.SmoothStep(0.04f, 0.1f, MathF.Min(u, 1 - u)));
            }, SphereLight.Glossy),
            "paddle-03" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                var col = Ink.Mix(C("#1A1640"), C("#0B0A1E"), v);
                var tube = MathF.Abs(v - 0.5f);
                var glow = Ink.Mix(C("#3CF2FF"), C("#FF3CD8"), u);
                // The edges run downwards, so core is 1 on the centre line and 0 from 0.28
                // outwards. Squaring it narrows the halo: at tube 0.14, 0.5 becomes 0.25.
                var core = Ink.SmoothStep(0.28f, 0.0f, tube);
                return Ink.Mix(col, new Color(glow.r * 1.8f, glow.g * 1.8f, glow.b * 1.8f), core * core);
            }, new SphereLight(0.6f, 0.5f, 0.5f, 40, 0), 0.7f),
            "paddle-04" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                var x = u * Aspect; var y = v;
                // The noise is sampled much faster across the paddle (6) than along it (0.8),
                // which draws the grain out lengthwise; the same grain then bends the rings.
                var grain = Noise.Fbm(x * 0.8f, y * 6, 4, 13);
                var rings = 0.5f + 0.5f * MathF.Sin((y * 7 + grain * 6 + x * 0.3f) * 3.2f);
                var col = Ink.Mix(C("#8A4B22"), C("#C98A4E"), rings * 0.75f + grain * 0.25f);
                return Ink.Scale(col, 0.9f + Noise.Value(x * 30, y * 2, 4) * 0.15f);
            }, new SphereLight(0.5f, 0.6f, 0.45f, 30, 0)),
            "paddle-05" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                var x = u * Aspect * 7; var y = v * 7;
                // The two diagonals number the strands, and x - y goes negative towards the lower
                // left, so Floor is needed where a bare cast would round towards zero. Even parity
                // shades along x + y, odd along x - y: x 1.2 and y 0.5 give strands 1 and 0, so f
                // is 0.7.
                int ix = (int)MathF.Floor(x + y), iy = (int)MathF.Floor(x - y);
                var weave = ((ix + iy) & 1) == 0;
                var f = weave ? x + y - MathF.Floor(x + y) : x - y - MathF.Floor(x - y);
                var col = Ink.Mix(C("#2A2C33"), C("#5A5E6A"), 0.3f + 0.6f * MathF.Sin(f * MathF.PI));
                var end = MathF.Min(u, 1 - u);
                return Ink.Mix(col, C("#E0242E"), BallKit.Edge(end - 0.09f, 0.008f));
            }, new SphereLight(0.5f, 0.55f, 0.7f, 50, 0)),
            "paddle-06" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                // Aspect * 2.2 makes 11 stripes along the length and the v term slants them. The
                // wave is under 0.5 for half of each period, so both colours get equal width.
                var s = Pattern.Tri(u * Aspect * 2.2f + v * 1.1f);
                return Ink.Mix(C("#FF5C9A"), C("#FFF3F8"), BallKit.Edge(s - 0.5f, 0.08f));
            }, SphereLight.Glossy),
            "paddle-07" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                var brush = Noise.Value(u * 3, v * 60, 6) * 0.5f + Noise.Value(u * 8, v * 120, 7) * 0.5f;
                var col = Ink.Mix(C("#B7861F"), C("#FFE08A"), 0.25f + 0.6f * (1 - v) + brush * 0.2f);
                return col;
            }, new SphereLight(0.55f, 0.55f, 1.0f, 45, 0), 0.9f),
            "paddle-08" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) => Ink.Hsv(u * 0.85f, 0.72f, 1), SphereLight.Glossy),
            "paddle-09" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                var x = u * Aspect * 1.6f; var y = v * 1.6f;
                var a = Noise.Fbm(x, y, 3, 31); var b = Noise.Fbm(x + 7, y + 3, 3, 32);
                // The order of the tests layers the patches: a above 0.58 covers b, and b covers
                // the two base tones.
                if (a > 0.58f) return C("#2F3B22");
                if (b > 0.56f) return C("#8C7A4B");
                return a > 0.45f ? C("#56703A") : C("#7A8E4E");
            }, SphereLight.Matte),
            "paddle-10" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                var x = u * Aspect; var y = v;
                var neb = Noise.Fbm(x * 1.5f, y * 1.5f, 4, 44);
                var col = Ink.Mix(C("#120C36"), C("#6A2AB0"), Ink.SmoothStep(0.4f, 0.75f, neb));
                col = Ink.Mix(col, C("#FF5AB8"), Ink.SmoothStep(0.62f, 0.8f, Noise.Fbm(x * 2 + 5, y * 2, 3, 45)) * 0.7f);
                var gx = x * 18; var gy = y * 18;
                int ix = (int)MathF.Floor(gx), iy = (int)MathF.Floor(gy);
                // About 18% of the grid cells hold a star. Only the pixel's own cell is tested, so
                // the star's centre is kept between 0.2 and 0.8 to limit how much of its 0.25
                // radius the border cuts off.
                if (Noise.Rand(ix, iy, 0, 46) > 0.82f)
                {
                    var d = MathF.Sqrt(MathF.Pow(gx - ix - Noise.Rand(ix, iy, 1, 46) * 0.6f - 0.2f, 2) + MathF.Pow(gy - iy - Noise.Rand(ix, iy, 2, 46) * 0.6f - 0.2f, 2));
                    col = Ink.Mix(col, new Color(1.6f, 1.6f, 1.7f), Ink.SmoothStep(0.25f, 0.02f, d));
                }
                return col;
            }, new SphereLight(0.75f, 0.35f, 0.6f, 40, 0)),
            "paddle-11" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                var end = MathF.Min(u, 1 - u);
                if (end < 0.12f) return Ink.Mix(C("#E0242E"), C("#FFFFFF"), BallKit.Edge(MathF.Abs(end - 0.1f) - 0.006f, 0.006f));
                var x = (int)MathF.Floor(u * Aspect * 3.2f); var y = (int)MathF.Floor(v * 3);
                return ((x + y) & 1) == 0 ? C("#16171C") : C("#F4F4F0");
            }, SphereLight.Satin),
            "paddle-12" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                var (f1, f2) = Noise.Cells(u * Aspect * 2.4f, v * 2.4f, 51);
                // On a border between cells the two nearest points are equally far away, so the
                // difference drops to 0 there and traces the cracks.
                var crack = f2 - f1;
                var rock = Ink.Mix(C("#231A1A"), C("#45302A"), Noise.Fbm(u * Aspect * 5, v * 5, 3, 52));
                return Ink.Mix(rock, new Color(2.4f, 0.85f + Ink.SmoothStep(0.06f, 0, crack), 0.12f), Ink.SmoothStep(0.14f, 0.0f, crack));
            }, new SphereLight(0.5f, 0.6f, 0.3f, 30, 0)),
            "paddle-13" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                var (f1, f2) = Noise.Cells(u * Aspect * 1.8f, v * 1.8f, 61);
                var tone = Noise.Rand((int)(f1 * 1000), 0, 0, 1) * 0.0f + Noise.Fbm(u * Aspect * 2, v * 2, 2, 62);
                var col = Ink.Mix(C("#7FC8F0"), C("#E6F8FF"), tone);
                return Ink.Mix(col, C("#FFFFFF"), BallKit.Edge(f2 - f1 - 0.03f, 0.03f) * 0.8f);
            }, new SphereLight(0.7f, 0.4f, 0.9f, 60, 0)),
            "paddle-14" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                // Tiger stripes: tapering wedges that grow in from the top and bottom edges.
                var x = u * Aspect;
                var w = Noise.Fbm(x * 1.5f, v * 1.5f, 3, 71);
                var t = x * 2.2f + w * 0.8f;
                var k = (int)MathF.Floor(t);
                var f = t - k - 0.5f;
                var fromTop = (k & 1) == 0;
                var depth = fromTop ? v : 1 - v;
                var len = 0.45f + 0.4f * Noise.Rand(k, 0, 0, 72);
                // Even stripes hang from the top and odd ones rise from the bottom, 0.22 in half
                // width at the edge and 0 at depth len. Stripe 3 at v 0.8 has depth 0.2; with len
                // 0.65, half is about 0.15.
                var half = 0.22f * (1 - depth / len);
                var col = Ink.Mix(C("#F07A12"), C("#FFC05A"), 0.5f - MathF.Abs(v - 0.5f));
                return half <= 0 ? col : Ink.Mix(col, C("#1A1010"), BallKit.Edge(MathF.Abs(f) - half, 0.04f));
            }, SphereLight.Satin),
            "paddle-15" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                // Chrome: a sky above the horizon line, dark ground below, with chevrons pressed in.
                var col = v < 0.5f ? Ink.Mix(C("#F4F8FF"), C("#9DB3CF"), v * 2) : Ink.Mix(C("#3B4150"), C("#A9B2C0"), (v - 0.5f) * 2);
                // Shifting the phase by the distance from the middle bends the stripes into points
                // aimed left; at the top and bottom they trail by 0.6 of a period, or 0.075 of the
                // length.
                var chev = Pattern.Tri(u * Aspect * 1.6f - MathF.Abs(v - 0.5f) * 1.2f);
                return Ink.Mix(col, C("#2A63E0"), BallKit.Edge(chev - 0.18f, 0.06f) * 0.8f);
            }, new SphereLight(0.6f, 0.45f, 0.9f, 70, 0), 0.9f),
            "paddle-16" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                var x = u * Aspect * 2.4f; var y = v * 2.4f + 0.5f;
                var row = MathF.Floor(y);
                // Alternate rows shift by half a cell. The 0.24 radius and its soft edge fit
                // inside one cell, so neighbouring cells need no test.
                var ox = row % 2 == 0 ? 0 : 0.5f;
                var dx = x + ox - MathF.Floor(x + ox) - 0.5f; var dy = y - row - 0.5f;
                var dot = MathF.Sqrt(dx * dx + dy * dy) - 0.24f;
                return Ink.Mix(C("#12A39A"), C("#FFF6E0"), BallKit.Edge(dot, 0.05f));
            }, SphereLight.Glossy),
            "paddle-17" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                var x = u * Aspect * 4; var y = v * 4;
                int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
                float fx = x - ix, fy = y - iy;
                var col = Ink.Mix(C("#0E5A38"), C("#137A4A"), Noise.Value(x, y, 3));
                // The third argument gives each cell separate draws: 0 sets the trace direction, 1
                // whether it has a trace (about 70%), 2 whether it has a ring (about 45%). Traces
                // run through the cell's middle, so those in line with each other join up.
                var r = Noise.Rand(ix, iy, 0, 81);
                var trace = r < 0.5f ? MathF.Abs(fy - 0.5f) : MathF.Abs(fx - 0.5f);
                if (Noise.Rand(ix, iy, 1, 81) > 0.3f) col = Ink.Mix(col, C("#E8C050"), BallKit.Edge(trace - 0.06f, 0.05f));
                var pad = MathF.Sqrt((fx - 0.5f) * (fx - 0.5f) + (fy - 0.5f) * (fy - 0.5f));
                if (Noise.Rand(ix, iy, 2, 81) > 0.55f) col = Ink.Mix(col, C("#F6DA7A"), BallKit.Edge(MathF.Abs(pad - 0.14f) - 0.05f, 0.05f));
                return col;
            }, SphereLight.Satin),
            "paddle-18" => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                var col = new Gradient(C("#FFB347"), C("#FF5E7E"), C("#8A4FD8")).Eval(u);
                var wave = v - (0.62f + 0.12f * MathF.Sin(u * Aspect * 2.2f));
                // The value of wave grows downwards, so negating it makes the area under the curve
                // the negative side.
                return Ink.Mix(col, Ink.Darker(col, 0.35f), BallKit.Edge(-wave, 0.03f));
            }, SphereLight.Glossy),
            _ => PaddleKit.Pill(n, [MethodImpl(Hot)] (u, v) =>
            {
                // The minus sign leans these stripes the opposite way to those of paddle-06.
                var s = Pattern.Tri(u * Aspect * 1.5f - v * 0.9f);
                return Ink.Mix(C("#FFC814"), C("#1A1A1E"), BallKit.Edge(s - 0.5f, 0.06f));
            }, SphereLight.Satin),
        };
    }
}
