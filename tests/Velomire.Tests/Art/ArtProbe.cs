using Velomire.Engine;

namespace Velomire.Tests.Art;

/// <summary>Pixel measurements for the art tests.</summary>
internal static class ArtProbe
{
    public static int Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.width + x) * 4 + 3];

    /// <summary>Share of pixels with any alpha at all.</summary>
    public static float CoverageShare(Sprite s)
    {
        var n = 0;
        for (var i = 3; i < s.Pixels.Length; i += 4) if (s.Pixels[i] > 0) n++;
        return n / (float)(s.width * s.height);
    }

    /// <summary>Mean absolute difference per channel (0..255) of two same-sized sprites, colour weighted by alpha.</summary>
    public static double MeanAbsDifference(Sprite a, Sprite b)
    {
        Assert.Equal((a.width, a.height), (b.width, b.height));
        double sum = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
        {
            double aa = a.Pixels[i + 3] / 255.0, ba = b.Pixels[i + 3] / 255.0;
            for (var c = 0; c < 3; c++) sum += Math.Abs(a.Pixels[i + c] * aa - b.Pixels[i + c] * ba);
            sum += Math.Abs(a.Pixels[i + 3] - b.Pixels[i + 3]);
        }
        return sum / a.Pixels.Length;
    }

    /// <summary>Overlap (intersection over union) of two masks sampled on a common 64×64 grid, so sizes may differ.</summary>
    public static double MaskOverlap(Sprite a, Sprite b, Func<byte[], int, bool> inMask)
    {
        const int n = 64;
        int both = 0, either = 0;
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            var ia = Index(a, x, y, n); var ib = Index(b, x, y, n);
            bool ma = inMask(a.Pixels, ia), mb = inMask(b.Pixels, ib);
            if (ma && mb) both++;
            if (ma || mb) either++;
        }
        return either == 0 ? 1 : both / (double)either;
    }

    private static int Index(Sprite s, int x, int y, int n) => ((y * s.height / n) * s.width + x * s.width / n) * 4;
}
