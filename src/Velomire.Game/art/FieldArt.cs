/*
 * Paints the island, walls, pickups, blockers and particle pictures, chosen by path in Make. Most
 * painters open a double-size canvas through Hi, draw in final pixels from back to front, and
 * shrink it with Downsample, which smooths the edges; the walls, the glow and the smoke are drawn
 * directly at final size. The two flame pictures take their own route because their sprites carry
 * a sampling flag. The island's turf and rock each have one drawing routine, shared by the whole
 * island and the separate pieces, so a change there reaches them all. Random and noise inputs are
 * fixed, so a picture comes out the same each time.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>The fixed pieces of the playing field and the particle looks.</summary>
internal static class FieldArt
{
    /// <summary>
    /// The two pieces add up to 64, 8 more than the whole: in the full island the turf overlaps the
    /// top 8 pixels of the rock's area.
    /// </summary>
    public const int IslandWidth = 180, IslandTopHeight = 28, IslandBottomHeight = 36, IslandHeight = 56;
    /// <summary>
    /// Canvas sides are multiplied by this and divided again at the end: the island is drawn at
    /// 360×112 and ends at 180×56.
    /// </summary>
    private const int Super = 2;

    /// <summary>
    /// GameArt builds its sprite table from this list. A path added here also needs a branch in
    /// Make, or it is drawn as smoke.
    /// </summary>
    public static readonly IReadOnlyList<string> Paths =
    [
        ArtPaths.Island, ArtPaths.IslandTop, ArtPaths.IslandBottom, ArtPaths.Wall, ArtPaths.WallTop,
        ArtPaths.Star, ArtPaths.MysteryBox, ArtPaths.Blocker1, ArtPaths.Blocker2, ArtPaths.Blocker3, ArtPaths.Blocker4,
        ArtPaths.Blocker5, ArtPaths.Spark, ArtPaths.Fire, ArtPaths.FireStrip, ArtPaths.Glow, ArtPaths.Confetti, ArtPaths.Smoke,
    ];

    private static Color C(string hex, float a = 1) => Ink.Hex(hex, a);

    /// <summary>
    /// Fire and FireStrip leave before the switch because they come back as finished sprites, while
    /// the other painters return a canvas still to be converted. Smoke has no branch of its own and
    /// is reached through the default.
    /// </summary>
    public static Sprite Make(string path) => path is ArtPaths.Fire or ArtPaths.FireStrip ? FireSprite(path) : (path switch
    {
        ArtPaths.Island => Island(),
        ArtPaths.IslandTop => IslandTop(),
        ArtPaths.IslandBottom => IslandBottom(),
        ArtPaths.Wall => Wall(40, 1200),
        ArtPaths.WallTop => Wall(1200, 40),
        ArtPaths.Star => Star(),
        ArtPaths.MysteryBox => MysteryBox(),
        ArtPaths.Blocker1 => Blocker(1),
        ArtPaths.Blocker2 => Blocker(2),
        ArtPaths.Blocker3 => Blocker(3),
        ArtPaths.Blocker4 => Blocker(4),
        ArtPaths.Blocker5 => Blocker(5),
        ArtPaths.Spark => Spark(),
        ArtPaths.Glow => SoftGlow(),
        ArtPaths.Confetti => Confetti(),
        _ => Smoke(),
    }).ToSprite(path);

    /// <summary>A supersampled canvas whose drawing units are final pixels.</summary>
    private static Canvas Hi(int w, int h) => new(w * Super, h * Super, Super);

    private static Canvas Island()
    {
        var c = Hi(IslandWidth, IslandHeight);
        // The rock goes first, starting at y = 56 - 36 = 20, so that the turf covers its flat
        // upper edge.
        DrawIslandBottom(c, IslandHeight - IslandBottomHeight);
        DrawIslandTop(c, 0);
        return c.Downsample(Super);
    }

    /// <summary>The whole island at <paramref name="scale"/> pixels per unit, for pictures that show it at another size.</summary>
    internal static Canvas IslandPicture(float scale)
    {
        // Rounding up keeps the last partial row: at scale 1.3 the height 72.8 becomes 73. There
        // is no Downsample here, since the canvas already has the wanted size.
        var c = new Canvas((int)MathF.Ceiling(IslandWidth * scale), (int)MathF.Ceiling(IslandHeight * scale), scale);
        DrawIslandBottom(c, IslandHeight - IslandBottomHeight);
        DrawIslandTop(c, 0);
        return c;
    }

    private static Canvas IslandTop() { var c = Hi(IslandWidth, IslandTopHeight); DrawIslandTop(c, 0); return c.Downsample(Super); }

    private static Canvas IslandBottom() { var c = Hi(IslandWidth, IslandBottomHeight); DrawIslandBottom(c, 0); return c.Downsample(Super); }

    /// <summary>The turf: a bright capsule with a scalloped underside, glowing so a score target reads at a glance.</summary>
    private static void DrawIslandTop(Canvas c, float y0)
    {
        const float w = IslandWidth, h = IslandTopHeight;
        // The slab spans y0 + 2 to y0 + 21, which leaves room below for the scallops. Its radius
        // is half its height, 9.5, so the ends are fully round.
        var slab = new BoxShape(2, y0 + 2, w - 4, h - 9, (h - 9) / 2);
        c.Fill(slab, C("#0E3B2A", 0.45f), BlendMode.Normal, 3);
        // Nine scallops, 18.5 apart from x = 16 to x = 164, with radii alternating between 5.5 and
        // 4. They come before the slab so that it hides their upper halves and only the fringe
        // shows.
        for (var i = 0; i < 9; i++)
        {
            var x = 16 + i * (w - 32) / 8f;
            c.Fill(new CircleShape(x, y0 + h - 9, 5.5f - (i % 2) * 1.5f), new LinearPaint(0, y0 + h - 14, 0, y0 + h - 3, new Gradient(C("#3FBF6E"), C("#1F8A4E"))));
        }
        c.Fill(slab, new LinearPaint(0, y0 + 2, 0, y0 + h - 7, new Gradient(C("#B9FF8A"), C("#5EDC6A"), C("#2FA65A"))));
        c.Fill(new BoxShape(10, y0 + 4.5f, w - 20, 4, 2), new Color(1, 1, 1, 0.45f), BlendMode.Atop, 1);
        // The fixed seed puts the flowers in the same places in each island picture. Adding or
        // reordering draws moves them.
        var rng = new Random(2);
        for (var i = 0; i < 14; i++)
        {
            var x = 10 + (float)rng.NextDouble() * (w - 20); var y = y0 + 8 + (float)rng.NextDouble() * 8;
            c.Fill(new CircleShape(x, y, 1.6f), i % 3 == 0 ? C("#FFF28A") : C("#FFFFFF", 0.7f));
        }
        // The outline comes last so that it covers the edges of the fills.
        c.Fill(new StrokeShape<BoxShape>(slab, 1.4f), C("#145A36", 0.8f));
    }

    /// <summary>The rock under the turf: a rounded wedge of layered stone with a few crystals.</summary>
    private static void DrawIslandBottom(Canvas c, float y0)
    {
        const float w = IslandWidth, h = IslandBottomHeight;
        // The corners run clockwise from the top left and mirror each other around x = 90. The
        // lowest point stops 1.5 short of the height to leave room for the outline.
        var rock = new PolygonShape(
            new Vector2(6, y0), new Vector2(w - 6, y0), new Vector2(w - 22, y0 + h * 0.45f), new Vector2(w * 0.62f, y0 + h * 0.8f),
            new Vector2(w * 0.5f, y0 + h - 1.5f), new Vector2(w * 0.38f, y0 + h * 0.8f), new Vector2(22, y0 + h * 0.45f));
        c.Fill(rock, new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            // The sine runs on depth below y0, giving a band about every 7 pixels; the noise
            // shifts its phase, so the layers wave instead of lying straight.
            var strata = 0.5f + 0.5f * MathF.Sin((y - y0) * 0.9f + Noise.Value(x * 0.08f, y * 0.05f, 3) * 3);
            var col = Ink.Mix(C("#7B5A8E"), C("#5A3F70"), strata);
            return Ink.Mix(col, C("#3A2550"), Ink.SmoothStep(0, h, y - y0) * 0.6f);
        }));
        c.Fill(new StrokeShape<PolygonShape>(rock, 1.4f), C("#2A1838", 0.8f));
        // Each entry is a crystal's centre and half-width; it reaches 1.6 times that far up and
        // down.
        foreach (var (x, y, s) in new[] { (w * 0.32f, y0 + 12f, 5f), (w * 0.66f, y0 + 15f, 4f), (w * 0.52f, y0 + 24f, 3.5f) })
        {
            var gem = new PolygonShape(new Vector2(x, y - s * 1.6f), new Vector2(x + s, y), new Vector2(x, y + s * 1.6f), new Vector2(x - s, y));
            c.Fill(gem, new LinearPaint(x - s, y - s, x + s, y + s, new Gradient(C("#C8F7FF"), C("#5AC8F0"))));
            c.Glow(x, y, s * 3, C("#7FE8FF"), 0.35f);
        }
    }

    private static Canvas Wall(int w, int h)
    {
        var c = new Canvas(w, h);
        c.Fill(new SolidPaint(C("#262A3C")));
        // The longer side decides the direction, so the seams cross the wall instead of running
        // along it.
        var horizontal = w > h;
        c.Fill(new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            var along = horizontal ? x : y;
            var seam = Pattern.LineDist(along / 40f) * 40;
            // The line is at full strength up to 0.1 from the seam and gone at 1.1. At most 8%
            // white is laid on, so it stays faint.
            return new Color(1, 1, 1, BallKit.Edge(seam - 0.6f, 1) * 0.08f);
        }));
        return c;
    }

    private static Canvas Star()
    {
        const float s = 64, m = s / 2;
        var c = Hi(64, 64);
        c.Glow(m, m + 1, 31, C("#FFD84A"), 0.35f);
        // A five-pointed star reaches less far down than up: from centre y = 34 it spans about 6
        // to 57. The shift of 2 therefore centres it on the canvas. This larger dark star stays
        // visible as a rim around the gold one.
        var outer = PolygonShape.Star(m, m + 2, 28, 13, 5);
        c.Fill(outer, C("#A8620A"), BlendMode.Normal, 1.5f);
        c.Fill(PolygonShape.Star(m, m + 2, 25.5f, 11.5f, 5), new RadialPaint(m - 6, m - 6, 30, new Gradient(C("#FFF6B0"), C("#FFD22E"), C("#F29A12"))));
        // Facets: each point's left half a touch lighter.
        for (var i = 0; i < 5; i++)
        {
            // Angles start at -90 degrees, which is up because y grows downwards, and step by 72.
            // The inner corner lies 36 degrees before its tip. The radii 25.5 and 11.5 must match
            // the gold star, or the facets leave its edges.
            var a = -MathF.PI / 2 + i * MathF.Tau / 5;
            var tip = new Vector2(m + MathF.Cos(a) * 25.5f, m + 2 + MathF.Sin(a) * 25.5f);
            var inner = new Vector2(m + MathF.Cos(a - MathF.PI / 5) * 11.5f, m + 2 + MathF.Sin(a - MathF.PI / 5) * 11.5f);
            c.Fill(new PolygonShape(new Vector2(m, m + 2), tip, inner), new Color(1, 1, 0.85f, 0.28f));
        }
        c.Fill(new EllipseShape(m - 8, m - 6, 5, 3), new Color(1, 1, 1, 0.7f), BlendMode.Normal, 1.5f);
        return c.Downsample(Super);
    }

    /// <summary>A gift box with a bow and a question mark: the bow keeps its outline apart from the blockers.</summary>
    private static Canvas MysteryBox()
    {
        var c = Hi(80, 80);
        c.Glow(40, 46, 40, C("#FF7AF0"), 0.3f);
        var body = new BoxShape(12, 34, 56, 40, 6);
        // The lid overhangs the body by 4 on both sides and overlaps it from y = 34 to 38, so it
        // has to be painted after the body.
        var lid = new BoxShape(8, 24, 64, 14, 5);
        // Bow loops first so the lid overlaps them.
        c.Fill(new RotatedShape<EllipseShape>(new EllipseShape(29, 17, 12, 7.5f), 29, 17, 0.45f), C("#FFC93C"));
        c.Fill(new RotatedShape<EllipseShape>(new EllipseShape(51, 17, 12, 7.5f), 51, 17, -0.45f), C("#FFC93C"));
        // Smaller, darker ellipses at the same centres and angles make the loops look hollow.
        c.Fill(new RotatedShape<EllipseShape>(new EllipseShape(29, 17, 6, 3), 29, 17, 0.45f), C("#C98A10"));
        c.Fill(new RotatedShape<EllipseShape>(new EllipseShape(51, 17, 6, 3), 51, 17, -0.45f), C("#C98A10"));
        c.Fill(body, new LinearPaint(0, 34, 0, 74, new Gradient(C("#B05CFF"), C("#6A2AC8"))));
        // The lid's shadow. The lid later hides it down to y = 38, leaving a strip of 2 pixels;
        // Atop keeps it within what is already painted.
        c.Fill(new BoxShape(12, 34, 56, 6), C("#3A1080", 0.35f), BlendMode.Atop);
        c.Fill(lid, new LinearPaint(0, 24, 0, 38, new Gradient(C("#D18BFF"), C("#8E44E8"))));
        // One ribbon runs over both lid and body, so it follows them and precedes their outlines.
        c.Fill(new BoxShape(35, 24, 10, 50), new LinearPaint(35, 0, 45, 0, new Gradient(C("#FFE27A"), C("#F2B21E"))));
        c.Fill(new CircleShape(40, 22, 5.5f), C("#FFD44A"));
        c.Fill(new StrokeShape<BoxShape>(body, 1.5f), C("#2E0E5E", 0.8f));
        c.Fill(new StrokeShape<BoxShape>(lid, 1.5f), C("#2E0E5E", 0.8f));
        // The question mark sits on the left panel of the box.
        c.Fill(new ArcShape(24, 48, 5.5f, 3.6f, MathF.PI, MathF.PI * 1.45f), C("#FFFFFF"));
        c.Fill(new CapsuleShape(24, 54, 24, 57, 1.8f), C("#FFFFFF"));
        c.Fill(new CircleShape(24, 63, 2.2f), C("#FFFFFF"));
        // A second question mark, 32 to the right of the first: x = 24 and x = 56 lie equally far
        // from the ribbon's middle at 40.
        c.Fill(new ArcShape(56, 48, 5.5f, 3.6f, MathF.PI, MathF.PI * 1.45f), C("#FFFFFF"));
        c.Fill(new CapsuleShape(56, 54, 56, 57, 1.8f), C("#FFFFFF"));
        c.Fill(new CircleShape(56, 63, 2.2f), C("#FFFFFF"));
        return c.Downsample(Super);
    }

    /// <summary>Blockers are wide bricks: a silhouette no pickup shares. Each look has its own material.</summary>
    private static Canvas Blocker(int kind)
    {
        const float w = 96, h = 40;
        var c = Hi(96, 40);
        // The inset of 2 leaves room for the outline. The body is shared by the material fills and
        // by the final outline, so its shape is set once, with rounder corners for ice.
        var body = new BoxShape(2, 2, w - 4, h - 4, kind == 4 ? 8 : 5);
        switch (kind)
        {
            case 1: // Clay bricks.
                // The mortar: it covers the whole body and shows wherever the brick layer above is
                // transparent.
                c.Fill(body, C("#E8DCC8"));
                c.Fill(body, new FuncPaint([MethodImpl(Hot)] (x, y) =>
                {
                    var row = (int)MathF.Floor((y - 2) / 12);
                    // Odd rows move by half a brick, 15 of 30, so the upright joints do not line
                    // up.
                    var off = row % 2 == 0 ? 0 : 15;
                    var bx = Pattern.LineDist((x + off) / 30f) * 30; var by = Pattern.LineDist((y - 2) / 12f) * 12;
                    // Flooring both inputs gives one noise value per brick, so a brick has a
                    // single even colour and differs from its neighbours.
                    var brick = Ink.Mix(C("#C8462E"), C("#A8321E"), Noise.Value(MathF.Floor((x + off) / 30) * 3.1f, row * 1.7f, 8));
                    // Transparent within 0.8 pixels of a joint and full from 1.8, which gives the
                    // joints soft edges.
                    return brick.WithAlpha(Ink.SmoothStep(0.8f, 1.8f, MathF.Min(bx, by)));
                }), BlendMode.Atop);
                break;
            case 2: // Riveted steel.
                c.Fill(body, new LinearPaint(0, 2, 0, h - 2, new Gradient(C("#D6DEE8"), C("#8C98A8"), C("#6A7688"))));
                c.Fill(new StrokeShape<BoxShape>(new BoxShape(6, 6, w - 12, h - 12, 3), 1.2f), C("#4A5566", 0.6f));
                foreach (var (x, y) in new[] { (11f, 11f), (w - 11, 11f), (11f, h - 11), (w - 11, h - 11) })
                {
                    c.Fill(new CircleShape(x, y, 3), C("#4A5566"));
                    c.Fill(new CircleShape(x - 0.8f, y - 0.8f, 1.6f), C("#F2F6FA"));
                }
                var band = new CapsuleShape(24, h / 2, w - 24, h / 2, 4.5f);
                // The value x - y is constant along a 45 degree line, so the stripes slant. Edge
                // turns dark where the wave is below 0.5 and blends over a width of 0.12.
                c.Fill(band, new FuncPaint([MethodImpl(Hot)] (x, y) => Ink.Mix(C("#FFC814"), C("#1A1A1E"), BallKit.Edge(Pattern.Tri((x - y) / 9f) - 0.5f, 0.12f))));
                c.Fill(new StrokeShape<CapsuleShape>(band, 1), C("#1A1A1E", 0.8f));
                break;
            case 3: // Wooden crate.
                c.Fill(body, new FuncPaint([MethodImpl(Hot)] (x, y) =>
                {
                    // Noise changes over ten times faster down than across, which stretches it
                    // into grain along the planks.
                    var g = Noise.Fbm(x * 0.03f, y * 0.4f, 3, 5);
                    return Ink.Mix(C("#B87A3E"), C("#E0A866"), g);
                }));
                c.Fill(new StrokeShape<BoxShape>(new BoxShape(5, 5, w - 10, h - 10, 3), 4), C("#8A5428"));
                c.Fill(new CapsuleShape(9, 9, w - 9, h - 9, 2.5f), C("#8A5428"));
                c.Fill(new CapsuleShape(9, h - 9, w - 9, 9, 2.5f), C("#8A5428"));
                break;
            case 4: // Ice.
                c.Fill(body, new FuncPaint([MethodImpl(Hot)] (x, y) =>
                {
                    var (f1, f2) = Noise.Cells(x / 22f, y / 22f, 9);
                    var col = Ink.Mix(C("#9EE6FF"), C("#E8FBFF"), 1 - (y - 2) / (h - 4) * 0.6f);
                    // White lines appear where the two cell distances nearly agree: full up to a
                    // difference of 0.02, gone at 0.08. The alpha of 0.92 leaves the ice slightly
                    // see-through.
                    return Ink.Mix(col, C("#FFFFFF"), BallKit.Edge(f2 - f1 - 0.05f, 0.06f) * 0.8f).WithAlpha(0.92f);
                }));
                c.Fill(new BoxShape(8, 6, w - 30, 4, 2), new Color(1, 1, 1, 0.6f), BlendMode.Normal, 1);
                break;
            default: // Cut stone.
                c.Fill(body, new FuncPaint([MethodImpl(Hot)] (x, y) =>
                {
                    var n = Noise.Fbm(x * 0.08f, y * 0.08f, 4, 12);
                    return Ink.Mix(C("#6E7486"), C("#A8AEBE"), n);
                }));
                // The first two strokes meet at (40, 18) and read as one bent crack; the third
                // stands alone.
                c.Fill(new CapsuleShape(30, 4, 40, 18, 0.9f), C("#3A3E4A"));
                c.Fill(new CapsuleShape(40, 18, 36, 30, 0.9f), C("#3A3E4A"));
                c.Fill(new CapsuleShape(70, 36, 76, 24, 0.9f), C("#3A3E4A"));
                break;
        }
        // Shared bevel: lit top edge, dark base, firm outline.
        c.Fill(new LinearPaint(0, 2, 0, h - 2, new Gradient((0f, new Color(1, 1, 1, 0.35f)), (0.25f, new Color(1, 1, 1, 0)), (0.75f, new Color(0, 0, 0, 0)), (1f, new Color(0, 0, 0, 0.3f)))), BlendMode.Atop);
        c.Fill(new StrokeShape<BoxShape>(body, 1.6f), C("#1A1622", 0.85f));
        return c.Downsample(Super);
    }

    private static Canvas Spark()
    {
        var c = Hi(32, 32);
        c.Glow(16, 16, 15, Color.White, 0.55f);
        // The small inner radius, 2.6 against 15, makes four thin rays; the disc after it fills
        // out the middle.
        c.Fill(PolygonShape.Star(16, 16, 15, 2.6f, 4), Color.White, BlendMode.Normal, 0.5f);
        c.Fill(new CircleShape(16, 16, 3), Color.White, BlendMode.Normal, 1);
        return c.Downsample(Super);
    }

    /// <summary>
    /// Flames are the most drawn picture of a busy match. Made as large as a flame is ever drawn, so
    /// it can be sampled nearest, which looks the same on a soft picture and fills faster.
    /// </summary>
    private static Sprite FireSprite(string path)
    {
        var c = path == ArtPaths.Fire ? Fire() : FireStrip();
        // The sprite is built by hand from the canvas's pixels so that pointSampled can be set on
        // it.
        return new Sprite(path, c.Width, c.Height, c.ToRgba()) { pointSampled = true };
    }

    /// <summary>
    /// Side of the flame picture in final pixels; the lengths in Fire follow it through k.
    /// </summary>
    private const int FireSize = 104;

    private static Canvas Fire()
    {
        var c = Hi(FireSize, FireSize);
        // The flame is laid out on a grid of 48 units, and k turns those into pixels: 104 / 48 is
        // about 2.17.
        const float k = FireSize / 48f;
        // A soft teardrop, brightest low down, fading to its tip.
        c.Fill(new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            float u = (x - 24 * k) / (15 * k), v = (y - 28 * k) / (18 * k);
            // Above the centre the flame narrows, to 0.625 of its width at v = -0.5 and 0.25 at v
            // = -1; below it the width stays full.
            var widen = v < 0 ? 1 + v * 0.75f : 1;
            // The floor of 0.05 is needed because widen passes through zero at v = -4/3, which
            // lies inside the canvas, and the division would fail there.
            var d = MathF.Sqrt(u * u / MathF.Max(0.05f, widen * widen) + v * v);
            // SmoothStep with its edges swapped falls instead of rising: full up to d = 0.1,
            // nothing from 1. The second factor fades the part above the centre towards the tip.
            var a = Ink.SmoothStep(1, 0.1f, d) * Ink.SmoothStep(-1, -0.2f, v);
            return new Color(1, 1, 1, a);
        }));
        return c.Downsample(Super);
    }

    private const int StripWidth = 48, StripLength = 72;

    private static Canvas FireStrip()
    {
        var c = Hi(StripWidth, StripLength);
        // Full in the middle and soft towards a round edge, mottled as a crowd of small flames is.
        c.Fill(new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            // Both run from -1 to 1 across the canvas, so the body is an ellipse that fades out at
            // the sides and leaves the corners clear.
            float u = (x - StripWidth / 2f) / (StripWidth / 2f), v = (y - StripLength / 2f) / (StripLength / 2f);
            // The power of 0.6 lifts the middle values (0.5 becomes about 0.66), so the strip
            // stays full further out.
            var body = MathF.Pow(Ink.SmoothStep(1, 0.1f, MathF.Sqrt(u * u + v * v)), 0.6f);
            var n = Noise.Fbm(x / 16f, y / 16f, 3, 7);
            // The noise factor passes 1 once n is above 0.625, so the cap keeps alpha in range.
            return new Color(1, 1, 1, MathF.Min(1, body * (0.5f + 0.8f * n)));
        }));
        return c.Downsample(Super);
    }

    private static Canvas SoftGlow()
    {
        var c = new Canvas(64, 64);
        // A radius of 32 from the centre lets the glow end at the canvas edge.
        c.Glow(32, 32, 32, Color.White, 1, BlendMode.Normal);
        return c;
    }

    private static Canvas Confetti()
    {
        var c = Hi(16, 10);
        c.Fill(new BoxShape(1, 1, 14, 8, 2), Color.White);
        c.Fill(new BoxShape(1, 1, 14, 3, 1.5f), new Color(1, 1, 1, 0.4f), BlendMode.Multiply);
        return c.Downsample(Super);
    }

    private static Canvas Smoke()
    {
        var c = new Canvas(64, 64);
        // The circle is a hard limit: the noise below can leave some opacity at the rim, and this
        // stops it reaching the canvas edge.
        c.Fill(new CircleShape(32, 32, 31), new FuncPaint([MethodImpl(Hot)] (x, y) =>
        {
            var d = MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32)) / 31;
            var n = Noise.Fbm(x / 12f, y / 12f, 3, 4);
            // Noise shifts the distance before the fade, so the puff gets a ragged edge: n = 0.5
            // changes nothing, n = 0.7 adds 0.1 and thins it. Opacity never exceeds 0.8.
            return new Color(1, 1, 1, Ink.SmoothStep(1, 0.2f, d + (n - 0.5f) * 0.5f) * 0.8f);
        }));
        return c;
    }
}
