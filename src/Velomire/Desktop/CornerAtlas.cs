using System.Numerics;
using Raylib_cs;

namespace Velomire.Desktop;

/// <summary>
/// Anti-aliased rounded shapes from small textures: a rounded rectangle (or a circle) is four
/// quarter-disc or quarter-ring corners plus plain rectangles. The edges come out smooth without
/// drawing the whole canvas at a larger size, which software renderers pay for in fill rate.
/// </summary>
public sealed unsafe class CornerAtlas : IDisposable
{
    private const int MaxEntries = 256;
    private const int MaxRadius = 512;
    private readonly Dictionary<(int R, int T), Texture2D> _corners = new();

    /// <summary>Fills a rounded rectangle in canvas pixels; a radius of half the shorter side makes a pill or a circle.</summary>
    public void Fill(float x, float y, float w, float h, float radius, Color color)
    {
        var r = Math.Clamp(radius, 0, MathF.Min(w, h) / 2);
        var R = Math.Min((int)MathF.Round(r), MaxRadius);
        if (R < 1) { Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), color); return; }
        // The texture is made at a whole radius but drawn at the exact one, so the pieces meet
        // without a gap or an overlap (which would show as a line on see-through shapes).
        Corners(Corner(R, 0), x, y, w, h, r, color);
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

    private static void Quad(Texture2D tex, int sw, int sh, float x, float y, float size, Color color) =>
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, sw, sh), new Rectangle(x, y, size, size), Vector2.Zero, 0, color);

    /// <summary>The top-left quarter of a disc (thickness 0) or ring of radius r, white with coverage as alpha.</summary>
    private Texture2D Corner(int r, int thickness)
    {
        if (_corners.TryGetValue((r, thickness), out var tex)) return tex;
        if (_corners.Count >= MaxEntries) Clear();
        var px = new byte[r * r * 4];
        var inner = thickness > 0 ? r - thickness : -1f;
        for (var j = 0; j < r; j++)
        for (var i = 0; i < r; i++)
        {
            // Distance from the pixel centre to the corner's circle centre at (r, r).
            var dx = r - (i + 0.5f); var dy = r - (j + 0.5f);
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var a = Math.Clamp(r - d + 0.5f, 0f, 1f);
            if (inner >= 0) a -= Math.Clamp(inner - d + 0.5f, 0f, 1f);
            var k = (j * r + i) * 4;
            px[k] = px[k + 1] = px[k + 2] = 255;
            px[k + 3] = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255);
        }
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

    public void Dispose() => Clear();
}
