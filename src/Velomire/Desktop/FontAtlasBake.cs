using Raylib_cs;
using Velomire.Engine;

namespace Velomire.Desktop;

/// <summary>
/// The half of loading a font that needs no window: the glyphs rasterised and packed into an atlas
/// image. It can run on a worker while the window opens; <see cref="Upload"/> then makes the texture
/// on the thread that owns the window. Gives the same font as raylib's own TTF loading.
/// </summary>
public sealed unsafe class FontAtlasBake : IDisposable
{
    // Raylib's own padding around each glyph in a TTF atlas.
    private const int Padding = 4;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;
    private int _count;

    private FontAtlasBake(string file, int pixels) { File = file; Pixels = pixels; }

    public string File { get; }
    public int Pixels { get; }
    /// <summary>Why there is no atlas (the file is missing or unreadable); null when baked.</summary>
    public string? Problem { get; private set; }

    public static FontAtlasBake Bake(string file, int pixels)
    {
        var bake = new FontAtlasBake(file, pixels);
        var path = FontFiles.Find(file);
        if (path is null) { bake.Problem = $"font {file} not found; using the built-in font"; return bake; }
        byte[] data;
        try { data = System.IO.File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bake.Problem = $"font {path} could not be loaded; using the built-in font";
            return bake;
        }
        var codepoints = FontFiles.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, pixels, cp, codepoints.Length, FontType.Default);
        if (glyphs is null) { bake.Problem = $"font {path} could not be loaded; using the built-in font"; return bake; }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixels, Padding, 0);
        // Text is drawn from the atlas alone: no glyph keeps a picture of its own (raylib's loader
        // would keep a copy of each, which only its CPU-side text drawing reads).
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        // Mipmaps keep small text smooth: the atlas is drawn well below its baked size. Made here on
        // the CPU, as a GPU's first mipmap pass can cost more than the whole bake.
        Raylib.ImageMipmaps(&atlas);
        bake._glyphs = glyphs;
        bake._recs = recs;
        bake._atlas = atlas;
        bake._count = codepoints.Length;
        return bake;
    }

    /// <summary>Makes the font's texture (window thread only); the built-in font where there was nothing to bake.</summary>
    public Font Upload(out bool owned)
    {
        owned = false;
        if (_glyphs is null)
        {
            Log.Info(Problem ?? $"font {File} could not be loaded; using the built-in font");
            return Raylib.GetFontDefault();
        }
        var font = new Font
        {
            BaseSize = Pixels,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        // The font owns the glyphs now.
        _glyphs = null;
        _recs = null;
        if (!Raylib.IsFontValid(font))
        {
            Raylib.UnloadFont(font);
            Log.Info($"font {File} could not be loaded; using the built-in font");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        owned = true;
        return font;
    }

    /// <summary>Frees an atlas that was never uploaded.</summary>
    public void Dispose()
    {
        if (_glyphs is null) return;
        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.UnloadImage(_atlas);
        Raylib.MemFree(_recs);
        _glyphs = null;
        _recs = null;
    }
}
