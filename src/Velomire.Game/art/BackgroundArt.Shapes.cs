/*
 * Paints patterned backgrounds in two ways: some scenes work out a colour for each point from its
 * coordinates alone, through a FuncPaint, and others place many small shapes from a Random with a
 * fixed seed. The second kind depends on the order of its draws, so one more or one fewer changes
 * all that follow. Several patterns scale x and y to cells first, which makes thresholds inside
 * them fractions of a cell and not canvas units. Many end with a vignette or a gradient laid over
 * the finished pattern, which must therefore stay last.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

internal static partial class BackgroundArt
{
    private static void LowPoly(Canvas c)
    {
        const int cols = 7, rows = 12;
        var rng = new Random(5);
        var pts = new Vector2[cols + 1, rows + 1];
        for (var j = 0; j <= rows; j++)
        for (var i = 0; i <= cols; i++)
        {
            // Points on the border never move off it, though they may slide along it, so the
            // triangles reach the canvas edges without gaps. A skipped move takes no number from
            // the generator.
            var jx = i == 0 || i == cols ? 0 : Rnd(rng, -28, 28);
            var jy = j == 0 || j == rows ? 0 : Rnd(rng, -28, 28);
            pts[i, j] = new Vector2(i * Width / (float)cols + jx, j * Height / (float)rows + jy);
        }
        var g = new Gradient(C("#F0719A"), C("#B45AB8"), C("#6A4CC0"), C("#3B3E9E"));
        void Tri(Vector2 a, Vector2 b, Vector2 d)
        {
            var m = (a + b + d) / 3;
            // The place in the gradient follows the triangle's centre, 85% by height and 15% by
            // width, so the colour bands slant slightly.
            var t = m.Y / Height * 0.85f + m.X / Width * 0.15f;
            // Varies the brightness from 0.88 to 1.10 so neighbours stay distinct. This takes one
            // draw per triangle, which ties the shades to the order of the Tri calls.
            var col = Ink.Scale(g.Eval(t), 0.88f + (float)rng.NextDouble() * 0.22f);
            c.Fill(new PolygonShape(a, b, d), col, BlendMode.Normal, 0.3f);
        }
        for (var j = 0; j < rows; j++)
        for (var i = 0; i < cols; i++)
        {
            // Neighbouring cells are cut along opposite diagonals, as on a chessboard, so the cuts
            // don't line up into long slanting lines. Both triangles of a cell share the cut's two
            // points and leave no gap.
            var flip = (i + j) % 2 == 0;
            if (flip) { Tri(pts[i, j], pts[i + 1, j], pts[i + 1, j + 1]); Tri(pts[i, j], pts[i + 1, j + 1], pts[i, j + 1]); }
            else { Tri(pts[i, j], pts[i + 1, j], pts[i, j + 1]); Tri(pts[i + 1, j], pts[i + 1, j + 1], pts[i, j + 1]); }
        }
    }

    private static void HexGlow(Canvas c)
    {
        Vertical(c, C("#0F3440"), C("#0B2530"), C("#0E2E3C"));
        const float scale = 46;
        c.Fill(new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            var (d, id) = Pattern.Hex(x / scale, y / scale);
            // The value depends on the cell alone, so a whole hexagon lights up together, and only
            // where it is above 0.86.
            var lit = Noise.Rand(id.x, id.y, 0, 6);
            var glow = lit > 0.86f ? Ink.SmoothStep(0.0f, 0.5f, d) * 0.35f : 0;
            // d is in cells, so the softness of 1.2 units is divided by the scale. The 0.035
            // isn't, so the line grows with the hexagons: here it is 0.035 * 46 = 1.6 units.
            var line = BallKit.Edge(d - 0.035f, 1.2f / scale);
            var col = Ink.Mix(C("#2FD3C8"), C("#8CF5E8"), line);
            return col.WithAlpha(Math.Clamp(line * 0.55f + glow, 0, 1));
        }));
        c.Glow(270, 380, 420, C("#2FD3C8"), 0.12f);
        Vignette(c, 0.35f);
    }

    private static void CandyStripes(Canvas c)
    {
        Color[] cols = [C("#7FD6C0"), C("#FFF1D6"), C("#F59DB8"), C("#9CC8F5")];
        c.Fill(new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            var t = (x + y * 0.6f) / 70f;
            var i = (int)MathF.Floor(t);
            var f = t - i;
            // The remainder of a negative number is negative in C#, so 4 is added and the
            // remainder taken again: i = -1 gives index 3 instead of an exception.
            var col = cols[((i % 4) + 4) % 4];
            // A soft shadow at the leading edge of each stripe gives depth.
            return Ink.Darker(col, Ink.SmoothStep(0.12f, 0, f) * 0.12f);
        }));
        c.Fill(new LinearPaint(0, 0, 0, Height, new Gradient(new Color(0.3f, 0.2f, 0.5f, 0.05f), new Color(0.3f, 0.2f, 0.5f, 0.32f))));
    }

    private static void CoralDots(Canvas c)
    {
        Vertical(c, C("#FF8A70"), C("#F2657A"), C("#C2457E"));
        const float step = 36;
        c.Fill(new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            var row = MathF.Floor(y / step);
            var ox = row % 2 == 0 ? 0 : step / 2;
            // Finds the middle of the cell the point is in, with odd rows shifted by half a step.
            // In row 1, x = 20 gives floor(38 / 36) = 1, then 1.5 * 36 - 18 = 36.
            var cx = (MathF.Floor((x + ox) / step) + 0.5f) * step - ox;
            var cy = (row + 0.5f) * step;
            // Dots shrink from 12 at the top to 3 at the bottom. Only the point's own cell is
            // tested, so a radius above 18, half a step, would be cut off at the cell's border.
            var r = 3 + 9 * (1 - y / Height);
            var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
            return new Color(1, 0.95f, 0.9f, BallKit.Edge(d, 1) * 0.3f);
        }));
    }

    private static void RetroRings(Canvas c)
    {
        Color[] cols = [C("#F2C14E"), C("#F0843C"), C("#D8503A"), C("#9E3A5A"), C("#5E3A78"), C("#2F4A7A")];
        c.Fill(new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            // The rings are centred outside the canvas, beyond its top-left corner. A distance
            // can't be negative, so the ring number needs no wrapping from below; the six colours
            // repeat every 450 units.
            var d = MathF.Sqrt((x + 40) * (x + 40) + (y + 60) * (y + 60));
            var t = d / 75f;
            var i = (int)MathF.Floor(t);
            var col = cols[Math.Min(cols.Length - 1, i % cols.Length)];
            var f = t - i;
            return Ink.Lighter(col, Ink.SmoothStep(0.9f, 1, f) * 0.0f + Ink.SmoothStep(0.08f, 0, f) * 0.18f);
        }));
        Vignette(c, 0.25f);
    }

    private static void Blueprint(Canvas c)
    {
        Vertical(c, C("#184A8C"), C("#123A72"), C("#0E2D5C"));
        c.Fill(new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            var fine = MathF.Min(Pattern.LineDist(x / 20f), Pattern.LineDist(y / 20f)) * 20;
            var bold = MathF.Min(Pattern.LineDist(x / 100f), Pattern.LineDist(y / 100f)) * 100;
            // Taking the larger value, not the sum, keeps a bold line at 0.22 where a fine one
            // lies under it.
            return new Color(0.7f, 0.85f, 1, MathF.Max(BallKit.Edge(fine - 0.4f, 1) * 0.1f, BallKit.Edge(bold - 0.7f, 1) * 0.22f));
        }));
        var rng = new Random(16);
        for (var i = 0; i < 26; i++)
        {
            // Starts are rounded to multiples of 20 and the runs below are too, so each trace lies
            // on the fine grid.
            float x = MathF.Round(Rnd(rng, 0, Width) / 20) * 20, y = MathF.Round(Rnd(rng, 0, Height) / 20) * 20;
            var pts = new List<Vector2> { new(x, y) };
            for (var s = 0; s < 4; s++)
            {
                var len = MathF.Round(Rnd(rng, 2, 6)) * 20;
                // Even steps go sideways and odd ones up or down, so each of the four runs, 40 to
                // 120 long, meets the next at a right angle.
                if (s % 2 == 0) x += rng.Next(2) == 0 ? len : -len; else y += rng.Next(2) == 0 ? len : -len;
                pts.Add(new Vector2(x, y));
            }
            for (var k = 1; k < pts.Count; k++) c.Fill(new CapsuleShape(pts[k - 1].X, pts[k - 1].Y, pts[k].X, pts[k].Y, 1.3f), C("#8EC8FF", 0.55f));
            // The end of a trace gets a ring and its start a filled dot, both painted after the
            // lines to cover their ends.
            c.Fill(new StrokeShape<CircleShape>(new CircleShape(pts[^1].X, pts[^1].Y, 5), 2), C("#BFE0FF", 0.8f));
            c.Fill(new CircleShape(pts[0].X, pts[0].Y, 3.5f), C("#BFE0FF", 0.8f));
        }
        Vignette(c, 0.3f);
    }

    private static void Confetti(Canvas c)
    {
        Vertical(c, C("#2A2266"), C("#231C55"), C("#1A1542"));
        var rng = new Random(17);
        Color[] cols = [C("#FF5C8A"), C("#FFD23A"), C("#3CD6F0"), C("#7CF08A"), C("#B07CFF"), C("#FF8A3C")];
        for (var i = 0; i < 110; i++)
        {
            // All four values are drawn before the kind is chosen, even though a circle has no use
            // for the angle, so each piece uses up the same draws whatever its kind.
            float x = Rnd(rng, 0, Width), y = Rnd(rng, 0, Height), s = Rnd(rng, 5, 11), a = Rnd(rng, 0, 6.28f);
            var col = cols[rng.Next(cols.Length)].WithAlpha(Rnd(rng, 0.55f, 0.9f));
            switch (rng.Next(4))
            {
                // The box is laid out around (x, y), the point it turns about, so it spins in
                // place.
                case 0: c.Fill(new RotatedShape<BoxShape>(new BoxShape(x - s, y - s * 0.4f, s * 2, s * 0.8f, 1), x, y, a), col); break;
                case 1: c.Fill(new CircleShape(x, y, s * 0.6f), col); break;
                case 2: c.Fill(PolygonShape.Regular(x, y, s * 0.9f, 3, a), col); break;
                default: c.Fill(new ArcShape(x, y, s, 2.4f, a, 2.2f), col); break;
            }
        }
    }

    private static void NoirMarble(Canvas c)
    {
        c.Fill(new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            float u = x / 300f, v = y / 300f;
            // Domain warping: the veins follow a field that is itself bent by noise.
            var wx = Noise.Fbm(u * 1.2f, v * 1.2f, 4, 41) - 0.5f;
            // Another seed and a shifted position keep this bend unrelated to wx; with equal ones
            // the veins would be pushed along a single direction.
            var wy = Noise.Fbm(u * 1.2f + 5.2f, v * 1.2f + 1.3f, 4, 43) - 0.5f;
            var t = u * 0.8f + v * 1.4f + wx * 2.6f + wy * 1.4f;
            // Near zero wherever the sine changes sign, which happens about every 1.01 of t; those
            // places become the veins.
            var vein = MathF.Abs(MathF.Sin(t * 3.1f));
            var thin = MathF.Abs(MathF.Sin((t * 1.7f + wx * 3) * 5.3f));
            var cloud = Noise.Fbm(u * 2.5f, v * 2.5f, 5, 42);
            var body = Ink.Mix(C("#14262A"), C("#2F4D4E"), cloud);
            // Squaring makes the vein fall off sharply: the pale colour gets 0.6 at its middle,
            // 0.15 at vein = 0.045 and nothing from 0.09 on.
            body = Ink.Mix(body, C("#CFC8B4"), MathF.Pow(1 - Math.Clamp(vein / 0.09f, 0, 1), 2) * 0.6f);
            // Gold veins appear only where the cloud noise is above 0.4 and reach full strength at
            // 0.7, so they come and go across the stone.
            return Ink.Mix(body, C("#C9A450"), MathF.Pow(1 - Math.Clamp(thin / 0.05f, 0, 1), 2) * 0.45f * Ink.SmoothStep(0.4f, 0.7f, cloud));
        }));
        Vignette(c, 0.35f);
    }

    private static void Cubes(Canvas c)
    {
        // Tumbling blocks: each hexagon split into three rhombi lit from the top.
        const float s = 62;
        Color top = C("#4FB8B0"), left = C("#2A8592"), right = C("#1E6276");
        c.Fill(new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            var (d, _) = Pattern.Hex(x / s, y / s);
            var centre = NearestCentre(x / s, y / s);
            var deg = MathF.Atan2(y / s - centre.Y, x / s - centre.X) * 180 / MathF.PI;
            // With y growing downwards, -90 degrees points straight up. So -90 is the top face, 30
            // the right one and 150 the left; the left also takes the angles from -180 to -150,
            // where Atan2 wraps round.
            var face = deg < -30 && deg > -150 ? top : deg >= -30 && deg < 90 ? right : left;
            return Ink.Mix(C("#174652"), face, Ink.SmoothStep(0.0f, 0.03f, d));
        }));
        c.Fill(new LinearPaint(0, 0, 0, Height, new Gradient(new Color(1, 1, 1, 0.08f), new Color(0, 0, 0, 0.3f))));
        Vignette(c, 0.3f);
    }

    /// <summary>
    /// Hexagon centres form two grids of 1 by 1.732 cells, shifted by half a cell each way. The
    /// nearest centre of each grid is found by rounding and the closer one wins, by squared
    /// distance. For (0.1, 0.1) the candidates are (0.5, 0.866) and (0, 0), and the second is
    /// returned. Input is in cells, as for Pattern.Hex.
    /// </summary>
    private static Vector2 NearestCentre(float x, float y)
    {
        const float s3 = 1.7320508f;
        float c1x = MathF.Floor(x) + 0.5f, c1y = (MathF.Floor(y / s3) + 0.5f) * s3;
        float c2x = MathF.Floor(x - 0.5f) + 1f, c2y = (MathF.Floor((y - s3 / 2) / s3) + 1f) * s3;
        var d1 = (x - c1x) * (x - c1x) + (y - c1y) * (y - c1y);
        var d2 = (x - c2x) * (x - c2x) + (y - c2y) * (y - c2y);
        return d1 < d2 ? new Vector2(c1x, c1y) : new Vector2(c2x, c2y);
    }

    private static void Sunburst(Canvas c)
    {
        const float cx = 270, cy = 360;
        c.Fill(new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            // The whole number of repeats matters: Atan2 jumps from half a turn to minus half a
            // turn on the left, and a fraction here would leave a broken ray there.
            var a = MathF.Atan2(y - cy, x - cx) / MathF.Tau * 24;
            var ray = Pattern.Tri(a);
            // Distance as a share of 700, so the darker red starts 70 units from the centre and is
            // complete at 630.
            var r = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / 700f;
            var col = Ink.Mix(C("#F2843A"), C("#E2683A"), BallKit.Edge(ray - 0.5f, 0.04f));
            return Ink.Mix(col, C("#9E3656"), Ink.SmoothStep(0.1f, 0.9f, r));
        }));
        c.Glow(cx, cy, 260, C("#FFD08A"), 0.35f);
    }

    private static void Zigzag(Canvas c)
    {
        Color[] cols = [C("#2E8C8A"), C("#F2C76E"), C("#E86E5A"), C("#3D5A80"), C("#8CCBB0")];
        c.Fill(new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            // Shifting y by a triangle wave before cutting the picture into stripes of 64 bends
            // them all alike, so they keep one height.
            var zig = Pattern.Tri(x / 90f) * 40;
            var t = (y + zig) / 64f;
            var i = (int)MathF.Floor(t);
            var f = t - i;
            var col = Ink.Mix(cols[((i % cols.Length) + cols.Length) % cols.Length], C("#5A6A78"), 0.28f);
            // Darkens the last tenth of a stripe, about 6 units above the next one, so the next
            // seems to lie on top.
            return Ink.Darker(col, Ink.SmoothStep(0.1f, 0, 1 - f) * 0.15f);
        }));
        c.Fill(new LinearPaint(0, 0, 0, Height, new Gradient(new Color(0, 0, 0, 0), new Color(0.05f, 0.05f, 0.15f, 0.3f))));
    }

    private static void PaperWaves(Canvas c)
    {
        Vertical(c, C("#FFC7D6"), C("#F7A1C0"));
        string[] cols = ["#F590B4", "#E76FA2", "#D2528F", "#B33D82", "#8E2F74", "#6A2666", "#4A1E58"];
        for (var i = 0; i < cols.Length; i++)
        {
            var baseY = 150 + i * 120f;
            var ph = i * 1.3f;
            // The crest swings at most 28 + 14 = 42 from baseY. Sheets are 120 apart, so at least
            // 36 units of each stay visible above the next.
            Func<float, float> top = [MethodImpl(Hot)] (x) => baseY + 28 * MathF.Sin(x / 85f + ph) + 14 * MathF.Sin(x / 37f + ph * 1.7f);
            // The shadow is the same edge raised by 6 and must come before its sheet, which then
            // covers all of it but the strip falling on the sheet behind.
            Below(c, x => top(x) - 6, new SolidPaint(new Color(0.2f, 0.02f, 0.15f, 0.25f)), 10);
            Below(c, top, new LinearPaint(0, baseY - 40, 0, baseY + 120, new Gradient(Ink.Lighter(C(cols[i]), 0.12f), C(cols[i]))));
        }
    }
}
