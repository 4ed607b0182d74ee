/*
 * Paints the pictures of the prize wheel pixel by pixel: the face, the pointer and the spin
 * markers. Each public method builds a key, registers a painter under it if there is none yet, and
 * loads the sprite by that key, so callers may ask again and again. The painters work out how much
 * of a pixel the shape covers, choose its colour and hand both to Put; pixels outside the shape
 * are skipped and stay transparent. Text, icons and rotation aren't part of the face.
 */
using Velomire.Engine;
using Velomire.Game.Scenes;

namespace Velomire.Game.Screens;

/// <summary>The wheel's face (slices, dividers, gold rim) and its pointer, drawn once per slice set.</summary>
public static class PrizeWheelArt
{
    private const int FaceSize = 512;

    public static Sprite Face(IReadOnlyList<WheelSlice> slices)
    {
        // The colours in their order are all that tells one face from another, so wheels with the
        // same colours share a sprite whatever their texts or icons. Anything else that is to
        // change the picture must go into the key too.
        var key = "Gen/PrizeWheel/" + string.Join("/", slices.Select(s => s.color.ToString()));
        if (!Resources.HasSprite(key)) Resources.RegisterSprite(key, () => MakeFace(key, slices.Select(s => s.color).ToArray()));
        return Resources.LoadSprite(key)!;
    }

    public static Sprite Pointer()
    {
        const string key = "Gen/PrizeWheel/Pointer";
        if (!Resources.HasSprite(key)) Resources.RegisterSprite(key, () => MakePointer(key));
        return Resources.LoadSprite(key)!;
    }

    /// <summary>A spin marker: a gold ball for a used spin, a pale ring for one still to come.</summary>
    public static Sprite Marker(bool used)
    {
        var key = used ? "Gen/PrizeWheel/MarkerUsed" : "Gen/PrizeWheel/MarkerFree";
        if (!Resources.HasSprite(key)) Resources.RegisterSprite(key, () => MakeMarker(key, used));
        return Resources.LoadSprite(key)!;
    }

    private static Sprite MakeMarker(string key, bool used)
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        const float c = size / 2f, outer = c - 1.5f;
        var gold = Theme.Hex("#FFD45C");
        var deep = Theme.Hex("#E09A1B");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Measured from the pixel's middle, hence the half.
                var dx = x + 0.5f - c; var dy = y + 0.5f - c;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                // Softens the edge over one pixel: full cover up to half a pixel inside the
                // radius, 0.5 on it and none from half a pixel outside.
                var cover = Math.Clamp(outer - r + 0.5f, 0, 1);
                if (cover <= 0) continue;
                Color col;
                if (used)
                {
                    // Lit from the upper left.
                    var lx = x - c * 0.7f; var ly = y - c * 0.7f;
                    // Full gold at about (22, 22), fading to the deep tone some 40 pixels away.
                    var light = Math.Clamp(1 - MathF.Sqrt(lx * lx + ly * ly) / (outer * 1.3f), 0, 1);
                    col = Color.Lerp(deep, gold, light);
                    if (r > outer - 4) col = Color.Lerp(col, deep, 0.6f);
                }
                else
                {
                    // The ring is brightest 3 pixels inside the edge, with opacity 0.88, and falls
                    // over 2.5 pixels on either side to the 0.18 of the faint disc.
                    var ring = Math.Clamp(1 - MathF.Abs(r - (outer - 3)) / 2.5f, 0, 1);
                    col = new Color(1, 1, 1, 0.18f + 0.7f * ring);
                }
                Put(px, size, x, y, col, cover);
            }
        }
        return new Sprite(key, size, size, px);
    }

    private static Sprite MakeFace(string key, Color[] colors)
    {
        var n = Math.Max(1, colors.Length);
        var px = new byte[FaceSize * FaceSize * 4];
        // The centre is at 256, the wheel ends at radius 254 and the rim begins at about 223.5.
        var c = FaceSize / 2f;
        var outer = c - 2;
        var rimInner = outer * 0.88f;
        var sweep = MathF.PI * 2 / n;
        var rimLight = Theme.Hex("#FFE08A");
        var rimDark = Theme.Hex("#C9861E");
        for (var y = 0; y < FaceSize; y++)
        {
            for (var x = 0; x < FaceSize; x++)
            {
                var dx = x + 0.5f - c;
                var dy = y + 0.5f - c;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var cover = Math.Clamp(outer - r + 0.5f, 0, 1);
                if (cover <= 0) continue;
                // Clockwise from the top, with slice 0 centred there.
                var a = MathF.Atan2(dx, -dy);
                // Atan2 gives negative angles for the left half; a full turn added makes them run
                // from 0 to 2π.
                if (a < 0) a += MathF.PI * 2;
                // Half a slice is added so that slice 0 reaches to both sides of the top. With
                // eight slices of 45°, 350° becomes 12.5° and falls in slice 0, while 30° becomes
                // 52.5° and falls in slice 1.
                var shifted = (a + sweep / 2) % (MathF.PI * 2);
                // The upper limit catches a quotient that rounding has lifted to n.
                var index = Math.Min(n - 1, (int)(shifted / sweep));
                var baseColor = colors[index];
                // A soft light from the centre makes the face look domed.
                var t = r / rimInner;
                var slice = Color.Lerp(Lighten(baseColor, 0.18f), Darken(baseColor, 0.12f), t * t);
                var toBorder = MathF.Min(shifted - index * sweep, (index + 1) * sweep - shifted);
                // Turns the angle to the nearest border into a distance in pixels, so dividers are
                // equally wide near the hub and at the rim. The angle is capped at 90° because the
                // sine falls again beyond it, which would draw a false line opposite the border of
                // a very wide slice.
                var lineDist = r * MathF.Sin(MathF.Min(toBorder, MathF.PI / 2));
                // Full strength up to 1.6 pixels from the border, gone at 2.6. The second factor
                // fades the lines within 20 pixels of the centre, where they all meet.
                var line = Math.Clamp(2.6f - lineDist, 0, 1) * Math.Clamp(r / 20f, 0, 1);
                slice = Color.Lerp(slice, new Color(1, 1, 1, 1), line * 0.85f);

                var rimT = Math.Clamp((r - rimInner) / (outer - rimInner), 0, 1);
                // Lightest about a third of the way across the rim and darker towards both edges,
                // which makes it look rounded.
                var rim = Color.Lerp(rimLight, rimDark, MathF.Abs(rimT - 0.35f) * 1.6f);
                var rimMix = Math.Clamp(r - rimInner + 0.5f, 0, 1);
                var col = Color.Lerp(slice, rim, rimMix);
                // A thin dark line where slices meet the rim.
                var seam = Math.Clamp(1.6f - MathF.Abs(r - rimInner), 0, 1);
                col = Color.Lerp(col, rimDark, seam * 0.7f);
                Put(px, FaceSize, x, y, col, cover);
            }
        }
        return new Sprite(key, FaceSize, FaceSize, px);
    }

    private static Sprite MakePointer(string key)
    {
        const int w = 64, h = 80;
        var px = new byte[w * h * 4];
        var red = Theme.Hex("#FF4D6D");
        var dark = Theme.Hex("#B3243F");
        // Each pixel is tested at 4 by 4 points, and the share that hits gives a smooth edge.
        const int ss = 4;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Hits counts points in the whole shape; edge, despite its name, counts those in
                // the shape shrunk by 4, the coloured inside.
                var hits = 0; var edge = 0;
                for (var sy = 0; sy < ss; sy++)
                for (var sx = 0; sx < ss; sx++)
                {
                    var fx = x + (sx + 0.5f) / ss;
                    var fy = y + (sy + 0.5f) / ss;
                    if (InPointer(fx, fy, 0)) hits++;
                    if (InPointer(fx, fy, 4)) edge++;
                }
                if (hits == 0) continue;
                // A pixel is red if more than half of its hits lie in the inner shape, otherwise
                // it belongs to the white border. The red darkens towards the tip.
                var col = edge > hits / 2 ? Color.Lerp(red, dark, y / (float)h * 0.6f) : Color.White;
                // Highlight on the upper left of the head.
                var hx = x - 24f; var hy = y - 20f;
                if (hx * hx + hy * hy < 40) col = Color.Lerp(col, Color.White, 0.5f);
                Put(px, w, x, y, col, hits / (float)(ss * ss));
            }
        }
        return new Sprite(key, w, h, px);
    }

    // A round head with a point below it; inset shrinks the shape for the inner fill.
    private static bool InPointer(float x, float y, float inset)
    {
        const float cx = 32, cy = 28, r = 26;
        var dx = x - cx; var dy = y - cy;
        if (dx * dx + dy * dy <= (r - inset) * (r - inset)) return true;
        const float tipY = 78;
        if (y < cy || y > tipY - inset * 1.6f) return false;
        // The point narrows evenly from the head's centre to the tip: with no inset it is 26 to
        // each side at y 28, 13 at y 53 and 0 at y 78.
        var half = (r - inset) * (tipY - y) / (tipY - cy);
        return MathF.Abs(dx) <= half;
    }

    /// <summary>
    /// Writes one pixel as four bytes, red, green, blue and alpha, row after row; x and y must lie
    /// inside the picture. The colour isn't multiplied by alpha. Cover and the colour's own alpha
    /// are multiplied with each other: 0.5 and 0.18 give 0.09, stored as 22.
    /// </summary>
    private static void Put(byte[] px, int width, int x, int y, Color c, float alpha)
    {
        var i = (y * width + x) * 4;
        px[i] = (byte)(Math.Clamp(c.r, 0, 1) * 255);
        px[i + 1] = (byte)(Math.Clamp(c.g, 0, 1) * 255);
        px[i + 2] = (byte)(Math.Clamp(c.b, 0, 1) * 255);
        px[i + 3] = (byte)(Math.Clamp(alpha * c.a, 0, 1) * 255);
    }

    /// <summary>
    /// Moves each channel the share t of its way to white, so 0.5 with t 0.18 becomes 0.59; Darken
    /// goes towards black instead. Alpha is kept.
    /// </summary>
    private static Color Lighten(Color c, float t) => new(c.r + (1 - c.r) * t, c.g + (1 - c.g) * t, c.b + (1 - c.b) * t, c.a);
    private static Color Darken(Color c, float t) => new(c.r * (1 - t), c.g * (1 - t), c.b * (1 - t), c.a);
}
