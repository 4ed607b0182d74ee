/*
 * Draws the interface icons, the power-up badges and two button faces in code and hands each back
 * as a sprite. Make takes a path: the star, badges and buttons are built and returned at once,
 * while the other paths get a blank canvas from Glyph, one drawing method, and then Finish for the
 * shadow and the shrinking. Shapes are placed in final-pixel coordinates but drawn at a larger
 * scale, which Downsample brings back down. Fills land in call order, so a method lays its white
 * shapes first and cuts holes with Erase afterwards.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>
/// Interface icons, 128×128: white glyphs with a soft shadow, so a button's own colour shows
/// through a tint. Power-up icons are coloured badges, each with its own glyph shape.
/// </summary>
internal static class IconArt
{
    public const int Size = 128;
    /// <summary>
    /// Each final pixel is drawn as Super × Super canvas pixels, 4 at this value, so the drawing
    /// cost grows with its square. Glyph and Button pass it to the canvas as the scale, so shape
    /// coordinates need no change when it does.
    /// </summary>
    private const int Super = 2;

    public static readonly IReadOnlyList<string> Paths =
    [
        ArtPaths.UiPlay, ArtPaths.UiArcade, ArtPaths.UiMenu, ArtPaths.UiSettings, ArtPaths.UiStore, ArtPaths.UiWheel,
        ArtPaths.UiLeaderboard, ArtPaths.UiShare, ArtPaths.UiSound, ArtPaths.UiSoundOff, ArtPaths.UiHaptic, ArtPaths.UiHapticOff,
        ArtPaths.UiBack, ArtPaths.UiHome, ArtPaths.UiClose, ArtPaths.UiLock, ArtPaths.UiStar, ArtPaths.UiVideo,
        ArtPaths.UiCheck, ArtPaths.UiSpinner, ArtPaths.UiWeb, ArtPaths.UiRevive, ArtPaths.UiPause,
        ArtPaths.UiWidePaddle, ArtPaths.UiSlowBall, ArtPaths.UiBlockers, ArtPaths.UiWideIsland, ArtPaths.UiMoreBalls,
        ArtPaths.UiButtonBlue, ArtPaths.UiButtonGray,
    ];

    private static Color C(string hex, float a = 1) => Ink.Hex(hex, a);
    private static readonly Color W = Color.White;

    public static Sprite Make(string path)
    {
        switch (path)
        {
            // The star brings its own colours, glow and dark rim, so Finish only shrinks it and
            // adds no shadow.
            case ArtPaths.UiStar: return Finish(StarGlyph(), false).ToSprite(path);
            // Each badge has its own outline as well as its colour and glyph: a wide pill for the
            // wide paddle, a disc for the slow ball, a square tile for the blockers, a shield like the
            // island's own outline for the wide island and a clover of three balls for more balls.
            case ArtPaths.UiWidePaddle: return Badge(C("#FF8A2A"), new CapsuleShape(36, 64, 92, 64, 34), WidePaddle).ToSprite(path);
            case ArtPaths.UiSlowBall: return Badge(C("#2E8CFF"), new CircleShape(64, 64, 54), Hourglass).ToSprite(path);
            case ArtPaths.UiBlockers: return Badge(C("#E53950"), new BoxShape(10, 10, 108, 108, 12), Bricks).ToSprite(path);
            case ArtPaths.UiWideIsland: return Badge(C("#22B573"), Offset(IslandShield, 0, -8), WideIsland).ToSprite(path);
            case ArtPaths.UiMoreBalls: return Badge(C("#9A5CFF"), Clover(), MoreBalls).ToSprite(path);
            case ArtPaths.UiButtonBlue: return Button(C("#3FA2FF"), C("#1F5FD6"), C("#16409A")).ToSprite(path);
            case ArtPaths.UiButtonGray: return Button(C("#B8BCC8"), C("#8A90A0"), C("#5E6474")).ToSprite(path);
        }
        var g = Glyph();
        // UiRevive has no arm of its own and is served by the default one. A path added to Paths
        // but handled in neither switch lands there too, so it shows a heart instead of failing.
        Action<Canvas> draw = path switch
        {
            ArtPaths.UiPlay => Play,
            ArtPaths.UiArcade => Gamepad,
            ArtPaths.UiMenu => Menu,
            ArtPaths.UiSettings => Gear,
            ArtPaths.UiStore => Cart,
            ArtPaths.UiWheel => Wheel,
            ArtPaths.UiLeaderboard => Podium,
            ArtPaths.UiShare => Share,
            ArtPaths.UiSound => c => Speaker(c, true),
            ArtPaths.UiSoundOff => c => Speaker(c, false),
            ArtPaths.UiHaptic => c => Phone(c, true),
            ArtPaths.UiHapticOff => c => Phone(c, false),
            ArtPaths.UiBack => Back,
            ArtPaths.UiHome => Home,
            ArtPaths.UiClose => Close,
            ArtPaths.UiLock => Lock,
            ArtPaths.UiVideo => Video,
            ArtPaths.UiCheck => Check,
            ArtPaths.UiSpinner => Spinner,
            ArtPaths.UiWeb => Globe,
            ArtPaths.UiPause => Pause,
            _ => Revive,
        };
        draw(g);
        // The spinner is turned on screen, and a shadow baked in below it would swing round with
        // the dots, so it goes without one.
        return Finish(g, path != ArtPaths.UiSpinner).ToSprite(path);
    }

    private static Canvas Glyph() => new(Size * Super, Size * Super, Super);

    /// <summary>Adds the soft drop shadow and shrinks to the final size.</summary>
    private static Canvas Finish(Canvas glyph, bool shadow)
    {
        // Shrinking comes first so that the blur of 3 and the drop of 3 below count in final
        // pixels. The shadow is then laid down before the glyph, which covers all but its lower
        // fringe.
        var small = glyph.Downsample(Super);
        if (!shadow) return small;
        var outp = new Canvas(small.Width, small.Height);
        outp.Composite(small.Silhouette(new Color(0.05f, 0.03f, 0.15f, 0.35f)).Blurred(3), 1, BlendMode.Normal, 0, 3);
        outp.Composite(small);
        return outp;
    }

    private static void Play(Canvas c)
    {
        // Taking 7 off the distance makes points up to 7 pixels outside the triangle count as
        // inside, so it reaches from about 39 to 105 across. The bounds grow by 8, one pixel more,
        // to leave room for the smoothed edge; tighter bounds would no longer hold the whole
        // shape.
        var tri = new PolygonShape(new Vector2(46, 30), new Vector2(98, 64), new Vector2(46, 98));
        // Rounded corners: grow the triangle's field by a few units.
        c.Fill(new FuncShape([MethodImpl(Hot)] (x, y) => tri.Distance(x, y) - 7, tri.Bounds.Grow(8)), W);
    }

    private static void Pause(Canvas c)
    {
        c.Fill(new BoxShape(36, 30, 20, 68, 7), W);
        c.Fill(new BoxShape(72, 30, 20, 68, 7), W);
    }

    private static void Gamepad(Canvas c)
    {
        c.Fill(new BoxShape(18, 40, 92, 50, 25), W);
        c.Fill(new CircleShape(34, 82, 16), W);
        c.Fill(new CircleShape(94, 82, 16), W);
        // The cross and the two round buttons are holes, so whatever lies behind the icon shows
        // through them. Both bars of the cross are centred on (43, 63); move them together.
        c.Fill(new BoxShape(31, 59, 24, 8, 2), W, BlendMode.Erase);
        c.Fill(new BoxShape(39, 51, 8, 24, 2), W, BlendMode.Erase);
        c.Fill(new CircleShape(82, 58, 5.5f), W, BlendMode.Erase);
        c.Fill(new CircleShape(94, 70, 5.5f), W, BlendMode.Erase);
    }

    private static void Menu(Canvas c)
    {
        // The bars sit at y 40, 64 and 88, centred on the icon, with 10 clear pixels between them.
        for (var i = 0; i < 3; i++) c.Fill(new CapsuleShape(30, 40 + i * 24, 98, 40 + i * 24, 7), W);
    }

    private static void Gear(Canvas c)
    {
        var pts = new Vector2[64];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = i * MathF.Tau / pts.Length;
            // Eight points make one tooth, so 64 points give 8 teeth. Tri passes 0.5 only for
            // points 1 to 3 of each group (0.75, 1, 0.75), which go out to radius 46; points 0 and
            // 4 give exactly 0.5 and stay at 36 with the rest.
            var tooth = Pattern.Tri(i / 8f + 0.25f) > 0.5f ? 46f : 36f;
            pts[i] = new Vector2(64 + MathF.Cos(a) * tooth, 64 + MathF.Sin(a) * tooth);
        }
        var gear = new PolygonShape(pts);
        c.Fill(new FuncShape([MethodImpl(Hot)] (x, y) => gear.Distance(x, y) - 1.5f, gear.Bounds.Grow(2)), W);
        c.Fill(new CircleShape(64, 64, 15), W, BlendMode.Erase);
    }

    private static void Cart(Canvas c)
    {
        c.Fill(new CapsuleShape(16, 32, 30, 32, 5), W);
        c.Fill(new CapsuleShape(28, 32, 40, 78, 5), W);
        c.Fill(new PolygonShape(new Vector2(34, 42), new Vector2(108, 42), new Vector2(98, 74), new Vector2(42, 74)), W);
        c.Fill(new CapsuleShape(40, 84, 98, 84, 5), W);
        c.Fill(new CircleShape(48, 100, 9), W);
        c.Fill(new CircleShape(92, 100, 9), W);
    }

    private static void Wheel(Canvas c)
    {
        c.Fill(new StrokeShape<CircleShape>(new CircleShape(64, 68, 42), 9), W);
        // Stepping by 2 fills sectors 0, 2, 4 and 6 of eight, leaving the ones between empty. The
        // extra corner at 0.4 radians keeps the straight outer edge within about 0.8 pixels of the
        // arc; a single chord would fall 3 short.
        for (var i = 0; i < 8; i += 2)
        {
            var a0 = i * MathF.Tau / 8;
            c.Fill(new PolygonShape(new Vector2(64, 68), new Vector2(64 + MathF.Cos(a0) * 40, 68 + MathF.Sin(a0) * 40),
                new Vector2(64 + MathF.Cos(a0 + 0.4f) * 40, 68 + MathF.Sin(a0 + 0.4f) * 40), new Vector2(64 + MathF.Cos(a0 + 0.785f) * 40, 68 + MathF.Sin(a0 + 0.785f) * 40)), W);
        }
        c.Fill(new CircleShape(64, 68, 9), W);
        c.Fill(new PolygonShape(new Vector2(54, 14), new Vector2(74, 14), new Vector2(64, 34)), W);
    }

    private static void Podium(Canvas c)
    {
        // The three steps share a floor at y 108 (46 + 62, 66 + 42, 78 + 30), so a change of
        // height needs the opposite change of y.
        c.Fill(new BoxShape(50, 46, 28, 62, 4), W);
        c.Fill(new BoxShape(18, 66, 28, 42, 4), W);
        c.Fill(new BoxShape(82, 78, 28, 30, 4), W);
        c.Fill(PolygonShape.Star(64, 26, 14, 6, 5), W);
    }

    private static void Share(Canvas c)
    {
        c.Fill(new CapsuleShape(40, 64, 88, 38, 5), W);
        c.Fill(new CapsuleShape(40, 64, 88, 90, 5), W);
        c.Fill(new CircleShape(38, 64, 15), W);
        c.Fill(new CircleShape(90, 36, 15), W);
        c.Fill(new CircleShape(90, 92, 15), W);
    }

    private static void Speaker(Canvas c, bool on)
    {
        // The box runs to x 40 while the cone starts at 34; the overlap avoids a seam between
        // them.
        c.Fill(new BoxShape(18, 48, 22, 32, 4), W);
        c.Fill(new PolygonShape(new Vector2(34, 48), new Vector2(64, 24), new Vector2(64, 104), new Vector2(34, 80)), W);
        if (on)
        {
            // The last two numbers are start angle and sweep. A sweep of twice the negative start
            // centres the wave on the horizontal, pointing right.
            c.Fill(new ArcShape(66, 64, 16, 8, -0.8f, 1.6f), W);
            c.Fill(new ArcShape(66, 64, 34, 8, -0.85f, 1.7f), W);
        }
        else
        {
            c.Fill(new CapsuleShape(78, 48, 106, 80, 5), W);
            c.Fill(new CapsuleShape(78, 80, 106, 48, 5), W);
        }
    }

    private static void Phone(Canvas c, bool on)
    {
        c.Fill(new StrokeShape<BoxShape>(new BoxShape(44, 20, 40, 88, 9), 8), W);
        c.Fill(new CapsuleShape(58, 96, 70, 96, 3), W);
        if (on)
        {
            // Mirrors the buzz marks about x 64: long ones at 30 and 98, shorter ones at 16 and
            // 112.
            foreach (var s in new[] { -1, 1 })
            {
                c.Fill(new CapsuleShape(64 + s * 34, 44, 64 + s * 34, 84, 4), W);
                c.Fill(new CapsuleShape(64 + s * 48, 52, 64 + s * 48, 76, 4), W);
            }
        }
        else
        {
            // The wider cut must come before the white slash. The slash lies about 2.8 pixels
            // towards the upper right of the cut, so a gap of nearly 5 pixels stays open along its
            // lower left and parts it from the phone.
            c.Fill(new CapsuleShape(24, 24, 104, 104, 7), W, BlendMode.Erase, 2);
            c.Fill(new CapsuleShape(26, 22, 106, 102, 5), W);
        }
    }

    private static void Back(Canvas c)
    {
        c.Fill(new CapsuleShape(34, 64, 98, 64, 8), W);
        c.Fill(new CapsuleShape(34, 64, 62, 36, 8), W);
        c.Fill(new CapsuleShape(34, 64, 62, 92, 8), W);
    }

    private static void Home(Canvas c)
    {
        c.Fill(new PolygonShape(new Vector2(64, 18), new Vector2(110, 60), new Vector2(18, 60)), W);
        c.Fill(new BoxShape(30, 54, 68, 52, 5), W);
        c.Fill(new BoxShape(54, 74, 20, 32, 4), W, BlendMode.Erase);
    }

    private static void Close(Canvas c)
    {
        c.Fill(new CapsuleShape(36, 36, 92, 92, 9), W);
        c.Fill(new CapsuleShape(36, 92, 92, 36, 9), W);
    }

    private static void Lock(Canvas c)
    {
        // Y grows downwards, so a half turn starting at pi passes over the top. It ends at (42,
        // 52) and (86, 52), where capsules of radius 5, half the arc's thickness, carry the
        // shackle on into the body.
        c.Fill(new ArcShape(64, 52, 22, 10, MathF.PI, MathF.PI), W);
        c.Fill(new CapsuleShape(42, 52, 42, 60, 5), W);
        c.Fill(new CapsuleShape(86, 52, 86, 60, 5), W);
        c.Fill(new BoxShape(28, 58, 72, 54, 10), W);
        c.Fill(new CircleShape(64, 80, 8), W, BlendMode.Erase);
        c.Fill(new BoxShape(60.5f, 82, 7, 16, 3), W, BlendMode.Erase);
    }

    private static Canvas StarGlyph()
    {
        var c = Glyph();
        c.Glow(64, 66, 62, C("#FFD84A"), 0.4f, BlendMode.Normal);
        c.Fill(PolygonShape.Star(64, 68, 54, 25, 5), C("#B8680A"));
        // The smaller star leaves the darker one below it showing as a rim. The facets in the loop
        // reuse its radii 49 and 22 and its centre, so all of them must change together.
        c.Fill(PolygonShape.Star(64, 68, 49, 22, 5), new RadialPaint(50, 48, 70, new Gradient(C("#FFF7B8"), C("#FFD22E"), C("#F09612"))));
        for (var i = 0; i < 5; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.Tau / 5;
            var tip = new Vector2(64 + MathF.Cos(a) * 49, 68 + MathF.Sin(a) * 49);
            // The inner corner lies a tenth of a turn before the tip, so only one half of each
            // point is lightened and the star looks folded. For i = 0 the tip is (64, 19) and the
            // inner corner about (51, 50).
            var inner = new Vector2(64 + MathF.Cos(a - MathF.PI / 5) * 22, 68 + MathF.Sin(a - MathF.PI / 5) * 22);
            c.Fill(new PolygonShape(new Vector2(64, 68), tip, inner), new Color(1, 1, 0.85f, 0.3f));
        }
        c.Fill(new EllipseShape(48, 50, 9, 5), new Color(1, 1, 1, 0.75f), BlendMode.Normal, 2);
        return c;
    }

    private static void Video(Canvas c)
    {
        c.Fill(new BoxShape(14, 36, 70, 56, 12), W);
        c.Fill(new PolygonShape(new Vector2(88, 58), new Vector2(114, 40), new Vector2(114, 88), new Vector2(88, 70)), W);
        c.Fill(new PolygonShape(new Vector2(40, 50), new Vector2(62, 64), new Vector2(40, 78)), W, BlendMode.Erase);
    }

    private static void Check(Canvas c)
    {
        c.Fill(new CapsuleShape(28, 66, 54, 92, 9), W);
        c.Fill(new CapsuleShape(54, 92, 102, 38, 9), W);
    }

    private static void Spinner(Canvas c)
    {
        // Twelve dots fading round the circle; the player sees it turn.
        for (var i = 0; i < 12; i++)
        {
            // Dot 0 is at the top and the rest follow clockwise, growing from radius 5 to 9.95 and
            // from 0.2 to full opacity. The 11 is the last index, so it has to follow the dot
            // count. Neighbouring centres are about 20.7 apart, which just keeps the largest dots
            // from touching.
            var a = -MathF.PI / 2 + i * MathF.Tau / 12;
            c.Fill(new CircleShape(64 + MathF.Cos(a) * 40, 64 + MathF.Sin(a) * 40, 5 + i * 0.45f), new Color(1, 1, 1, 0.2f + 0.8f * i / 11f));
        }
    }

    private static void Globe(Canvas c)
    {
        c.Fill(new StrokeShape<CircleShape>(new CircleShape(64, 64, 44), 7), W);
        c.Fill(new StrokeShape<EllipseShape>(new EllipseShape(64, 64, 18, 44), 6), W);
        c.Fill(new CapsuleShape(22, 64, 106, 64, 3), W);
        // The curved lines are short pieces of large circles centred above and below the icon.
        // They cross the middle at y 46 and 82, 18 either side of the equator, and end about 44
        // pixels out, at the rim.
        c.Fill(new ArcShape(64, 150, 104, 5, -MathF.PI * 0.64f, MathF.PI * 0.28f), W);
        c.Fill(new ArcShape(64, -22, 104, 5, MathF.PI * 0.36f, MathF.PI * 0.28f), W);
        c.Fill(new CapsuleShape(64, 20, 64, 108, 3), W);
    }

    private static void Revive(Canvas c)
    {
        // A heart with a plus: one more life.
        c.Fill(new CircleShape(45, 48, 25), W);
        c.Fill(new CircleShape(83, 48, 25), W);
        // The upper corners lie about 25.1 from the disc centres, right on the edge of their
        // radius of 25, so the sides run on from the discs without a step.
        c.Fill(new PolygonShape(new Vector2(22, 58), new Vector2(106, 58), new Vector2(64, 108)), W);
        c.Fill(new CapsuleShape(64, 44, 64, 80, 5), W, BlendMode.Erase);
        c.Fill(new CapsuleShape(46, 62, 82, 62, 5), W, BlendMode.Erase);
    }

    /// <summary>A coloured badge of the given outline with a white glyph: outline, colour and glyph all tell power-ups apart.</summary>
    private static Canvas Badge<TS>(Color color, TS outline, Action<Canvas> glyph) where TS : struct, IShape
    {
        var c = Glyph();
        // The shadow goes down first, 4 pixels lower, so only its lower edge shows past the badge.
        // It is drawn here, which is why badges skip Finish.
        c.Fill(Offset(outline, 4, 0), new Color(0.05f, 0.03f, 0.15f, 0.35f), BlendMode.Normal, 4);
        c.Fill(outline, new LinearPaint(0, 6, 0, 122, new Gradient(Ink.Lighter(color, 0.25f), Ink.Darker(color, 0.2f))));
        c.Fill(new StrokeShape<FuncShape>(Offset(outline, 0, 2), 4), new Color(1, 1, 1, 0.35f));
        // Atop keeps the gloss to what is already painted. It matters for narrow outlines: the
        // ellipse's left end at (24, 34) is 40.8 from the centre of the clover's top disc, whose
        // radius is 36.
        c.Fill(new EllipseShape(64, 34, 40, 20), new Color(1, 1, 1, 0.18f), BlendMode.Atop, 4);
        // The glyph gets a canvas of its own, so an Erase in it would cut only the white and not
        // the badge below.
        var g = Glyph();
        glyph(g);
        c.Composite(g);
        return c.Downsample(Super);
    }

    /// <summary>The outline moved down by <paramref name="dy"/> and shrunk by <paramref name="inset"/> (shadow, inner rim).</summary>
    private static FuncShape Offset<TS>(TS shape, float dy, float inset) where TS : struct, IShape
    {
        var b = shape.Bounds;
        // Reading the distance at y - dy moves the shape down: with dy 4, the point at y 68 gets
        // the value the outline has at 64. Adding a positive inset pulls the zero line inwards by
        // that much.
        return new FuncShape((x, y) => shape.Distance(x, y - dy) + inset, new ShapeBounds(b.X0, b.Y0 + dy, b.X1, b.Y1 + dy));
    }

    /// <summary>Flat on top and pointed below like the island; rounded by growing it 8 pixels.</summary>
    private static readonly PolygonShape IslandShield =
        new(new Vector2(14, 26), new Vector2(114, 26), new Vector2(114, 72), new Vector2(64, 110), new Vector2(14, 72));

    /// <summary>Three overlapping discs around the glyph's three balls.</summary>
    private static UnionShape<CircleShape, UnionShape<CircleShape, UnionShape<CircleShape, CircleShape>>> Clover() =>
        new(new CircleShape(64, 42, 36), new(new CircleShape(40, 82, 36), new(new CircleShape(88, 82, 36), new CircleShape(64, 68, 30))));

    private static void WidePaddle(Canvas c)
    {
        // The bar's round ends reach x 31 and 97, just past the arrow bases at 32 and 96, so the
        // three pieces join into one.
        c.Fill(new CapsuleShape(40, 72, 88, 72, 9), W);
        c.Fill(new PolygonShape(new Vector2(14, 72), new Vector2(32, 56), new Vector2(32, 88)), W);
        c.Fill(new PolygonShape(new Vector2(114, 72), new Vector2(96, 56), new Vector2(96, 88)), W);
        c.Fill(new CircleShape(64, 46, 9), W);
    }

    private static void Hourglass(Canvas c)
    {
        c.Fill(new CapsuleShape(38, 26, 90, 26, 5), W);
        c.Fill(new CapsuleShape(38, 102, 90, 102, 5), W);
        var glass = new PolygonShape(new Vector2(44, 30), new Vector2(84, 30), new Vector2(68, 64), new Vector2(84, 98), new Vector2(44, 98), new Vector2(60, 64));
        c.Fill(new StrokeShape<PolygonShape>(glass, 6), W);
        c.Fill(new PolygonShape(new Vector2(52, 40), new Vector2(76, 40), new Vector2(64, 58)), W);
        c.Fill(new PolygonShape(new Vector2(64, 76), new Vector2(78, 92), new Vector2(50, 92)), W);
    }

    private static void Bricks(Canvas c)
    {
        for (var row = 0; row < 3; row++)
        {
            var y = 38 + row * 19;
            var off = row % 2 == 0 ? 0 : 14;
            for (var i = -1; i < 3; i++)
            {
                // Bricks are 25 wide at a pitch of 28 and are cut to 24..104. In even rows i = -1
                // gives 24 to 21, a negative width that the next test drops; in the middle row it
                // gives 24 to 35, a part brick that stays.
                float x0 = MathF.Max(24, 24 + off + i * 28), x1 = MathF.Min(104, 24 + off + i * 28 + 25);
                if (x1 - x0 > 6) c.Fill(new BoxShape(x0, y, x1 - x0, 16, 3), W);
            }
        }
    }

    private static void WideIsland(Canvas c)
    {
        c.Fill(new BoxShape(36, 50, 56, 14, 7), W);
        c.Fill(new PolygonShape(new Vector2(40, 62), new Vector2(88, 62), new Vector2(64, 90)), W);
        c.Fill(new PolygonShape(new Vector2(12, 57), new Vector2(28, 44), new Vector2(28, 70)), W);
        c.Fill(new PolygonShape(new Vector2(116, 57), new Vector2(100, 44), new Vector2(100, 70)), W);
    }

    private static void MoreBalls(Canvas c)
    {
        // The balls sit within 2 pixels of the centres of Clover's three outer discs, so move both
        // together.
        c.Fill(new CircleShape(64, 44, 17), W);
        c.Fill(new CircleShape(42, 82, 17), W);
        c.Fill(new CircleShape(86, 82, 17), W);
    }

    /// <summary>A chunky pill button with a darker lip underneath, 320×110.</summary>
    private static Canvas Button(Color top, Color mid, Color lip)
    {
        var c = new Canvas(320 * Super, 110 * Super, Super);
        c.Fill(new BoxShape(4, 14, 312, 92, 40), new Color(0, 0, 0, 0.25f), BlendMode.Normal, 5);
        // Lip and face have the same size, and the face sits 8 pixels higher, so 8 pixels of lip
        // show below it. The last stroke is 100 tall, from 4 to 104, to frame both as one.
        c.Fill(new BoxShape(4, 12, 312, 92, 40), lip);
        c.Fill(new BoxShape(4, 4, 312, 92, 40), new LinearPaint(0, 4, 0, 96, new Gradient(top, mid)));
        c.Fill(new BoxShape(24, 10, 272, 30, 15), new Color(1, 1, 1, 0.25f), BlendMode.Normal, 3);
        c.Fill(new StrokeShape<BoxShape>(new BoxShape(4, 4, 312, 100, 40), 2), new Color(0, 0, 0, 0.25f));
        return c.Downsample(Super);
    }
}
