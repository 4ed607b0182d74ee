namespace Velomire.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// What the engine draws with, in logical screen pixels (origin top-left, y down). The desktop
/// backend draws with the GPU; a headless run uses <see cref="NullRenderer"/>.
/// </summary>
public interface IRenderer
{
    void Clear(Color color);
    /// <summary>Clears to an opaque vertical gradient, <paramref name="top"/> at the top edge.</summary>
    void ClearGradient(Color top, Color bottom) => Clear(Color.Lerp(top, bottom, 0.5f));
    void DrawSprite(Sprite sprite, float centreX, float centreY, float width, float height, float rotationDegrees, Color tint);
    void FillRect(float x, float y, float w, float h, Color color);
    void FillRoundedRect(float x, float y, float w, float h, float radius, Color color);
    void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color color);
    void FillCircle(float cx, float cy, float radius, Color color);
    void DrawLine(float x1, float y1, float x2, float y2, float thickness, Color color);
    void DrawText(string text, float x, float y, float size, Color color);
    float MeasureText(string text, float size);
    void PushClip(float x, float y, float w, float h);
    void PopClip();
}
