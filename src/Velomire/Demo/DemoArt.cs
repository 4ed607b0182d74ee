using Velomire.Engine;

namespace Velomire.Demo;

/// <summary>Tiny pictures and a click sound made in code, enough to show that sprites and audio reach the devices.</summary>
public static class DemoArt
{
    /// <summary>A soft-edged disc with a light spot, <paramref name="size"/> pixels across.</summary>
    public static Sprite Disc(string name, Color colour, int size = 64)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        var r = size / 2f - 1;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            var a = Math.Clamp(r - d + 0.5f, 0, 1);
            var hx = x - c * 0.7f; var hy = y - c * 0.7f;
            var light = MathF.Max(0, 1 - MathF.Sqrt(hx * hx + hy * hy) / r) * 0.45f;
            Put(px, (y * size + x) * 4, Color.Lerp(colour, Color.White, light), a);
        }
        return new Sprite(name, size, size, px);
    }

    /// <summary>A square with a checker pattern and a dark rim, to show rotation and filtering.</summary>
    public static Sprite Checker(string name, Color a, Color b, int size = 48, int cells = 6)
    {
        var px = new byte[size * size * 4];
        var cell = size / cells;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var rim = x < 2 || y < 2 || x >= size - 2 || y >= size - 2;
            var col = rim ? Color.Lerp(a, Color.Black, 0.5f) : ((x / cell + y / cell) % 2 == 0 ? a : b);
            Put(px, (y * size + x) * 4, col, 1);
        }
        return new Sprite(name, size, size, px);
    }

    /// <summary>A short decaying tone.</summary>
    public static AudioClip Click(string name, float frequency, float seconds = 0.08f, int rate = 44100)
    {
        var n = (int)(seconds * rate);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            samples[i] = MathF.Sin(2 * MathF.PI * frequency * t) * MathF.Exp(-t * 40) * 0.5f;
        }
        return new AudioClip(name, samples, rate);
    }

    private static void Put(byte[] px, int i, Color c, float alpha)
    {
        px[i] = (byte)(Math.Clamp(c.r, 0, 1) * 255);
        px[i + 1] = (byte)(Math.Clamp(c.g, 0, 1) * 255);
        px[i + 2] = (byte)(Math.Clamp(c.b, 0, 1) * 255);
        px[i + 3] = (byte)(Math.Clamp(alpha * c.a, 0, 1) * 255);
    }
}
