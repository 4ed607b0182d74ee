/*
 * Reduces a frame to a small grid of blended colours, so a test can ask whether anything was drawn
 * without a real canvas. Draws that leave a mark become upright rectangles and go through Fill,
 * which clips them and blends the covered cells through Set; ContentShare then reads the grid.
 * Clear begins a new frame and also drops the recorded texts and clips, so results must be read
 * before it runs again.
 */
using Velomire.Engine;

namespace Velomire.Tests;

/// <summary>
/// A renderer that paints a frame into a coarse grid of cells (each draw fills the cells it covers
/// with its colour, a picture with its own mean colour), enough to tell a frame with content from a
/// frame of one colour; it also keeps the texts drawn visibly and where.
/// </summary>
public sealed class CoarsePicture : IRenderer
{
    /// <summary>
    /// Side of a cell in pixels: a 540 by 960 frame becomes 54 by 96 cells, and a remainder at the
    /// right or bottom edge is dropped.
    /// </summary>
    private const int Cell = 10;
    private readonly int _cols;
    private readonly int _rows;
    /// <summary>
    /// Three floats per cell, row by row: the cell at row and col starts at (row * _cols + col) *
    /// 3.
    /// </summary>
    private readonly float[] _rgb;
    /// <summary>
    /// Kept by sprite id for the life of the renderer, so pixels changed later under the same id
    /// would not be seen.
    /// </summary>
    private readonly Dictionary<int, Color> _meanOf = new();
    private readonly Stack<(float X, float Y, float W, float H)> _clips = new();

    public CoarsePicture(int width, int height)
    {
        _cols = width / Cell;
        _rows = height / Cell;
        _rgb = new float[_cols * _rows * 3];
    }

    /// <summary>Texts drawn with visible ink, with their top-left corner rounded to whole pixels.</summary>
    public List<(string Text, int X, int Y)> Texts { get; } = new();

    /// <summary>Share of cells whose colour differs clearly from the most common one.</summary>
    public double ContentShare()
    {
        var counts = new Dictionary<(int, int, int), int>();
        for (var i = 0; i < _cols * _rows; i++)
        {
            var key = Quantise(i);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // The most frequent colour is taken as the background. This needs at least one cell, as
        // MaxBy throws on an empty set.
        var common = counts.MaxBy(kv => kv.Value).Key;
        var differing = 0;
        for (var i = 0; i < _cols * _rows; i++)
        {
            var (r, g, b) = Quantise(i);
            // A total difference of one step is tolerated, so (17,16,16) against (16,16,16) does
            // not count while (17,17,16) does.
            if (Math.Abs(r - common.Item1) + Math.Abs(g - common.Item2) + Math.Abs(b - common.Item3) > 1) differing++;
        }
        return differing / (double)(_cols * _rows);
    }

    private (int, int, int) Quantise(int cell) =>
        ((int)(_rgb[cell * 3] * 32), (int)(_rgb[cell * 3 + 1] * 32), (int)(_rgb[cell * 3 + 2] * 32));

    public void Clear(Color color)
    {
        Texts.Clear();
        _clips.Clear();
        for (var i = 0; i < _cols * _rows; i++) Set(i, color, 1);
    }

    public void ClearGradient(Color top, Color bottom)
    {
        Clear(top);
        for (var row = 0; row < _rows; row++)
        for (var col = 0; col < _cols; col++)
            Set(row * _cols + col, Color.Lerp(top, bottom, (row + 0.5f) / _rows), 1);
    }

    /// <summary>
    /// The rotation is ignored, and a negative size, which mirrors a picture, covers the same area
    /// as a positive one.
    /// </summary>
    public void DrawSprite(Sprite sprite, float cx, float cy, float w, float h, float rot, Color tint)
    {
        var mean = MeanOf(sprite);
        Fill(cx - MathF.Abs(w) / 2, cy - MathF.Abs(h) / 2, MathF.Abs(w), MathF.Abs(h),
            new Color(mean.r * tint.r, mean.g * tint.g, mean.b * tint.b, mean.a * tint.a));
    }

    public void FillRect(float x, float y, float w, float h, Color color) => Fill(x, y, w, h, color);
    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color color) => Fill(x, y, w, h, color);
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color color) { }
    /// <summary>
    /// A square of side 1.4 radii is nearly the largest that fits inside the circle, so its corners
    /// stay within the edge.
    /// </summary>
    public void FillCircle(float cx, float cy, float radius, Color color) => Fill(cx - radius * 0.7f, cy - radius * 0.7f, radius * 1.4f, radius * 1.4f, color);
    public void DrawLine(float x1, float y1, float x2, float y2, float thickness, Color color) { }

    public void DrawText(string text, float x, float y, float size, Color color)
    {
        if (color.a < 0.05f || string.IsNullOrWhiteSpace(text)) return;
        // Recorded before any clipping, so a text outside the current clip is still listed.
        Texts.Add((text, (int)MathF.Round(x), (int)MathF.Round(y)));
        // Glyphs cover about half of the line they sit on.
        Fill(x, y + size * 0.25f, MeasureText(text, size), size * 0.5f, color.WithAlpha(color.a * 0.6f));
    }

    public float MeasureText(string text, float size) => text.Length * size * 0.55f;
    public void PushClip(float x, float y, float w, float h) => _clips.Push((x, y, w, h));
    public void PopClip() => _clips.TryPop(out _);

    private void Fill(float x, float y, float w, float h, Color color)
    {
        if (color.a <= 0) return;
        if (_clips.TryPeek(out var clip))
        {
            // The far edges are taken before x and y move. A draw wholly outside the clip ends
            // with a negative size, and the loops below then make no pass.
            var x1 = MathF.Min(x + w, clip.X + clip.W);
            var y1 = MathF.Min(y + h, clip.Y + clip.H);
            x = MathF.Max(x, clip.X);
            y = MathF.Max(y, clip.Y);
            w = x1 - x;
            h = y1 - y;
        }
        // A cell takes a draw whose area holds the cell's centre.
        var c0 = Math.Max(0, (int)MathF.Ceiling(x / Cell - 0.5f));
        // With x = 12 and w = 20 the columns run from ceil(0.7) = 1 to floor(2.7) = 2, whose
        // centres 15 and 25 lie inside 12 to 32. A sliver that holds no centre leaves no mark.
        var c1 = Math.Min(_cols - 1, (int)MathF.Floor((x + w) / Cell - 0.5f));
        var r0 = Math.Max(0, (int)MathF.Ceiling(y / Cell - 0.5f));
        var r1 = Math.Min(_rows - 1, (int)MathF.Floor((y + h) / Cell - 0.5f));
        for (var r = r0; r <= r1; r++)
        for (var c = c0; c <= c1; c++)
            Set(r * _cols + c, color, Math.Clamp(color.a, 0, 1));
    }

    private void Set(int cell, Color color, float alpha)
    {
        _rgb[cell * 3] += (color.r - _rgb[cell * 3]) * alpha;
        _rgb[cell * 3 + 1] += (color.g - _rgb[cell * 3 + 1]) * alpha;
        _rgb[cell * 3 + 2] += (color.b - _rgb[cell * 3 + 2]) * alpha;
    }

    private Color MeanOf(Sprite s)
    {
        if (_meanOf.TryGetValue(s.Id, out var known)) return known;
        double r = 0, g = 0, b = 0, a = 0;
        for (var i = 0; i < s.Pixels.Length; i += 4)
        {
            // Colours are weighted by alpha so that transparent pixels do not tint the mean: one
            // opaque red and one clear pixel give pure red at alpha 0.5.
            var k = s.Pixels[i + 3] / 255.0;
            r += s.Pixels[i] * k; g += s.Pixels[i + 1] * k; b += s.Pixels[i + 2] * k; a += k;
        }
        var n = s.width * s.height;
        var mean = a <= 0 ? new Color(0, 0, 0, 0) : new Color((float)(r / a / 255), (float)(g / a / 255), (float)(b / a / 255), (float)(a / n));
        _meanOf[s.Id] = mean;
        return mean;
    }
}
