/*
 * Turns a background name into a finished sprite. Make picks one painter by name, hands it a
 * half-size canvas scaled by 0.5 so that it works in full-size coordinates, then enlarges the
 * result. The helpers below are shared building blocks: a gradient over the canvas, a darkened
 * rim, a band under a curve and a scatter of stars. They paint straight onto the canvas they are
 * given, so the order of calls is the order of layers.
 */
using System.Runtime.CompilerServices;
using Velomire.Engine;
using static Velomire.Game.Art.Jit;

namespace Velomire.Game.Art;

/// <summary>
/// The 25 background pictures (portrait, 540×960). Mid-tone on purpose: white balls and a dark
/// paddle must stay easy to see on every one.
/// </summary>
internal static partial class BackgroundArt
{
    public const int Width = 540, Height = 960;

    /// <summary>
    /// Each name needs its own case in Make, except BG25, which is drawn by the default branch.
    /// </summary>
    public static readonly IReadOnlyList<string> ImageNames = Enumerable.Range(1, 25).Select(i => $"BG{i}").ToArray();

    private static Color C(string hex, float a = 1) => Ink.Hex(hex, a);

    public static Sprite Make(string imageName)
    {
        // Drawn at half resolution, then enlarged: soft gradients lose nothing and it is four times cheaper.
        var c = new Canvas(Width / 2, Height / 2, 0.5f);
        // An unknown name does not fail: it gets the Sakura picture under the name that was asked
        // for.
        switch (imageName)
        {
            case "BG1": Lagoon(c); break;
            case "BG2": SunsetPeaks(c); break;
            case "BG3": StarryNight(c); break;
            case "BG4": OceanWaves(c); break;
            case "BG5": LowPoly(c); break;
            case "BG6": HexGlow(c); break;
            case "BG7": CandyStripes(c); break;
            case "BG8": CoralDots(c); break;
            case "BG9": Aurora(c); break;
            case "BG10": Synthwave(c); break;
            case "BG11": GreenHills(c); break;
            case "BG12": Dunes(c); break;
            case "BG13": Underwater(c); break;
            case "BG14": RetroRings(c); break;
            case "BG15": CloudySky(c); break;
            case "BG16": Blueprint(c); break;
            case "BG17": Confetti(c); break;
            case "BG18": NoirMarble(c); break;
            case "BG19": Cubes(c); break;
            case "BG20": Sunburst(c); break;
            case "BG21": SpiralGalaxy(c); break;
            case "BG22": CityNight(c); break;
            case "BG23": Zigzag(c); break;
            case "BG24": PaperWaves(c); break;
            default: Sakura(c); break;
        }
        return c.Resized(Width, Height).ToSprite(imageName);
    }

    private static void Vertical(Canvas c, params Color[] colors) =>
        c.Fill(new LinearPaint(0, 0, 0, Height, new Gradient(colors)));

    /// <summary>
    /// The radii are 513 and 720, so a corner lies at about 0.85 of them, between the two stops.
    /// Even there the darkening stays below the full strength.
    /// </summary>
    private static void Vignette(Canvas c, float strength = 0.35f) =>
        c.Fill(new RadialPaint(Width / 2f, Height / 2f, Width * 0.95f, Height * 0.75f,
            new Gradient((0.55f, new Color(0, 0, 0, 0)), (1.15f, new Color(0, 0, 0, strength)))));

    /// <summary>A filled band below a curve y = top(x): hills, dunes, waves.</summary>
    private static void Below(Canvas c, Func<float, float> top, Color color, float soften = 0) => Below(c, top, new SolidPaint(color), soften);

    private static void Below<TP>(Canvas c, Func<float, float> top, TP paint, float soften = 0) where TP : struct, IPaint
    {
        // The curve is sampled once per column, so the per-pixel function only interpolates. The
        // extra entry is needed because the last column, 539, also reads its right neighbour, 540.
        var heights = new float[Width + 1];
        for (var x = 0; x <= Width; x++) heights[x] = top(x);
        var minY = heights.Min();
        var shape = new FuncShape([MethodImpl(Hot)] (x, y) =>
        {
            var xi = Math.Clamp((int)x, 0, Width - 1);
            var h = heights[xi] + (heights[xi + 1] - heights[xi]) * (x - xi);
            var slope = heights[xi + 1] - heights[xi];
            // Negative means inside, and y grows downwards: with h = 600 on a flat stretch, y =
            // 610 gives -10. Dividing by the slope length turns the vertical gap into a distance
            // across the edge (slope 1: 10 becomes about 7.1), so steep parts keep the same edge
            // width.
            return (h - y) / MathF.Sqrt(1 + slope * slope);
        }, new ShapeBounds(0, minY, Width, Height));
        c.Fill(shape, paint, BlendMode.Normal, 1, soften);
    }

    private static void Stars(Canvas c, Random rng, int count, float maxY, float maxR, float alpha = 1)
    {
        for (var i = 0; i < count; i++)
        {
            var x = (float)rng.NextDouble() * Width; var y = (float)rng.NextDouble() * maxY;
            // Cubing favours small stars: a draw of 0.5 adds only an eighth of maxR.
            var r = 0.5f + MathF.Pow((float)rng.NextDouble(), 3) * maxR;
            var a = (0.35f + 0.65f * (float)rng.NextDouble()) * alpha;
            c.Fill(new CircleShape(x, y, r), new Color(1, 1, 1, a));
            // Only the larger stars get a halo and a cross. With maxR = 2 the limit is 1.1, passed
            // by draws above about 0.67; with maxR below about 0.9 even the smallest star passes.
            if (r > maxR * 0.55f)
            {
                c.Glow(x, y, r * 7, new Color(0.7f, 0.8f, 1f, 1), 0.35f * a);
                c.Fill(new CapsuleShape(x - r * 5, y, x + r * 5, y, 0.5f), new Color(1, 1, 1, 0.5f * a));
                c.Fill(new CapsuleShape(x, y - r * 5, x, y + r * 5, 0.5f), new Color(1, 1, 1, 0.5f * a));
            }
        }
    }

    private static float Rnd(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);
}
