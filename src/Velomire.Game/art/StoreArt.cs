/*
 * Registers makers for the store's frames, tabs and plain background, and draws those pictures
 * pixel by pixel. Each maker starts from an empty colour array, lays its layers over one another
 * with Paint and ends in ToSprite, which packs them into bytes. Shapes are signed distances
 * measured from the picture's centre; Coverage and Band turn a distance into the opacity that
 * Paint blends with. Later layers cover earlier ones, so fills come before borders and the tick
 * badge comes last.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Scenes;

namespace Velomire.Game.Art;

/// <summary>
/// The store's own pictures: item frames for sale, in use and owned, the tab pills and the plain
/// background's card. Drawn by code with anti-aliased edges, made once on first use.
/// </summary>
public static class StoreArt
{
    public const string BallNormal = "Store/BallNormal";
    public const string BallSelected = "Store/BallSelected";
    public const string BallUnlocked = "Store/BallUnlocked";
    public const string BackgroundNormal = "Store/BackgroundNormal";
    public const string BackgroundSelected = "Store/BackgroundSelected";
    public const string BackgroundUnlocked = "Store/BackgroundUnlocked";
    public const string TabSelected = "Store/TabSelected";
    public const string TabUnselected = "Store/TabUnselected";
    public const string PlainBackground = "Store/PlainBackground";

    /// <summary>The sheet the grid lies on; background frames fill their outer corners with it.</summary>
    public static readonly Color Sheet = Theme.Hex("#F4F2FF");
    public static readonly Color SaleBorder = Theme.Hex("#DCD8F0");
    public static readonly Color OwnedFill = Theme.Hex("#EFEBFF");

    private const int BallSize = 200;
    private const int BgWidth = 200, BgHeight = 332;

    public static void Register()
    {
        Add(BallNormal, () => Card(BallSize, BallSize, 30, Color.White, SaleBorder, 3, badge: false));
        Add(BallSelected, () => Card(BallSize, BallSize, 30, Color.White, Theme.Teal, 9, badge: true));
        Add(BallUnlocked, () => Card(BallSize, BallSize, 30, OwnedFill, Theme.Violet, 5, badge: false));
        Add(BackgroundNormal, () => Ring(BgWidth, BgHeight, 20, Color.White, 6, badge: false));
        Add(BackgroundSelected, () => Ring(BgWidth, BgHeight, 20, Theme.Teal, 11, badge: true));
        Add(BackgroundUnlocked, () => Ring(BgWidth, BgHeight, 20, Theme.Violet, 7, badge: false));
        // Tab already returns a maker, so it is called here without a lambda and still draws
        // nothing yet.
        Add(TabSelected, Tab(selected: true));
        Add(TabUnselected, Tab(selected: false));
        Add(PlainBackground, Plain);
    }

    private static void Add(string path, Func<Sprite> maker)
    {
        // A path that already has a sprite keeps it, so calling Register again changes nothing.
        if (!Resources.HasSprite(path)) Resources.RegisterSprite(path, maker);
    }

    // ---- pictures ----

    private static Sprite Card(int w, int h, float radius, Color fill, Color border, float borderWidth, bool badge)
    {
        var px = new Color[w * h];
        // Keeps the edge 2 pixels inside the picture, from 2 to 198 at this size, so its smoothed
        // pixels are not cut off.
        var half = new Vector2(w / 2f - 2, h / 2f - 2);
        Paint(px, w, h, p => Coverage(RoundRect(p, half + new Vector2(0, 0), radius)), fill);
        Paint(px, w, h, p => Band(RoundRect(p, half, radius), borderWidth), border);
        if (badge) Badge(px, w, h, new Vector2(w - 34, 34), 24);
        return ToSprite(badge ? "frame-in-use" : "frame", w, h, px);
    }

    // Backgrounds: the picture shows through; the ring covers its square corners with the sheet colour.
    private static Sprite Ring(int w, int h, float radius, Color border, float borderWidth, bool badge)
    {
        var px = new Color[w * h];
        var half = new Vector2(w / 2f - 1, h / 2f - 1);
        // Inverted coverage paints only outside the rounded box, leaving the middle transparent.
        // The outermost pixel row on each side takes the sheet colour too, because the box stops 1
        // pixel short.
        Paint(px, w, h, p => 1 - Coverage(RoundRect(p, half, radius)), Sheet);
        Paint(px, w, h, p => Band(RoundRect(p, half, radius), borderWidth), border);
        if (badge) Badge(px, w, h, new Vector2(w - 36, 36), 26);
        return ToSprite("background-frame", w, h, px);
    }

    private static Func<Sprite> Tab(bool selected) => () =>
    {
        const int w = 160, h = 132;
        var px = new Color[w * h];
        var half = new Vector2(w / 2f - 2, h / 2f - 2);
        Paint(px, w, h, p => Coverage(RoundRect(p, half, 30)), selected ? Color.White : Color.White.WithAlpha(0.42f));
        if (selected)
        {
            // A short accent bar under the active tab.
            Paint(px, w, h, p => Coverage(RoundRect(p - new Vector2(0, h / 2f - 14), new Vector2(30, 5), 5)), Theme.Accent);
        }
        return ToSprite("tab", w, h, px);
    };

    private static Sprite Plain()
    {
        const int w = 100, h = 166;
        var px = new Color[w * h];
        var top = Theme.Hex("#C3F8FF");
        var bottom = Theme.Hex("#EAFBFF");
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++) px[y * w + x] = Color.Lerp(top, bottom, y / (h - 1f));
        return ToSprite("plain", w, h, px);
    }

    private static void Badge(Color[] px, int w, int h, Vector2 centre, float r)
    {
        // Paint hands over points relative to the picture's centre, while the badge centre counts
        // from the top left corner; adding half the size converts between them.
        float Disc(Vector2 p) => (p + new Vector2(w / 2f, h / 2f) - centre).Length() - r;
        Paint(px, w, h, p => Coverage(Disc(p)), Theme.Teal);
        Paint(px, w, h, p => Band(Disc(p), 3), Color.White);
        var a = centre + new Vector2(-r * 0.45f, 0);
        var b = centre + new Vector2(-r * 0.12f, r * 0.34f);
        var c = centre + new Vector2(r * 0.5f, -r * 0.36f);
        var stroke = r * 0.16f;
        Paint(px, w, h, p =>
        {
            var q = p + new Vector2(w / 2f, h / 2f);
            // The smaller of the two distances joins both strokes into one shape, painted in a
            // single pass. Taking off stroke gives it that half width, 3.84 pixels for a radius of
            // 24.
            return Coverage(MathF.Min(Segment(q, a, b), Segment(q, b, c)) - stroke);
        }, Color.White);
    }

    // ---- signed distances (pixels, p relative to the picture's centre) ----

    private static float RoundRect(Vector2 p, Vector2 half, float r)
    {
        // Measures to a box shrunk by r, then takes r off again to round the corners. With half 98
        // and r 30, the point (98, 0) gives 30 - 30 = 0, on the edge, and the corner (98, 98)
        // gives 42.4 - 30 = 12.4, outside. r must not exceed either half size.
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(r, r);
        var outside = new Vector2(MathF.Max(q.X, 0), MathF.Max(q.Y, 0)).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        // The clamp keeps the nearest point between the two ends, which gives round caps. The ends
        // must differ, or this divides zero by zero.
        var t = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * t).Length();
    }

    /// <summary>
    /// A ramp one pixel wide: full at -0.5, half on the edge, nothing from 0.5 outwards.
    /// </summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0, 1);

    // Inside the shape and within `width` of its edge.
    private static float Band(float distance, float width) => MathF.Min(Coverage(distance), Coverage(-distance - width));

    private static void Paint(Color[] px, int w, int h, Func<Vector2, float> coverage, Color color)
    {
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var a = coverage(new Vector2(x + 0.5f - w / 2f, y + 0.5f - h / 2f)) * color.a;
            if (a <= 0) continue;
            var i = y * w + x;
            var d = px[i];
            // Colours are not premultiplied, so the mix is divided by the new opacity. White at
            // 0.5 over an empty pixel gives 0.5 / 0.5 = 1 and stays white; without the division,
            // soft edges would darken.
            var outA = a + d.a * (1 - a);
            if (outA <= 0) continue;
            px[i] = new Color(
                (color.r * a + d.r * d.a * (1 - a)) / outA,
                (color.g * a + d.g * d.a * (1 - a)) / outA,
                (color.b * a + d.b * d.a * (1 - a)) / outA,
                outA);
        }
    }

    private static Sprite ToSprite(string name, int w, int h, Color[] px)
    {
        var bytes = new byte[w * h * 4];
        for (var i = 0; i < px.Length; i++)
        {
            // Channels must already lie in 0..1, as nothing is clamped before the cast to a byte.
            bytes[i * 4] = (byte)MathF.Round(px[i].r * 255);
            bytes[i * 4 + 1] = (byte)MathF.Round(px[i].g * 255);
            bytes[i * 4 + 2] = (byte)MathF.Round(px[i].b * 255);
            bytes[i * 4 + 3] = (byte)MathF.Round(px[i].a * 255);
        }
        return new Sprite("Store/" + name, w, h, bytes);
    }
}
