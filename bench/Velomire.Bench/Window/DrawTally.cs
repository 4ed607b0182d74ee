using Velomire.Engine;

namespace Velomire.Bench.Window;

/// <summary>
/// Records what one frame draws: each textured quad at the size the window renderer puts on the
/// screen (trimmed to the picture's visible part, as it is drawn), apart from the shapes (circles,
/// panels, lines, text), so a bare loop can draw the same quads over the same pixels. With
/// <see cref="Record"/> set, each frame tallied by <see cref="DrawFrame"/> is also written where it was
/// drawn, in drawing order, for a bare loop to draw the very same frames: "f" starts a frame;
/// "q X Y W H DEG PICTURE SMOOTH VX VY VW VH TW TH R G B A" a quad by its centre, size and turn, then
/// which picture (TW x TH pixels, smoothly sampled or not) and the part of it drawn (negative sizes
/// mirror), and its tint; "c X Y R" a shape as a circle of its area; "x KIND ..." the clear, the
/// background wash and each shape and text as the game asked for it (coordinates in the game's
/// logical pixels, colours as bytes).
/// </summary>
public sealed class DrawTally : IRenderer
{
    public TextWriter? Record { get; set; }
    // Per picture: its visible part's share of it, that part's offset from its centre, and the part itself.
    private readonly Dictionary<int, (float kx, float ky, float dx, float dy, (int X, int Y, int Width, int Height) Cell)> _visible = new();

    public List<(float W, float H)> Quads { get; } = new();
    public List<float> ShapeAreas { get; } = new();
    public Dictionary<string, (int Count, double Pixels)> ByPicture { get; } = new();
    /// <summary>Each picture drawn, once, with its size in pixels (what a first frame uploads).</summary>
    public Dictionary<int, (int Width, int Height)> Pictures { get; } = new();

    public int Sprites => Quads.Count;
    public int Shapes => ShapeAreas.Count;
    public double SpritePixels => Quads.Sum(q => (double)q.W * q.H);
    public double ShapePixels => ShapeAreas.Sum(a => (double)a);
    /// <summary>The last frame's fill: pixels drawn (quads, shapes and the wash) over the screen's pixels.</summary>
    public double Fill { get; private set; }
    /// <summary>What the frame of <see cref="BusiestFill"/> drew: pixels by picture, and the shapes' pixels.</summary>
    public (Dictionary<string, (int Count, double Pixels)> ByPicture, double ShapePixels) Busiest { get; private set; } = (new(), 0);
    /// <summary>The largest <see cref="Fill"/> of the frames tallied so far.</summary>
    public double BusiestFill { get; private set; }
    private double _screen = 1, _washPixels;
    /// <summary>Which of the frames written to <see cref="Record"/> had the largest fill (counting from 0), -1 before any.</summary>
    public int BusiestRecordedFrame { get; private set; } = -1;
    private int _recordedFrames;
    private double _busiestRecordedFill = -1;

    public void Clear(Color color) => Begin(Inv($"x clear {Rgba(color with { a = 1 })}"));
    public void ClearGradient(Color top, Color bottom)
    {
        Begin(Inv($"x wash {Rgba(top with { a = 1 })} {Rgba(bottom with { a = 1 })}"));
        _washPixels = _screen;
    }

    private void Begin(string record)
    {
        Quads.Clear(); ShapeAreas.Clear(); ByPicture.Clear(); Pictures.Clear();
        Record?.WriteLine(record);
    }

    /// <summary>Tallies one frame of <paramref name="host"/>, written to <see cref="Record"/> too when set.</summary>
    public void DrawFrame(GameHost host)
    {
        Record?.WriteLine("f");
        _screen = Math.Max(1.0, (double)host.ScreenWidth * host.ScreenHeight);
        _washPixels = 0;
        host.Draw(this);
        Fill = (SpritePixels + ShapePixels + _washPixels) / _screen;
        if (Fill > BusiestFill)
        {
            BusiestFill = Fill;
            Busiest = (ByPicture.ToDictionary(), ShapePixels);
        }
        if (Record is null) return;
        if (Fill > _busiestRecordedFill) (_busiestRecordedFill, BusiestRecordedFrame) = (Fill, _recordedFrames);
        _recordedFrames++;
    }

    public void DrawSprite(Sprite sprite, float cx, float cy, float w, float h, float rot, Color tint)
    {
        if (w == 0 || h == 0 || tint.a <= 0) return;
        if (!_visible.TryGetValue(sprite.Id, out var k))
        {
            var v = TexturePixels.VisibleBounds(sprite.Pixels, sprite.width, sprite.height);
            _visible[sprite.Id] = k = ((float)v.Width / sprite.width, (float)v.Height / sprite.height,
                (v.X + v.Width / 2f) / sprite.width - 0.5f, (v.Y + v.Height / 2f) / sprite.height - 0.5f, v);
        }
        var q = (MathF.Abs(w) * k.kx, MathF.Abs(h) * k.ky);
        if (q.Item1 <= 0 || q.Item2 <= 0) return;
        Quads.Add(q);
        if (Record is { } rec)
        {
            // The visible part's centre, turned with the quad (a flipped sprite mirrors it).
            var dx = k.dx * w; var dy = k.dy * h;
            var (sin, cos) = MathF.SinCos(rot * MathF.PI / 180f);
            // Sampled as the window renderer would at one canvas pixel a logical one.
            var smooth = !TexturePixels.SamplesNearest(sprite.pointSampled, sprite.width, sprite.height, MathF.Abs(w), MathF.Abs(h));
            var c = k.Cell;
            rec.WriteLine(Inv($"q {cx + dx * cos - dy * sin:F1} {cy + dx * sin + dy * cos:F1} {q.Item1:F1} {q.Item2:F1} {rot:F0} {sprite.Id} {(smooth ? 1 : 0)} {c.X} {c.Y} {(w < 0 ? -c.Width : c.Width)} {(h < 0 ? -c.Height : c.Height)} {sprite.width} {sprite.height} {Rgba(tint)}"));
        }
        Pictures.TryAdd(sprite.Id, (sprite.width, sprite.height));
        ByPicture.TryGetValue(sprite.name, out var seen);
        ByPicture[sprite.name] = (seen.Count + 1, seen.Pixels + q.Item1 * q.Item2);
    }

    public void FillRect(float x, float y, float w, float h, Color color) =>
        Shape(x + w / 2, y + h / 2, MathF.Abs(w * h), Inv($"x rect {x:F1} {y:F1} {w:F1} {h:F1} {Rgba(color)}"));
    public void FillRoundedRect(float x, float y, float w, float h, float r, Color color) =>
        Shape(x + w / 2, y + h / 2, MathF.Abs(w * h), Inv($"x round {x:F1} {y:F1} {w:F1} {h:F1} {r:F1} {Rgba(color)}"));
    public void StrokeRoundedRect(float x, float y, float w, float h, float r, float t, Color color) =>
        Shape(x + w / 2, y + h / 2, 2 * (MathF.Abs(w) + MathF.Abs(h)) * t, Inv($"x ring {x:F1} {y:F1} {w:F1} {h:F1} {r:F1} {t:F1} {Rgba(color)}"));
    public void FillCircle(float cx, float cy, float r, Color color) =>
        Shape(cx, cy, MathF.PI * r * r, Inv($"x circle {cx:F1} {cy:F1} {r:F1} {Rgba(color)}"));
    public void DrawLine(float x1, float y1, float x2, float y2, float t, Color color) =>
        Shape((x1 + x2) / 2, (y1 + y2) / 2, MathF.Sqrt((x2 - x1) * (x2 - x1) + (y2 - y1) * (y2 - y1)) * t, Inv($"x line {x1:F1} {y1:F1} {x2:F1} {y2:F1} {t:F1} {Rgba(color)}"));
    // The text last on its line: it may hold spaces.
    public void DrawText(string text, float x, float y, float size, Color color) =>
        Shape(x + MeasureText(text, size) / 2, y + size / 2, text.Length * size * size * 0.3f, Inv($"x text {x:F1} {y:F1} {size:F1} {Rgba(color)} {text.ReplaceLineEndings(" ")}"));

    private void Shape(float cx, float cy, float area, string asDrawn)
    {
        ShapeAreas.Add(area);
        var kind = "shape:" + asDrawn.Split(' ')[1];
        ByPicture.TryGetValue(kind, out var seen);
        ByPicture[kind] = (seen.Count + 1, seen.Pixels + area);
        if (Record is not { } rec) return;
        rec.WriteLine(Inv($"c {cx:F1} {cy:F1} {MathF.Sqrt(area / MathF.PI):F1}"));
        rec.WriteLine(asDrawn);
    }

    private static string Inv(FormattableString s) => FormattableString.Invariant(s);
    private static string Rgba(Color c) => $"{Byte(c.r)} {Byte(c.g)} {Byte(c.b)} {Byte(c.a)}";
    private static int Byte(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    public float MeasureText(string text, float size) => text.Length * size * 0.55f;
    public void PushClip(float x, float y, float w, float h) { }
    public void PopClip() { }
}
