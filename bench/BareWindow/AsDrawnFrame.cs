using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

/// <summary>
/// One frame as the game drew it, to be drawn again the way a plain raylib program draws the same
/// picture: each picture its own texture (of the picture's size, sampled as the game samples it),
/// each quad in drawing order with its tint, the background wash as a gradient rectangle, panels,
/// rings, circles and lines with raylib's own shape calls and text with a loaded font.
/// </summary>
public sealed unsafe class AsDrawnFrame
{
    private enum Kind { Clear, Wash, Quad, Rect, Round, Ring, Circle, Line, Text }

    private readonly record struct Op(Kind Kind, Rectangle A, Rectangle B, Vector2 Origin, float Turn, Color Color, Color Color2, int Picture, bool Smooth, int Width, int Height, byte[]? Text);

    private readonly List<Op> _ops = new();

    public int Quads { get; private set; }
    public int Shapes { get; private set; }

    public static List<AsDrawnFrame> Read(string file)
    {
        var frames = new List<AsDrawnFrame>();
        foreach (var line in File.ReadLines(file))
        {
            var f = line.Split(' ');
            if (f.Length == 0) continue;
            if (f[0] == "f") { frames.Add(new AsDrawnFrame()); continue; }
            if (frames.Count == 0) continue;
            var frame = frames[^1];
            float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            Color C(int i) => new((byte)I(i), (byte)I(i + 1), (byte)I(i + 2), (byte)I(i + 3));
            if (f[0] == "q" && f.Length == 18)
            {
                var size = new Vector2(F(3), F(4));
                frame._ops.Add(new Op(Kind.Quad, new Rectangle(F(8), F(9), F(10), F(11)), new Rectangle(F(1), F(2), size.X, size.Y),
                    size / 2, F(5), C(14), default, I(6), I(7) == 1, I(12), I(13), null));
                frame.Quads++;
                continue;
            }
            if (f[0] != "x" || f.Length < 2) continue;
            switch (f[1])
            {
                case "clear": frame._ops.Add(new Op(Kind.Clear, default, default, default, 0, C(2), default, 0, false, 0, 0, null)); break;
                case "wash": frame._ops.Add(new Op(Kind.Wash, default, default, default, 0, C(2), C(6), 0, false, 0, 0, null)); break;
                case "rect": frame.Shape(new Op(Kind.Rect, new Rectangle(F(2), F(3), F(4), F(5)), default, default, 0, C(6), default, 0, false, 0, 0, null)); break;
                case "round": frame.Shape(new Op(Kind.Round, new Rectangle(F(2), F(3), F(4), F(5)), default, default, F(6), C(7), default, 0, false, 0, 0, null)); break;
                case "ring": frame.Shape(new Op(Kind.Ring, new Rectangle(F(2), F(3), F(4), F(5)), default, new Vector2(F(7), 0), F(6), C(8), default, 0, false, 0, 0, null)); break;
                case "circle": frame.Shape(new Op(Kind.Circle, new Rectangle(F(2), F(3), 0, 0), default, default, F(4), C(5), default, 0, false, 0, 0, null)); break;
                case "line": frame.Shape(new Op(Kind.Line, new Rectangle(F(2), F(3), F(4), F(5)), default, default, F(6), C(7), default, 0, false, 0, 0, null)); break;
                case "text":
                    // Zero-ended, as raylib reads it.
                    var text = Encoding.UTF8.GetBytes(string.Join(' ', f, 9, f.Length - 9) + "\0");
                    frame.Shape(new Op(Kind.Text, new Rectangle(F(2), F(3), 0, 0), default, default, F(4), C(5), default, 0, false, 0, 0, text));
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
    public void Draw(int width, int height, Func<int, bool, int, int, Texture2D> texture, Func<float, Font> font)
    {
        foreach (var op in _ops)
        {
            switch (op.Kind)
            {
                case Kind.Clear: Raylib.ClearBackground(op.Color); break;
                case Kind.Wash: Raylib.DrawRectangleGradientV(0, 0, width, height, op.Color, op.Color2); break;
                case Kind.Quad:
                    Raylib.DrawTexturePro(texture(op.Picture, op.Smooth, op.Width, op.Height), op.A, op.B, op.Origin, op.Turn, op.Color);
                    break;
                case Kind.Rect: Raylib.DrawRectangleRec(op.A, op.Color); break;
                case Kind.Round: Raylib.DrawRectangleRounded(op.A, Roundness(op.A, op.Turn), 0, op.Color); break;
                case Kind.Ring: Raylib.DrawRectangleRoundedLinesEx(op.A, Roundness(op.A, op.Turn), 0, op.Origin.X, op.Color); break;
                case Kind.Circle: Raylib.DrawCircleV(new Vector2(op.A.X, op.A.Y), op.Turn, op.Color); break;
                case Kind.Line: Raylib.DrawLineEx(new Vector2(op.A.X, op.A.Y), new Vector2(op.A.Width, op.A.Height), op.Turn, op.Color); break;
                case Kind.Text:
                    fixed (byte* p = op.Text)
                        Raylib.DrawTextEx(font(op.Turn), (sbyte*)p, new Vector2(op.A.X, op.A.Y), op.Turn, 0, op.Color);
                    break;
            }
        }
    }

    // Raylib's roundness is the corner radius over half the shorter side.
    private static float Roundness(Rectangle r, float radius) =>
        Math.Clamp(2 * radius / MathF.Max(1e-3f, MathF.Min(r.Width, r.Height)), 0, 1);
}
