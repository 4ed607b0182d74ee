using System.Numerics;
using Raylib_cs;
using Velomire.Engine;
using EColor = Velomire.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Velomire.Desktop;

/// <summary>
/// Draws the engine's frame into an off-screen canvas of the game's logical size (times the
/// supersampling factor, which smooths shape edges when the canvas is scaled down), then puts
/// the canvas letterboxed into the window. When the canvas would land on the window pixel for
/// pixel, the frame can instead be drawn straight into the window at the letterbox: the same
/// picture without a second full-screen pass, which software renderers pay for in fill rate.
/// Needs an open window.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int MaxCanvasSide = 4096;
    // GL enums for the canvas's blend: colour blends as usual, alpha accumulates towards opaque.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const int SweepEveryFrames = 600;
    private const int EvictAfterFrames = 1800;

    // Per sprite: its texture and the part of it that is not fully transparent (plus a texel of margin).
    private readonly Dictionary<int, (Texture2D Texture, Rectangle Visible, long LastUsed)> _textures = new();
    private readonly List<int> _evict = new();
    private readonly List<(int X, int Y, int W, int H)> _clips = new();
    private readonly Utf8Cache _utf8 = new();
    private readonly CornerAtlas _shapes = new();
    private float _ss;
    private int _fontPixels;
    // The canvas is made only when a frame is drawn off-screen (supersampling, a screenshot, a
    // letterbox off the pixel grid): drawn 1:1 into the window, the game never needs it.
    private RenderTexture2D _canvas;
    private bool _canvasMade;
    private int _cw, _ch;
    private Font _regular, _bold;
    private bool _ownRegular, _ownBold;
    private long _frame;
    private bool _inFrame;
    // Straight into the window: canvas pixels shifted by the letterbox's offset, clipped to it.
    private bool _direct;
    private int _ox, _oy;
    private int _baseClips;

    /// <param name="baked">Font atlases made ahead on a worker; used when baked at <paramref name="fontPixels"/>.</param>
    public RaylibRenderer(int logicalWidth, int logicalHeight, int supersample = 2, int fontPixels = 80,
        (FontAtlasBake Regular, FontAtlasBake Bold)? baked = null)
    {
        LogicalWidth = logicalWidth;
        LogicalHeight = logicalHeight;
        var ss = Math.Max(1, supersample);
        while (ss > 1 && Math.Max(logicalWidth, logicalHeight) * ss > MaxCanvasSide) ss--;
        Supersample = ss;
        _ss = ss;
        _cw = logicalWidth * ss;
        _ch = logicalHeight * ss;
        _shapes.UseAsShapesTexture();
        if (baked is { } b && b.Regular.Pixels == fontPixels && b.Bold.Pixels == fontPixels) LoadFonts(b.Regular, b.Bold);
        else
        {
            baked?.Regular.Dispose();
            baked?.Bold.Dispose();
            LoadFonts(fontPixels);
        }
    }

    /// <summary>
    /// Resizes the canvas to the real pixels the picture covers (see <see cref="CanvasSize"/>); the
    /// fonts are baked again when the new size calls for a different atlas. Call outside a frame.
    /// </summary>
    public void FitTo(CanvasSize size)
    {
        if (_inFrame || (size.Width == _cw && size.Height == _ch)) return;
        DropCanvas();
        _cw = size.Width;
        _ch = size.Height;
        _ss = size.Scale;
        if (size.FontPixels != _fontPixels)
        {
            UnloadFonts();
            LoadFonts(size.FontPixels);
        }
    }

    /// <summary>Canvas pixels per logical pixel.</summary>
    public float Scale => _ss;

    private RenderTexture2D MadeCanvas()
    {
        if (!_canvasMade)
        {
            _canvas = LoadCanvas(_cw, _ch);
            _canvasMade = true;
        }
        return _canvas;
    }

    private void DropCanvas()
    {
        if (_canvasMade) Raylib.UnloadRenderTexture(_canvas);
        _canvasMade = false;
    }

    private static RenderTexture2D LoadCanvas(int w, int h)
    {
        var canvas = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(canvas.Texture, TextureWrap.Clamp);
        return canvas;
    }

    private void LoadFonts(int pixels)
    {
        using var regular = FontAtlasBake.Bake(FontFiles.Regular, pixels);
        using var bold = FontAtlasBake.Bake(FontFiles.Bold, pixels);
        LoadFonts(regular, bold);
    }

    private void LoadFonts(FontAtlasBake regular, FontAtlasBake bold)
    {
        _fontPixels = regular.Pixels;
        _regular = regular.Upload(out _ownRegular);
        _bold = bold.Upload(out _ownBold);
        if (!_ownBold) { _bold = _regular; }
    }

    private void UnloadFonts()
    {
        if (_ownBold && _bold.Texture.Id != _regular.Texture.Id) Raylib.UnloadFont(_bold);
        if (_ownRegular) Raylib.UnloadFont(_regular);
        _ownBold = _ownRegular = false;
    }

    public int LogicalWidth { get; }
    public int LogicalHeight { get; }
    public int Supersample { get; }
    /// <summary>Texts at this logical size or larger are drawn in the bold face (titles, big numbers).</summary>
    public float BoldFromSize { get; set; } = DefaultBoldFromSize;
    public const float DefaultBoldFromSize = 34f;
    public int UploadedTextures => _textures.Count;
    public RenderTexture2D Canvas => MadeCanvas();

    /// <summary>Starts drawing into the canvas.</summary>
    public void BeginFrame()
    {
        _frame++;
        Raylib.BeginTextureMode(MadeCanvas());
        BeginBlend();
        _direct = false;
        _baseClips = 0;
        _inFrame = true;
    }

    /// <summary>Whether the canvas, as sized now, would cover the letterbox pixel for pixel.</summary>
    public bool FitsWindowExactly(Letterbox box) =>
        MathF.Abs(_cw - box.Width) < 1f && MathF.Abs(_ch - box.Height) < 1f
        && box.OffsetX == MathF.Floor(box.OffsetX) && box.OffsetY == MathF.Floor(box.OffsetY);

    /// <summary>
    /// Starts drawing straight into the window (call between BeginDrawing and EndDrawing, only when
    /// <see cref="FitsWindowExactly"/>); nothing lands outside the letterbox.
    /// </summary>
    public void BeginFrame(Letterbox box)
    {
        _frame++;
        _direct = true;
        _ox = (int)box.OffsetX;
        _oy = (int)box.OffsetY;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(_ox, _oy, 0);
        BeginBlend();
        _inFrame = true;
        // The letterbox is the outermost clip, so a clear or a stray shape leaves the bars alone.
        PushClip(0, 0, _cw / _ss, _ch / _ss);
        _baseClips = 1;
    }

    private static void BeginBlend()
    {
        // Colour blends as usual; alpha accumulates towards opaque, so the picture stays opaque.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        if (_clips.Count > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
        _baseClips = 0;
        Raylib.EndBlendMode();
        if (_direct) Rlgl.PopMatrix();
        else Raylib.EndTextureMode();
        _inFrame = false;
        _direct = false;
        if (_frame % SweepEveryFrames == 0) SweepTextures();
    }

    /// <summary>Draws the canvas into the window (call between BeginDrawing and EndDrawing).</summary>
    public void Blit(Letterbox box)
    {
        var canvas = MadeCanvas();
        var src = new Rectangle(0, 0, canvas.Texture.Width, -canvas.Texture.Height);
        var dst = new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height);
        Raylib.DrawTexturePro(canvas.Texture, src, dst, Vector2.Zero, 0, RColor.White);
    }

    public void Clear(EColor color)
    {
        // A clear is no batched draw: what is queued goes first. Within the scissor in the window.
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(ToRaylib(color with { a = 1 }));
    }

    public void ClearGradient(EColor top, EColor bottom) =>
        _wash.Draw(_cw, _ch, ToRaylib(top with { a = 1 }), ToRaylib(bottom with { a = 1 }));

    private readonly FlatWash _wash = new();

    public void DrawSprite(Sprite sprite, float centreX, float centreY, float width, float height, float rotationDegrees, EColor tint)
    {
        if (width == 0 || height == 0 || tint.a <= 0) return;
        var w = MathF.Abs(width) * _ss; var h = MathF.Abs(height) * _ss;
        // A point-sampled picture drawn larger than its pixels would show them: that one is smooth.
        var smooth = !TexturePixels.SamplesNearest(sprite.pointSampled, sprite.width, sprite.height, w, h);
        var (tex, vis) = TextureOf(sprite, smooth);
        if (vis.Width <= 0 || vis.Height <= 0) return;
        // Only the visible part of the quad is drawn: software renderers pay for every pixel a
        // quad covers, and soft sprites are mostly transparent corners. A flipped sprite shows its
        // visible part mirrored, so its place in the quad is mirrored too.
        var kx = w / tex.Width; var ky = h / tex.Height;
        var left = width < 0 ? tex.Width - vis.X - vis.Width : vis.X;
        var top = height < 0 ? tex.Height - vis.Y - vis.Height : vis.Y;
        var src = new Rectangle(vis.X, vis.Y, width < 0 ? -vis.Width : vis.Width, height < 0 ? -vis.Height : vis.Height);
        var dst = new Rectangle(centreX * _ss, centreY * _ss, vis.Width * kx, vis.Height * ky);
        Raylib.DrawTexturePro(tex, src, dst, new Vector2(w / 2 - left * kx, h / 2 - top * ky), rotationDegrees, ToRaylib(tint));
    }

    public void FillRect(float x, float y, float w, float h, EColor color)
    {
        if (w <= 0 || h <= 0 || color.a <= 0) return;
        Raylib.DrawRectangleRec(new Rectangle(x * _ss, y * _ss, w * _ss, h * _ss), ToRaylib(color));
    }

    public void FillRoundedRect(float x, float y, float w, float h, float radius, EColor color)
    {
        if (w <= 0 || h <= 0 || color.a <= 0) return;
        _shapes.Fill(x * _ss, y * _ss, w * _ss, h * _ss, radius * _ss, ToRaylib(color));
    }

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, EColor color)
    {
        if (w <= 0 || h <= 0 || thickness <= 0 || color.a <= 0) return;
        _shapes.Stroke(x * _ss, y * _ss, w * _ss, h * _ss, radius * _ss, thickness * _ss, ToRaylib(color));
    }

    public void FillCircle(float cx, float cy, float radius, EColor color)
    {
        if (radius <= 0 || color.a <= 0) return;
        _shapes.FillCircle(cx * _ss, cy * _ss, radius * _ss, ToRaylib(color));
    }

    public void DrawLine(float x1, float y1, float x2, float y2, float thickness, EColor color)
    {
        if (thickness <= 0 || color.a <= 0) return;
        Raylib.DrawLineEx(new Vector2(x1 * _ss, y1 * _ss), new Vector2(x2 * _ss, y2 * _ss), thickness * _ss, ToRaylib(color));
    }

    public void DrawText(string text, float x, float y, float size, EColor color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || color.a <= 0) return;
        var font = FontFor(size);
        fixed (byte* p = _utf8.Get(text))
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x * _ss, y * _ss), size * _ss, 0, ToRaylib(color));
    }

    public float MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return 0;
        fixed (byte* p = _utf8.Get(text))
            return Raylib.MeasureTextEx(FontFor(size), (sbyte*)p, size, 0).X;
    }

    public void PushClip(float x, float y, float w, float h)
    {
        // Whole canvas pixels, grown outward so nothing inside the rectangle is cut.
        var x0 = (int)MathF.Floor(x * _ss); var y0 = (int)MathF.Floor(y * _ss);
        var x1 = (int)MathF.Ceiling((x + MathF.Max(w, 0)) * _ss); var y1 = (int)MathF.Ceiling((y + MathF.Max(h, 0)) * _ss);
        if (_clips.Count > 0)
        {
            var top = _clips[^1];
            x0 = Math.Max(x0, top.X); y0 = Math.Max(y0, top.Y);
            x1 = Math.Min(x1, top.X + top.W); y1 = Math.Min(y1, top.Y + top.H);
        }
        var clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clips.Add(clip);
        Scissor(clip);
    }

    public void PopClip()
    {
        if (_clips.Count <= _baseClips) return;
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else Scissor(_clips[^1]);
    }

    // Clips are kept in canvas pixels; in the window they sit at the letterbox's offset.
    private void Scissor((int X, int Y, int W, int H) c) =>
        Raylib.BeginScissorMode(c.X + (_direct ? _ox : 0), c.Y + (_direct ? _oy : 0), c.W, c.H);

    private Font FontFor(float size) => size >= BoldFromSize ? _bold : _regular;

    private (Texture2D Texture, Rectangle Visible) TextureOf(Sprite sprite, bool smooth)
    {
        // A point-sampled picture's nearest texture is kept under the negated id, its smooth twin under the id.
        var key = sprite.pointSampled && !smooth ? -sprite.Id : sprite.Id;
        // Particles draw the same picture many times in a row: that one is already stamped this frame.
        if (key == _lastKey && _lastFrame == _frame) return _lastTexture;
        var found = LookUpTexture(sprite, key, smooth);
        _lastKey = key;
        _lastFrame = _frame;
        _lastTexture = found;
        return found;
    }

    private int _lastKey;
    private long _lastFrame = -1;
    private (Texture2D Texture, Rectangle Visible) _lastTexture;

    private (Texture2D Texture, Rectangle Visible) LookUpTexture(Sprite sprite, int key, bool smooth)
    {
        if (_textures.TryGetValue(key, out var entry))
        {
            _textures[key] = (entry.Texture, entry.Visible, _frame);
            return (entry.Texture, entry.Visible);
        }
        // A picture from the pack arrives ready; one drawn by this run has its edges bled here.
        var pixels = sprite.edgesBled ? sprite.Pixels : TexturePixels.BleedEdges(sprite.Pixels, sprite.width, sprite.height);
        var (x, y, vw, vh) = TexturePixels.VisibleBounds(sprite.Pixels, sprite.width, sprite.height, margin: 1);
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = sprite.width, Height = sprite.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var visible = new Rectangle(x, y, vw, vh);
        _textures[key] = (tex, visible, _frame);
        return (tex, visible);
    }

    /// <summary>Frees textures of sprites not drawn for a while; they are uploaded again if they come back.</summary>
    private void SweepTextures()
    {
        _evict.Clear();
        foreach (var (id, e) in _textures) if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(id);
        foreach (var id in _evict)
        {
            Raylib.UnloadTexture(_textures[id].Texture);
            _textures.Remove(id);
        }
    }

    /// <summary>Segments per quarter circle so the polygon stays within a quarter pixel of the arc.</summary>
    private static RColor ToRaylib(EColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        _wash.Dispose();
        _shapes.Dispose();
        foreach (var (_, e) in _textures) Raylib.UnloadTexture(e.Texture);
        _textures.Clear();
        UnloadFonts();
        DropCanvas();
    }
}
