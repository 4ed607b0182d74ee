using System.Globalization;
using System.Numerics;
using Raylib_cs;

/// <summary>One frame as the game drew it: quads by centre, size and turn, and its shapes by centre and area (as a circle's radius).</summary>
public sealed class RecordedFrame
{
    public List<(Vector2 Centre, Vector2 Size, float Degrees)> Quads { get; } = new();
    public List<(Vector2 Centre, float Radius)> Circles { get; } = new();

    public static List<RecordedFrame> Read(string file)
    {
        var frames = new List<RecordedFrame>();
        foreach (var line in File.ReadLines(file))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length == 0) continue;
            float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            if (f[0] == "f") frames.Add(new RecordedFrame());
            else if (frames.Count == 0) continue;
            else if (f[0] == "q" && f.Length >= 6) frames[^1].Quads.Add((new Vector2(F(1), F(2)), new Vector2(F(3), F(4)), F(5)));
            else if (f[0] == "c" && f.Length == 4) frames[^1].Circles.Add((new Vector2(F(1), F(2)), F(3)));
        }
        return frames;
    }

    public void Draw(Texture2D texture)
    {
        var src = new Rectangle(0, 0, texture.Width, texture.Height);
        foreach (var (c, size, deg) in Quads)
            Raylib.DrawTexturePro(texture, src, new Rectangle(c.X, c.Y, size.X, size.Y), size / 2, deg, Color.White);
        // A shape as a plain square of its area: the same pixels in the fewest triangles.
        foreach (var (c, r) in Circles)
        {
            var side = r * MathF.Sqrt(MathF.PI);
            Raylib.DrawRectangleV(c - new Vector2(side / 2), new Vector2(side), new Color(255, 180, 60, 160));
        }
    }
}
