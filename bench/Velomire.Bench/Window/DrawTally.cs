using Velomire.Engine;

namespace Velomire.Bench.Window;

/// <summary>Counts what one frame draws: textured quads apart from the shapes (circles, panels, lines, text).</summary>
public sealed class DrawTally : IRenderer
{
    public int Sprites { get; private set; }
    public int Shapes { get; private set; }

    public void Clear(Color color) { Sprites = 0; Shapes = 0; }
    public void DrawSprite(Sprite sprite, float cx, float cy, float w, float h, float rot, Color tint) => Sprites++;
    public void FillRect(float x, float y, float w, float h, Color color) => Shapes++;
    public void FillRoundedRect(float x, float y, float w, float h, float r, Color color) => Shapes++;
    public void StrokeRoundedRect(float x, float y, float w, float h, float r, float t, Color color) => Shapes++;
    public void FillCircle(float cx, float cy, float r, Color color) => Shapes++;
    public void DrawLine(float x1, float y1, float x2, float y2, float t, Color color) => Shapes++;
    public void DrawText(string text, float x, float y, float size, Color color) => Shapes++;
    public float MeasureText(string text, float size) => text.Length * size * 0.55f;
    public void PushClip(float x, float y, float w, float h) { }
    public void PopClip() { }
}
