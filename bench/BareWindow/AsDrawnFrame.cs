using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Velomire.Desktop;

/// <summary>
/// One frame as the game drew it, to be drawn again the way a plain raylib program draws the same
/// picture: each picture its own texture (of the picture's size, sampled as the game samples it),
/// each quad in drawing order with its tint, panels, rings, circles and lines with raylib's own shape
/// calls and text with a loaded font. The background wash is drawn by the game's own code (unblended,
/// through a flat shader): a wash blended through the textured shader would cost the bare loop more
/// than it costs the game.
/// </summary>
public sealed unsafe class AsDrawnFrame
{
    private enum Kind { Clear, Wash, Quad, Rect, Round, Ring, Circle, Line, Text }

    // Rect: the shape's rectangle, a quad's source cell, a line's ends (X, Y to Width, Height), a circle's or text's place.
    // Size: a quad's turn, a panel's or ring's corner radius, a circle's radius, a line's thickness, a text's size.
    private readonly record struct Op(Kind Kind, Color Color)
    {
        public Rectangle Rect { get; init; }
        public Rectangle Dest { get; init; }
        public float Size { get; init; }
        public float Thickness { get; init; }
        public Color Bottom { get; init; }
        public int Picture { get; init; }
        public bool Smooth { get; init; }
        public int Width { get; init; }
        public int Height { get; init; }
        public byte[]? Text { get; init; }
    }

    private readonly List<Op> _ops = new();

    public int Quads { get; private set; }
    public int Shapes { get; private set; }

    /// <summary>The frames recorded in <paramref name="file"/>; with <paramref name="only"/>, that one alone (the others are not kept).</summary>
    public static List<AsDrawnFrame> Read(string file, int? only = null)
    {
        var frames = new List<AsDrawnFrame>();
        AsDrawnFrame? frame = null;
        var index = -1;
        foreach (var line in File.ReadLines(file))
        {
            var f = line.Split(' ');
            if (f.Length == 0) continue;
            if (f[0] == "f")
            {
                index++;
                frame = only is { } k && k != index ? null : new AsDrawnFrame();
                if (frame is not null) frames.Add(frame);
                continue;
            }
            if (frame is null) continue;
            float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            Color C(int i) => new((byte)I(i), (byte)I(i + 1), (byte)I(i + 2), (byte)I(i + 3));
            if (f[0] == "q" && f.Length == 18)
            {
                frame._ops.Add(new Op(Kind.Quad, C(14))
                {
                    Rect = new Rectangle(F(8), F(9), F(10), F(11)), Dest = new Rectangle(F(1), F(2), F(3), F(4)),
                    Size = F(5), Picture = I(6), Smooth = I(7) == 1, Width = I(12), Height = I(13),
                });
                frame.Quads++;
                continue;
            }
            if (f[0] != "x" || f.Length < 2) continue;
            switch (f[1])
            {
                case "clear": frame._ops.Add(new Op(Kind.Clear, C(2))); break;
                case "wash": frame._ops.Add(new Op(Kind.Wash, C(2)) { Bottom = C(6) }); break;
                case "rect": frame.Shape(new Op(Kind.Rect, C(6)) { Rect = new Rectangle(F(2), F(3), F(4), F(5)) }); break;
                case "round": frame.Shape(new Op(Kind.Round, C(7)) { Rect = new Rectangle(F(2), F(3), F(4), F(5)), Size = F(6) }); break;
                case "ring": frame.Shape(new Op(Kind.Ring, C(8)) { Rect = new Rectangle(F(2), F(3), F(4), F(5)), Size = F(6), Thickness = F(7) }); break;
                case "circle": frame.Shape(new Op(Kind.Circle, C(5)) { Rect = new Rectangle(F(2), F(3), 0, 0), Size = F(4) }); break;
                case "line": frame.Shape(new Op(Kind.Line, C(7)) { Rect = new Rectangle(F(2), F(3), F(4), F(5)), Size = F(6) }); break;
                case "text":
                    // Zero-ended, as raylib reads it.
                    var text = Encoding.UTF8.GetBytes(string.Join(' ', f, 9, f.Length - 9) + "\0");
                    frame.Shape(new Op(Kind.Text, C(5)) { Rect = new Rectangle(F(2), F(3), 0, 0), Size = F(4), Text = text });
                    break;
            }
        }
        return frames;
    }

    private void Shape(Op op)
    {
        _ops.Add(op);
        Shapes++;
    }

    /// <summary>Draws the frame; <paramref name="texture"/> gives each picture's texture, <paramref name="font"/> the face for a text size.</summary>
    public void Draw(int width, int height, FlatWash wash, Func<int, bool, int, int, Texture2D> texture, Func<float, Font> font)
    {
        foreach (var op in _ops)
        {
            switch (op.Kind)
            {
                case Kind.Clear: Raylib.ClearBackground(op.Color); break;
                case Kind.Wash: wash.Draw(width, height, op.Color, op.Bottom); break;
                case Kind.Quad:
                    // Turned about its centre, as the game turns it.
                    Raylib.DrawTexturePro(texture(op.Picture, op.Smooth, op.Width, op.Height), op.Rect, op.Dest,
                        new Vector2(op.Dest.Width / 2, op.Dest.Height / 2), op.Size, op.Color);
                    break;
                case Kind.Rect: Raylib.DrawRectangleRec(op.Rect, op.Color); break;
                case Kind.Round: Raylib.DrawRectangleRounded(op.Rect, Roundness(op.Rect, op.Size), 0, op.Color); break;
                case Kind.Ring: Raylib.DrawRectangleRoundedLinesEx(op.Rect, Roundness(op.Rect, op.Size), 0, op.Thickness, op.Color); break;
                case Kind.Circle: Raylib.DrawCircleV(new Vector2(op.Rect.X, op.Rect.Y), op.Size, op.Color); break;
                case Kind.Line: Raylib.DrawLineEx(new Vector2(op.Rect.X, op.Rect.Y), new Vector2(op.Rect.Width, op.Rect.Height), op.Size, op.Color); break;
                case Kind.Text:
                    fixed (byte* p = op.Text)
                        Raylib.DrawTextEx(font(op.Size), (sbyte*)p, new Vector2(op.Rect.X, op.Rect.Y), op.Size, 0, op.Color);
                    break;
            }
        }
    }

    // Raylib's roundness is the corner radius over half the shorter side.
    private static float Roundness(Rectangle r, float radius) =>
        Math.Clamp(2 * radius / MathF.Max(1e-3f, MathF.Min(r.Width, r.Height)), 0, 1);
}
