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
}
