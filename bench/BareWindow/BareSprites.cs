using System.Globalization;
using System.Numerics;
using Raylib_cs;

/// <summary>A soft round sprite made in memory, so the bare program needs no files.</summary>
public static class BareSprites
{
    public static Texture2D Ball(int size)
    {
        var image = Raylib.GenImageGradientRadial(size, size, 0.6f, Color.White, new Color(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    /// <summary>A picture of the given size with soft edges, uploaded as a texture.</summary>
    public static Texture2D Picture(int width, int height)
    {
        var image = Raylib.GenImageGradientRadial(Math.Max(1, width), Math.Max(1, height), 0.6f, Color.White, new Color(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.UnloadImage(image);
        return texture;
    }

    /// <summary>A frame to draw: pictures to upload ("t W H") and quads ("q W H"); at least one picture when there are quads.</summary>
    public static (List<Vector2> Pictures, List<Vector2> Quads) ReadFrame(string file)
    {
        var pictures = new List<Vector2>();
        var quads = new List<Vector2>();
        foreach (var line in File.ReadLines(file))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length != 3) continue;
            var size = new Vector2(float.Parse(f[1], CultureInfo.InvariantCulture), float.Parse(f[2], CultureInfo.InvariantCulture));
            if (f[0] == "t") pictures.Add(size);
            else if (f[0] == "q") quads.Add(size);
        }
        if (quads.Count > 0 && pictures.Count == 0) pictures.Add(new Vector2(64, 64));
        return (pictures, quads);
    }
}
