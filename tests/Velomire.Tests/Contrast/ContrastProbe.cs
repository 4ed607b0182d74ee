/*
 * Records the drawing calls of a frame as a list of operations and works out text contrast from
 * them afterwards. Each text remembers how many operations came before it: Behind blends those
 * below that index, and Covered searches those from it on. ContrastOf joins the two halves by
 * sampling points over a text and comparing its colour with the blended background. Query a text
 * before the next clear, because its index refers to the list of the current frame.
 */
using Velomire.Engine;

namespace Velomire.Tests.Contrast;

/// <summary>
/// A renderer that keeps what a frame draws and can tell, for every text, the colour of the
/// picture behind its glyphs: fills, rounded panels, circles and sprites (their real pixels) laid
/// over each other in drawing order, as the screen shows them.
/// </summary>
public sealed class ContrastProbe : IRenderer
{
    /// <summary>
    /// The clip in force at the time of drawing is kept with each operation as two corners; null
    /// means unclipped. Points on the border count as inside.
    /// </summary>
    private abstract record Op((float X0, float Y0, float X1, float Y1)? Clip)
    {
        public bool Clipped(float x, float y) => Clip is { } c && (x < c.X0 || x > c.X1 || y < c.Y0 || y > c.Y1);
    }
    private sealed record Fill(float X, float Y, float W, float H, float R, Color C, (float, float, float, float)? Clip) : Op(Clip);
    private sealed record Ring(float X, float Y, float W, float H, float R, float T, Color C, (float, float, float, float)? Clip) : Op(Clip);
    private sealed record Disc(float X, float Y, float R, Color C, (float, float, float, float)? Clip) : Op(Clip);
    private sealed record Picture(Sprite S, float X, float Y, float W, float H, Color Tint, (float, float, float, float)? Clip) : Op(Clip);
    private sealed record Gradient(Color Top, Color Bottom, float H, (float, float, float, float)? Clip) : Op(Clip);

    public sealed record Text(string Value, float X, float Y, float Size, Color Color, int Index, (float X0, float Y0, float X1, float Y1)? Clip);

    private readonly List<Op> _ops = new();
    private readonly List<int> _textAt = new();
    private readonly Stack<(float, float, float, float)> _clips = new();
    private readonly float _height;

    public ContrastProbe(float screenHeight) => _height = screenHeight;

    public List<Text> Texts { get; } = new();

    private (float, float, float, float)? ClipNow => _clips.Count == 0 ? null : _clips.Peek();

    public void Clear(Color color) => ClearGradient(color, color);
    /// <summary>
    /// A clear starts a new frame and drops everything recorded. The gradient becomes operation 0,
    /// so every text drawn after it has a background.
    /// </summary>
    public void ClearGradient(Color top, Color bottom)
    {
        _ops.Clear(); Texts.Clear(); _textAt.Clear();
        _ops.Add(new Gradient(top, bottom, _height, null));
    }
    /// <summary>
    /// The call gives the centre, while the record keeps the top left corner. A negative size is
    /// made positive, or no point could fall inside the box: centre 100 and width -40 give left 80
    /// and width 40.
    /// </summary>
    public void DrawSprite(Sprite sprite, float cx, float cy, float w, float h, float rot, Color tint) =>
        _ops.Add(new Picture(sprite, cx - MathF.Abs(w) / 2, cy - MathF.Abs(h) / 2, MathF.Abs(w), MathF.Abs(h), tint, ClipNow));
    public void FillRect(float x, float y, float w, float h, Color c) => _ops.Add(new Fill(x, y, w, h, 0, c, ClipNow));
    public void FillRoundedRect(float x, float y, float w, float h, float r, Color c) => _ops.Add(new Fill(x, y, w, h, r, c, ClipNow));
    public void StrokeRoundedRect(float x, float y, float w, float h, float r, float t, Color c) => _ops.Add(new Ring(x, y, w, h, r, t, c, ClipNow));
    public void FillCircle(float cx, float cy, float r, Color c) => _ops.Add(new Disc(cx, cy, r, c, ClipNow));
    public void DrawLine(float x1, float y1, float x2, float y2, float t, Color c) { }
    public void DrawText(string text, float x, float y, float size, Color color)
    {
        // Texts are not operations themselves, so one text never counts as the background of
        // another.
        Texts.Add(new Text(text, x, y, size, color, _ops.Count, ClipNow));
    }
    // DejaVu Sans averages a little over half an em per character.
    public float MeasureText(string text, float size) => text.Length * size * 0.56f;
    /// <summary>
    /// A nested clip is cut to the one around it: 50 to 150 inside 0 to 100 leaves 50 to 100. If
    /// the two do not meet, the left edge ends up beyond the right one and every point counts as
    /// clipped.
    /// </summary>
    public void PushClip(float x, float y, float w, float h)
    {
        var c = (x, y, x + w, y + h);
        if (_clips.Count > 0)
        {
            var p = _clips.Peek();
            c = (MathF.Max(c.Item1, p.Item1), MathF.Max(c.Item2, p.Item2), MathF.Min(c.Item3, p.Item3), MathF.Min(c.Item4, p.Item4));
        }
        _clips.Push(c);
    }
    public void PopClip() { if (_clips.Count > 0) _clips.Pop(); }

    /// <summary>The opaque colour the screen shows at (x, y) before the op at <paramref name="upTo"/> is drawn.</summary>
    public Color Behind(float x, float y, int upTo)
    {
        // Starting from opaque black keeps the result opaque even where nothing has been drawn.
        var c = Color.Black;
        for (var i = 0; i < upTo && i < _ops.Count; i++)
        {
            var op = _ops[i];
            if (op.Clipped(x, y)) continue;
            // A shape that misses the point yields a colour with alpha 0, which is skipped below.
            // A ring is hit inside its outer outline but outside one inset by its thickness: 100
            // wide and 4 thick leaves a hole 92 wide.
            var top = op switch
            {
                Gradient g => Color.Lerp(g.Top, g.Bottom, Math.Clamp(y / g.H, 0, 1)),
                Fill f when InRounded(x, y, f.X, f.Y, f.W, f.H, f.R) => f.C,
                Ring r when InRounded(x, y, r.X, r.Y, r.W, r.H, r.R) && !InRounded(x, y, r.X + r.T, r.Y + r.T, r.W - 2 * r.T, r.H - 2 * r.T, MathF.Max(0, r.R - r.T)) => r.C,
                Disc d when (x - d.X) * (x - d.X) + (y - d.Y) * (y - d.Y) <= d.R * d.R => d.C,
                Picture p when x >= p.X && x < p.X + p.W && y >= p.Y && y < p.Y + p.H => Sample(p, x, y),
                _ => Color.Clear,
            };
            if (top.a > 0) c = Color.Over(c, top);
        }
        return c;
    }

    /// <summary>
    /// Moves the point to the nearest place in the rectangle shrunk by r and requires the distance
    /// to be at most r. In a 10 by 10 box with r = 4, the corner (0, 0) is measured from (4, 4): 32
    /// exceeds 16, so it is outside. A negative width or height contains no point, so a very thick
    /// ring has no hole.
    /// </summary>
    private static bool InRounded(float x, float y, float rx, float ry, float w, float h, float r)
    {
        if (x < rx || x > rx + w || y < ry || y > ry + h) return false;
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        var cx = MathF.Max(rx + r, MathF.Min(x, rx + w - r));
        var cy = MathF.Max(ry + r, MathF.Min(y, ry + h - r));
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    /// <summary>
    /// Takes the nearest pixel, four bytes each in rows from the top, and multiplies it by the
    /// tint. The caller has already found the point inside the box, so the width and height divided
    /// by are above zero.
    /// </summary>
    private static Color Sample(Picture p, float x, float y)
    {
        var s = p.S;
        var px = Math.Clamp((int)((x - p.X) / p.W * s.width), 0, s.width - 1);
        var py = Math.Clamp((int)((y - p.Y) / p.H * s.height), 0, s.height - 1);
        var i = (py * s.width + px) * 4;
        var b = s.Pixels;
        return new Color(b[i] / 255f * p.Tint.r, b[i + 1] / 255f * p.Tint.g, b[i + 2] / 255f * p.Tint.b, b[i + 3] / 255f * p.Tint.a);
    }

    /// <summary>True when a panel drawn later lies over the whole text: it is not what the player reads.</summary>
    public bool Covered(Text t)
    {
        var w = MeasureText(t.Value, t.Size);
        for (var i = t.Index; i < _ops.Count; i++)
        {
            var (x, y, ow, oh, a) = _ops[i] switch
            {
                Fill f => (f.X, f.Y, f.W, f.H, f.C.a),
                Picture p => (p.X, p.Y, p.W, p.H, p.Tint.a),
                _ => (0f, 0f, 0f, 0f, 0f),
            };
            // Only fills and pictures can cover; the rest get alpha 0 above. The shape must be
            // more than 0.3 opaque, enclose the text and have over 1.5 times its area: a text of
            // 100 by 20 needs more than 3000.
            if (a > 0.3f && x <= t.X && y <= t.Y && x + ow >= t.X + w && y + oh >= t.Y + t.Size && ow * oh > w * t.Size * 1.5f) return true;
        }
        return false;
    }

    /// <summary>
    /// Each channel is made linear before weighting. The weights add up to 1, so black gives 0 and
    /// white 1.
    /// </summary>
    public static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    /// <summary>
    /// The order of the colours does not matter. Equal colours give 1, and black with white gives
    /// 1.05 / 0.05 = 21.
    /// </summary>
    public static double Ratio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The contrast of a text with what lies behind it, at a grid of points over its glyphs; sorted, lowest first.</summary>
    public List<double> ContrastOf(Text t)
    {
        var w = MeasureText(t.Value, t.Size);
        var found = new List<double>();
        for (var i = 0; i < 7; i++)
        for (var j = 0; j < 3; j++)
        {
            // Samples the middle of seven equal columns, at 30, 50 and 70 % of the text's height.
            // A width of 70 gives offsets 5, 15 and so on up to 65.
            var x = t.X + w * (i + 0.5f) / 7;
            var y = t.Y + t.Size * (0.3f + 0.2f * j);
            // Clipped points are left out, so a text that is wholly clipped returns an empty list,
            // and a caller must check before taking the lowest value.
            if (t.Clip is { } c && (x < c.X0 || x > c.X1 || y < c.Y0 || y > c.Y1)) continue;
            var back = Behind(x, y, t.Index);
            // The text colour is blended over its background first, since translucent text is seen
            // mixed with it; a fully transparent text gives a ratio of 1.
            found.Add(Ratio(Color.Over(back, t.Color), back));
        }
        found.Sort();
        return found;
    }
}
