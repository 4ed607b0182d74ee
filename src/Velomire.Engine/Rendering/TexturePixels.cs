namespace Velomire.Engine;

/// <summary>
/// Prepares straight-alpha pixels for bilinear sampling: fully transparent pixels take the colour
/// of their visible neighbours, so filtering at a sprite's edge fades out instead of darkening.
/// Alpha is left as it is.
/// </summary>
public static class TexturePixels
{
    public static byte[] BleedEdges(byte[] rgba, int width, int height, int passes = 2)
    {
        var px = (byte[])rgba.Clone();
        var filled = new bool[width * height];
        for (var p = 0; p < filled.Length; p++) filled[p] = px[p * 4 + 3] != 0;
        var fresh = new List<int>();
        for (var pass = 0; pass < passes; pass++)
        {
            fresh.Clear();
            for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var p = y * width + x;
                if (filled[p]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    var nx = x + dx; var ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                    var q = ny * width + nx;
                    if (!filled[q]) continue;
                    r += px[q * 4]; g += px[q * 4 + 1]; b += px[q * 4 + 2]; n++;
                }
                if (n == 0) continue;
                px[p * 4] = (byte)(r / n); px[p * 4 + 1] = (byte)(g / n); px[p * 4 + 2] = (byte)(b / n);
                fresh.Add(p);
            }
            if (fresh.Count == 0) break;
            // Marked after the pass so one pass grows the colour by exactly one pixel.
            foreach (var p in fresh) filled[p] = true;
        }
        return px;
    }

    /// <summary>
    /// The smallest rectangle holding every pixel that is not fully transparent, grown by
    /// <paramref name="margin"/> pixels within the picture (a bilinear sample there still reads
    /// only transparent texels outside it). Empty (0 × 0) for a wholly transparent picture.
    /// </summary>
    public static (int X, int Y, int Width, int Height) VisibleBounds(byte[] rgba, int width, int height, int margin = 1)
    {
        int x0 = width, y0 = height, x1 = -1, y1 = -1;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            if (rgba[(y * width + x) * 4 + 3] == 0) continue;
            if (x < x0) x0 = x;
            if (x > x1) x1 = x;
            if (y < y0) y0 = y;
            if (y > y1) y1 = y;
        }
        if (x1 < 0) return (0, 0, 0, 0);
        x0 = Math.Max(0, x0 - margin); y0 = Math.Max(0, y0 - margin);
        x1 = Math.Min(width - 1, x1 + margin); y1 = Math.Min(height - 1, y1 + margin);
        return (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>
    /// Whether a picture marked for nearest sampling is sampled so at this drawn size: drawn more
    /// than a little larger than its pixels, they would show, so it is sampled smoothly.
    /// </summary>
    public static bool SamplesNearest(bool pointSampled, int width, int height, float drawnWidth, float drawnHeight, float maxMagnification = 1.1f) =>
        pointSampled && MathF.Abs(drawnWidth) <= width * maxMagnification && MathF.Abs(drawnHeight) <= height * maxMagnification;
}
