using System.Numerics;
using Raylib_cs;

namespace Velomire.Desktop;

/// <summary>
/// Anti-aliased rounded shapes from small textures: a rounded rectangle (or a circle) is four
/// quarter-disc or quarter-ring corners plus plain rectangles. The edges come out smooth without
/// drawing the whole canvas at a larger size, which software renderers pay for in fill rate.
/// Small circles (sparks, trails) are one quad each from a picture of ready discs, which is also
/// the texture of plain rectangles and lines: a run of them is one draw call.
/// </summary>
public sealed unsafe class CornerAtlas : IDisposable
{
    private const int MaxEntries = 256;
    private const int MaxRadius = 512;
    // A disc of every whole radius up to this, side by side in one picture with a white block: filled
    // circles and rounded corners of those radii, and plain rectangles and lines, all draw from it, so
    // a run of them is one draw call. Its quarters are the same pixels the corner textures hold.
    public const int MaxDiscRadius = 32;
    private const int WhiteBlock = 4;
    private readonly Dictionary<(int R, int T), Texture2D> _corners = new();
    private Texture2D _discs;
    private readonly Rectangle[] _discCells = new Rectangle[MaxDiscRadius + 1];
    // Made once the renderer has a window; before that every shape takes the corner textures.
    private bool HasDiscs => _discs.Id != 0;

    /// <summary>
    /// Makes plain rectangles and lines sample the white block of the disc picture, so they batch with
    /// filled circles and corners. Call with the window open, before drawing shapes.
    /// </summary>
    public void UseAsShapesTexture()
    {
        if (HasDiscs) return;
        MakeDiscs();
        // The middle of the white block, clear of its edge, so smooth sampling reads only white.
        Raylib.SetShapesTexture(_discs, new Rectangle(_discs.Width - WhiteBlock + 1, 1, WhiteBlock - 2, WhiteBlock - 2));
    }

    /// <summary>Fills a circle of radius <paramref name="r"/> canvas pixels centred on (cx, cy).</summary>
    public void FillCircle(float cx, float cy, float r, Color color)
    {
        var R = (int)MathF.Round(r);
        if (R < 1 || R > MaxDiscRadius || !HasDiscs)
        {
            Fill(cx - r, cy - r, 2 * r, 2 * r, r, color);
            return;
        }
        // The disc made at the whole radius, drawn at the exact one, as the corners would be.
        Raylib.DrawTexturePro(_discs, _discCells[R], new Rectangle(cx - r, cy - r, 2 * r, 2 * r), Vector2.Zero, 0, color);
    }

    private void MakeDiscs()
    {
        var (px, width, height) = DiscPicture(_discCells);
        fixed (byte* p = px)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _discs = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(_discs, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_discs, TextureWrap.Clamp);
    }

    /// <summary>Fills a rounded rectangle in canvas pixels; a radius of half the shorter side makes a pill or a circle.</summary>
    public void Fill(float x, float y, float w, float h, float radius, Color color)
    {
        var r = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);
        var R = Math.Min((int)MathF.Round(r), MaxRadius);
        if (R < 1) { Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), color); return; }
        // The texture is made at a whole radius but drawn at the exact one, so the pieces meet
        // without a gap or an overlap (which would show as a line on see-through shapes).
        if (R <= MaxDiscRadius && HasDiscs) DiscCorners(_discCells[R], x, y, w, h, r, color);
        else Corners(Corner(R, 0), x, y, w, h, r, color);
        if (w > 2 * r)
        {
            Raylib.DrawRectangleRec(new Rectangle(x + r, y, w - 2 * r, r), color);
            Raylib.DrawRectangleRec(new Rectangle(x + r, y + h - r, w - 2 * r, r), color);
        }
        if (h > 2 * r) Raylib.DrawRectangleRec(new Rectangle(x, y + r, w, h - 2 * r), color);
    }

    /// <summary>Outlines a rounded rectangle with a line of the given thickness lying inside its edge.</summary>
    public void Stroke(float x, float y, float w, float h, float radius, float thickness, Color color)
    {
        var r = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);
        var R = Math.Min((int)MathF.Round(r), MaxRadius);
        var t = MathF.Min(thickness, MathF.Min(w, h) / 2);
        if (R < 1)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y, w, t), color);
            Raylib.DrawRectangleRec(new Rectangle(x, y + h - t, w, t), color);
            Raylib.DrawRectangleRec(new Rectangle(x, y + t, t, h - 2 * t), color);
            Raylib.DrawRectangleRec(new Rectangle(x + w - t, y + t, t, h - 2 * t), color);
            return;
        }
        var T = Math.Max(1, (int)MathF.Round(t * R / r));
        Corners(Corner(R, Math.Min(T, R)), x, y, w, h, r, color);
        if (w > 2 * r)
        {
            Raylib.DrawRectangleRec(new Rectangle(x + r, y, w - 2 * r, t), color);
            Raylib.DrawRectangleRec(new Rectangle(x + r, y + h - t, w - 2 * r, t), color);
        }
        if (h > 2 * r)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y + r, t, h - 2 * r), color);
            Raylib.DrawRectangleRec(new Rectangle(x + w - t, y + r, t, h - 2 * r), color);
        }
    }

    private static void Corners(Texture2D tex, float x, float y, float w, float h, float r, Color color)
    {
        // One top-left quarter, mirrored for the other three corners.
        var R = tex.Width;
        Quad(tex, R, R, x, y, r, color);
        Quad(tex, -R, R, x + w - r, y, r, color);
        Quad(tex, R, -R, x, y + h - r, r, color);
        Quad(tex, -R, -R, x + w - r, y + h - r, r, color);
    }

    // The disc's own four quarters, each at its corner.
    private void DiscCorners(Rectangle cell, float x, float y, float w, float h, float r, Color color)
    {
        var R = cell.Width / 2;
        Piece(new Rectangle(cell.X, cell.Y, R, R), x, y, r, color);
        Piece(new Rectangle(cell.X + R, cell.Y, R, R), x + w - r, y, r, color);
        Piece(new Rectangle(cell.X, cell.Y + R, R, R), x, y + h - r, r, color);
        Piece(new Rectangle(cell.X + R, cell.Y + R, R, R), x + w - r, y + h - r, r, color);
    }

    private void Piece(Rectangle src, float x, float y, float size, Color color) =>
        Raylib.DrawTexturePro(_discs, src, new Rectangle(x, y, size, size), Vector2.Zero, 0, color);

    private static void Quad(Texture2D tex, int sw, int sh, float x, float y, float size, Color color) =>
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, sw, sh), new Rectangle(x, y, size, size), Vector2.Zero, 0, color);

    /// <summary>
    /// The picture of discs, RGBA: each whole radius 1 to <see cref="MaxDiscRadius"/> in a cell one texel
    /// wider on every side, then a white block at the right; <paramref name="cells"/> gets each disc's
    /// place (indexed by radius). White throughout, coverage as alpha, by the corners' formula.
    /// </summary>
    public static (byte[] Pixels, int Width, int Height) DiscPicture(Rectangle[] cells)
    {
        var width = WhiteBlock;
        for (var r = 1; r <= MaxDiscRadius; r++) width += 2 * r + 2;
        var height = 2 * MaxDiscRadius + 2;
        var px = new byte[width * height * 4];
        for (var k = 0; k < px.Length; k += 4) px[k] = px[k + 1] = px[k + 2] = 255;
        var x0 = 0;
        for (var r = 1; r <= MaxDiscRadius; r++)
        {
            for (var j = 0; j < 2 * r; j++)
            for (var i = 0; i < 2 * r; i++)
                px[((j + 1) * width + x0 + 1 + i) * 4 + 3] = Coverage(r, MathF.Abs(r - (i + 0.5f)), MathF.Abs(r - (j + 0.5f)), -1f);
            cells[r] = new Rectangle(x0 + 1, 1, 2 * r, 2 * r);
            x0 += 2 * r + 2;
        }
        for (var j = 0; j < WhiteBlock; j++)
        for (var i = 0; i < WhiteBlock; i++) px[(j * width + x0 + i) * 4 + 3] = 255;
        return (px, width, height);
    }

    /// <summary>The top-left quarter of a disc (thickness 0) or ring of radius r, RGBA, white with coverage as alpha.</summary>
    public static byte[] CornerPixels(int r, int thickness)
    {
        var px = new byte[r * r * 4];
        var inner = thickness > 0 ? r - thickness : -1f;
        for (var j = 0; j < r; j++)
        for (var i = 0; i < r; i++)
        {
            var k = (j * r + i) * 4;
            px[k] = px[k + 1] = px[k + 2] = 255;
            // Measured from the pixel centre to the corner's circle centre at (r, r).
            px[k + 3] = Coverage(r, r - (i + 0.5f), r - (j + 0.5f), inner);
        }
        return px;
    }

    private static byte Coverage(int r, float dx, float dy, float inner)
    {
        var d = MathF.Sqrt(dx * dx + dy * dy);
        var a = Math.Clamp(r - d + 0.5f, 0f, 1f);
        if (inner >= 0) a -= Math.Clamp(inner - d + 0.5f, 0f, 1f);
        return (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255);
    }

    /// <summary>The corner's texture, made once per radius and thickness.</summary>
    private Texture2D Corner(int r, int thickness)
    {
        if (_corners.TryGetValue((r, thickness), out var tex)) return tex;
        if (_corners.Count >= MaxEntries) Clear();
        var px = CornerPixels(r, thickness);
        fixed (byte* p = px)
        {
            var image = new Image { Data = p, Width = r, Height = r, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _corners[(r, thickness)] = tex;
        return tex;
    }

    private void Clear()
    {
        foreach (var t in _corners.Values) Raylib.UnloadTexture(t);
        _corners.Clear();
    }

    public void Dispose()
    {
        Clear();
        if (!HasDiscs) return;
        // Back to the library's own white texel before the picture goes.
        Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        Raylib.UnloadTexture(_discs);
        _discs = default;
    }
}
