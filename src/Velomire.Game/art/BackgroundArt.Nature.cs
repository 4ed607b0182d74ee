/*
 * Paints landscape and sky backgrounds in code, from back to front: each scene lays a vertical
 * gradient over the canvas first, then adds lights and shapes that cover or brighten what is
 * already there. Scenes keep no state between calls. Those with scattered details take them from a
 * Random with a fixed seed, so a scene comes out the same each time, but adding, removing or
 * reordering one draw changes everything drawn after it from that generator. Cloud, Blossom and
 * Petal are the pieces the scenes build on.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

internal static partial class BackgroundArt
{
    private static void Lagoon(Canvas c)
    {
        Vertical(c, C("#2BB3B1"), C("#1F7FA0"), C("#1D3F7A"));
        var rng = new Random(1);
        for (var i = 0; i < 34; i++)
        {
            float x = Rnd(rng, 0, Width), y = Rnd(rng, 0, Height), r = Rnd(rng, 18, 85);
            var a = Rnd(rng, 0.05f, 0.14f);
            // The opacity grows outwards, so a disc reads as a bubble with a bright rim: a = 0.1
            // gives 0.06 in the middle, 0.10 at 85% of the radius and 0.16 at the edge.
            c.Fill(new CircleShape(x, y, r), new RadialPaint(x, y, r, new Gradient((0f, new Color(1, 1, 1, a * 0.6f)), (0.85f, new Color(1, 1, 1, a)), (1f, new Color(1, 1, 1, a * 1.6f)))), BlendMode.Normal, 1, 2);
        }
        Vignette(c, 0.3f);
    }

    private static void SunsetPeaks(Canvas c)
    {
        Vertical(c, C("#6B4FA8"), C("#E5708E"), C("#FFB27A"), C("#FFD59A"));
        c.Glow(270, 470, 330, C("#FFE7A8"), 0.55f);
        c.Fill(new CircleShape(270, 470, 80), new LinearPaint(0, 390, 0, 550, new Gradient(C("#FFF4C8"), C("#FFB35C"))));
        (string col, float baseY, float amp, int seed)[] layers =
        [
            ("#B77BB5", 500, 110, 1), ("#8F5BA3", 590, 120, 2), ("#6E4791", 690, 100, 3), ("#553A7E", 790, 70, 4),
        ];
        // Layers run from far to near, each lower one painted over the foot of the last. Noise
        // lifts the crest because y grows downwards: in the first layer a noise value of 0.3
        // leaves it at 500, and 0.8 raises it to 500 - 110 * 0.5 * 1.6 = 412.
        foreach (var (col, baseY, amp, seed) in layers)
            Below(c, x => baseY - amp * (Noise.Fbm(x / 170f, seed * 3.1f, 4, seed) - 0.3f) * 1.6f, C(col));
        Vignette(c, 0.2f);
    }

    private static void OceanWaves(Canvas c)
    {
        Vertical(c, C("#9BE7F2"), C("#4FB8DE"), C("#1E6FB0"), C("#0F3F7E"));
        c.Glow(400, 120, 260, C("#FFFFFF"), 0.45f);
        for (var i = 0; i < 9; i++)
        {
            var y0 = 260 + i * 80f;
            // Runs from 0 for the farthest wave to 1 for the ninth, so the divisor must stay one
            // less than the loop count.
            var k = i / 8f;
            var col = Ink.Mix(C("#5CC6E6"), C("#123F86"), k);
            var ph = i * 1.7f;
            // The two sines together move the crest at most 16 + 8 = 24 from y0.
            Func<float, float> top = [MethodImpl(Hot)] (x) => y0 + 16 * MathF.Sin(x / 60f + ph) + 8 * MathF.Sin(x / 23f + ph * 2);
            Below(c, top, col);
            // The foam line measures straight up and down, so it looks a little thinner where the
            // wave is steep. Its bounds of 30 either side leave room for the 24 of swing and the
            // 1.4 half thickness; larger waves need larger bounds.
            c.Fill(new FuncShape([MethodImpl(Hot)] (x, y) => MathF.Abs(y - top(x)) - 1.4f, new ShapeBounds(0, y0 - 30, Width, y0 + 30)), new Color(1, 1, 1, 0.35f - k * 0.2f));
        }
    }

    private static void Aurora(Canvas c)
    {
        Vertical(c, C("#071827"), C("#0E2D45"), C("#123A52"));
        Stars(c, new Random(9), 160, Height * 0.8f, 1.6f, 0.8f);
        c.Fill(new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            var nx = x / Width; var ny = y / Height;
            // The middle of the curtain, as a fraction of the height. The band fades to about 37%
            // at 0.11 above or below it.
            var curve = 0.32f + 0.12f * MathF.Sin(nx * 5.5f + 1) + 0.08f * (Noise.Fbm(nx * 2.5f, 3, 3, 4) - 0.5f) * 4;
            var band = MathF.Exp(-MathF.Pow((ny - curve) / 0.11f, 2));
            // Noise that changes quickly across and slowly down gives upright rays.
            var streak = 0.55f + 0.45f * Noise.Fbm(nx * 28, ny * 1.5f, 3, 5);
            var hue = Ink.Mix(C("#35F2A0"), C("#8A5CFF"), Ink.SmoothStep(0.3f, 0.8f, nx + (ny - curve) * 2));
            var a = band * streak * 0.75f;
            // A second, fainter glow centred 0.12 of the height above the curtain, so its upper
            // side fades out more slowly.
            var up = MathF.Exp(-MathF.Pow((ny - curve + 0.12f) / 0.14f, 2)) * streak * 0.25f;
            return hue.WithAlpha(Math.Clamp(a + up, 0, 1));
        }), BlendMode.Add);
        Below(c, x => 890 - 40 * Noise.Fbm(x / 90f, 1, 3, 8), C("#0A2233"));
        var rng = new Random(4);
        for (var i = 0; i < 16; i++)
        {
            var x = Rnd(rng, 0, Width); var h = Rnd(rng, 40, 95); var b = 905f;
            // Each tree stands on y = 905, just below the top of the ground strip at 900. The
            // strip is painted last in the same colour and swallows the trees' flat bases.
            c.Fill(new PolygonShape(new Vector2(x, b - h), new Vector2(x + h * 0.22f, b), new Vector2(x - h * 0.22f, b)), C("#081B28"));
        }
        c.Fill(new BoxShape(0, 900, Width, 60), C("#081B28"));
    }

    private static void GreenHills(Canvas c)
    {
        Vertical(c, C("#5FC3EE"), C("#A8E2F6"), C("#E4F6D8"));
        c.Glow(120, 150, 200, C("#FFF6C8"), 0.7f);
        c.Fill(new CircleShape(120, 150, 46), C("#FFF3B0"));
        Cloud(c, 380, 170, 1.0f, 0.85f);
        Cloud(c, 150, 330, 0.7f, 0.75f);
        (string col, float baseY, float amp, int seed)[] layers =
        [
            ("#9ED67A", 470, 70, 11), ("#6DBE5A", 580, 80, 12), ("#4AA24A", 700, 70, 13), ("#33803C", 820, 60, 14),
        ];
        foreach (var (col, baseY, amp, seed) in layers)
            Below(c, x => baseY - amp * MathF.Sin(x / 140f + seed) - amp * 0.5f * (Noise.Fbm(x / 90f, seed, 3, seed) - 0.5f), new LinearPaint(0, baseY - amp, 0, baseY + 200, new Gradient(Ink.Lighter(C(col), 0.15f), C(col))));
    }

    private static void Cloud(Canvas c, float x, float y, float s, float a)
    {
        (float dx, float dy, float r)[] puffs = [(-60, 10, 36), (-20, -12, 48), (28, -4, 42), (66, 12, 30), (0, 18, 40)];
        // All the shadows go down before any puff, otherwise the shadow of one puff would darken
        // its neighbour. The cloud reaches 96 * s to either side of x.
        foreach (var (dx, dy, r) in puffs) c.Fill(new CircleShape(x + dx * s, y + dy * s + 8 * s, r * s), new Color(0.2f, 0.35f, 0.55f, 0.12f * a), BlendMode.Normal, 10 * s);
        // The gradient is placed by the cloud's y, not by each puff's, so the shading runs through
        // the cloud as one body.
        foreach (var (dx, dy, r) in puffs)
            c.Fill(new CircleShape(x + dx * s, y + dy * s, r * s), new LinearPaint(0, y - 50 * s, 0, y + 40 * s, new Gradient(new Color(1, 1, 1, a), new Color(0.88f, 0.93f, 1f, a))));
    }

    private static void Dunes(Canvas c)
    {
        Vertical(c, C("#F6A76A"), C("#FFD19A"), C("#F7C083"));
        c.Glow(380, 260, 260, C("#FFF3D0"), 0.6f);
        c.Fill(new CircleShape(380, 260, 60), C("#FFF0C8"));
        (string lit, string dark, float baseY, float amp, int seed)[] layers =
        [
            ("#E8A561", "#C98548", 520, 60, 21), ("#DC914E", "#B8733C", 630, 70, 22), ("#C97A3C", "#A45E2E", 750, 70, 23), ("#B0652E", "#8C4D24", 870, 60, 24),
        ];
        foreach (var (lit, dark, baseY, amp, seed) in layers)
        {
            // Kept as a function because the lit face below needs the same crest, both for its
            // height and for its slope.
            Func<float, float> top = [MethodImpl(Hot)] (x) => baseY - amp * MathF.Sin(x / 120f + seed) * 0.8f - amp * 0.6f * (Noise.Fbm(x / 150f, seed, 3, seed) - 0.5f);
            Below(c, top, C(dark));
            // The lit face of each dune: the band just under the crest on its sunny side.
            Below(c, x => top(x) + 0.5f, new FuncPaint([MethodImpl(Hot)] (x, y) =>
            {
                // Height change over 4 units. A negative value means the crest climbs to the
                // right, and that side gets the light.
                var slope = top(x + 2) - top(x - 2);
                // The light is strongest at the crest and gone 80 units below it, where the dark
                // fill shows unchanged.
                return C(lit).WithAlpha(Ink.SmoothStep(-0.5f, 1.5f, -slope) * Ink.SmoothStep(80, 0, y - top(x)));
            }));
        }
    }

    private static void Underwater(Canvas c)
    {
        Vertical(c, C("#3FD6DA"), C("#1792B8"), C("#0B4A86"), C("#0A2F66"));
        var rng = new Random(13);
        for (var i = 0; i < 7; i++)
        {
            var x = Rnd(rng, -40, Width + 40); var w = Rnd(rng, 30, 80); var tilt = Rnd(rng, 60, 160);
            // A beam widens from w at the top to 1.2 * w at the bottom and leans right by the
            // tilt. Its paint reaches zero opacity at the same height as its lower edge, so no cut
            // is seen there.
            c.Fill(new PolygonShape(new Vector2(x - w / 2, -10), new Vector2(x + w / 2, -10), new Vector2(x + tilt + w, Height * 0.85f), new Vector2(x + tilt - w * 0.2f, Height * 0.85f)),
                new LinearPaint(0, 0, 0, Height * 0.85f, new Gradient(new Color(1, 1, 1, 0.16f), new Color(1, 1, 1, 0))), BlendMode.Add, 1, 14);
        }
        for (var i = 0; i < 40; i++)
        {
            var x = Rnd(rng, 0, Width); var y = Rnd(rng, 0, Height); var r = Rnd(rng, 3, 13);
            c.Fill(new StrokeShape<CircleShape>(new CircleShape(x, y, r), 1.4f), new Color(1, 1, 1, 0.35f));
            c.Fill(new CircleShape(x - r * 0.35f, y - r * 0.35f, r * 0.25f), new Color(1, 1, 1, 0.4f));
        }
        for (var i = 0; i < 9; i++)
        {
            // Five weeds at the left edge and four at the right leave the middle of the picture
            // open.
            var x = i < 5 ? Rnd(rng, -10, 90) : Rnd(rng, Width - 90, Width + 10);
            var h = Rnd(rng, 160, 300); var ph = Rnd(rng, 0, 6);
            c.Fill(new FuncShape([MethodImpl(Hot)] (px, py) =>
            {
                // 0 at the root and 1 at the tip. Sway grows with t, so the root stays put, while
                // the half width shrinks from 7 to 1.4.
                var t = (Height - py) / h;
                // A positive distance means outside the shape, so nothing is painted beyond either
                // end of the stem.
                if (t < 0 || t > 1) return 10;
                var cx = x + MathF.Sin(t * 5 + ph) * 14 * t;
                return MathF.Abs(px - cx) - 7 * (1 - t * 0.8f);
            }, new ShapeBounds(x - 40, Height - h, x + 40, Height)), C("#0C5A5A", 0.85f));
        }
    }

    private static void CloudySky(Canvas c)
    {
        // A deep sky and thin clouds: a white ball must still stand out when it passes one.
        Vertical(c, C("#2F6FC0"), C("#4A8FD8"), C("#78B4E8"));
        var rng = new Random(15);
        // One cloud for each 125 units of height, moved by up to 20, spreads them down the sky
        // without bunching.
        for (var i = 0; i < 7; i++)
            Cloud(c, Rnd(rng, 40, Width - 40), 80 + i * 125 + Rnd(rng, -20, 20), Rnd(rng, 0.6f, 1.1f), Rnd(rng, 0.3f, 0.45f));
    }

    private static void Sakura(Canvas c)
    {
        Vertical(c, C("#F7A8C4"), C("#E985AE"), C("#B65F97"));
        c.Glow(420, 180, 300, C("#FFE6F0"), 0.5f);
        // Branch from the top-left corner.
        var rng = new Random(25);
        // Draws a limb, then two shorter and thinner ones from its end, until depth is 0. A start
        // at depth 4 gives 1 + 2 + 4 + 8 + 16 = 31 limbs and three blossoms on each of the 16
        // tips; the last limbs are about 40 long. Depth must not start below zero, as the
        // recursion ends only at exactly 0.
        void BranchAt(float x, float y, float ang, float len, float w, int depth)
        {
            var x2 = x + MathF.Cos(ang) * len; var y2 = y + MathF.Sin(ang) * len;
            c.Fill(new CapsuleShape(x, y, x2, y2, w), C("#4A2A3A"));
            if (depth == 0)
            {
                for (var k = 0; k < 3; k++) Blossom(c, x2 + Rnd(rng, -18, 18), y2 + Rnd(rng, -18, 18), Rnd(rng, 9, 15), rng);
                return;
            }
            BranchAt(x2, y2, ang + Rnd(rng, 0.25f, 0.6f), len * 0.72f, w * 0.68f, depth - 1);
            BranchAt(x2, y2, ang - Rnd(rng, 0.25f, 0.6f), len * 0.72f, w * 0.68f, depth - 1);
        }
        BranchAt(-20, 60, 0.35f, 150, 9, 4);
        // The petals go on with the generator the branch has used, so a change to the branch moves
        // them too.
        for (var i = 0; i < 36; i++) Petal(c, Rnd(rng, 0, Width), Rnd(rng, 150, Height), Rnd(rng, 5, 10), Rnd(rng, 0, 6.28f), 0.75f);
    }

    private static void Blossom(Canvas c, float x, float y, float r, Random rng)
    {
        // Five petals repeat every 1.26 radians, so a turn of up to 1.2 covers nearly every
        // different pose.
        var rot = Rnd(rng, 0, 1.2f);
        for (var k = 0; k < 5; k++)
        {
            var a = rot + k * MathF.Tau / 5;
            c.Fill(new CircleShape(x + MathF.Cos(a) * r * 0.6f, y + MathF.Sin(a) * r * 0.6f, r * 0.55f), C("#FFE4EE"));
        }
        c.Fill(new CircleShape(x, y, r * 0.28f), C("#F06A9A"));
    }

    /// <summary>
    /// The ellipse turns about its own centre, so the angle never moves the petal.
    /// </summary>
    private static void Petal(Canvas c, float x, float y, float r, float ang, float a) =>
        c.Fill(new RotatedShape<EllipseShape>(new EllipseShape(x, y, r, r * 0.55f), x, y, ang), new Color(1, 0.9f, 0.94f, a));
}
