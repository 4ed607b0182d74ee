namespace Velomire.Desktop;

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
}
