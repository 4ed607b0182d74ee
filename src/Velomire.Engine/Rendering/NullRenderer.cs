/*
 * Stands in for a real renderer by adding one to a counter per drawing or clip command; measuring
 * text is not counted. ClearGradient falls back to the interface's default, which calls Clear and
 * so counts too.
 */
namespace Velomire.Engine;

/// <summary>Draws nothing; counts calls so headless tests can see that a pass ran.</summary>
public sealed class NullRenderer : IRenderer
{
    public int Calls { get; private set; }
    public List<string> Texts { get; } = new();
    public bool RecordTexts { get; set; }

    /// <summary>
    /// While recording, each clear empties the list, so it holds only the texts drawn since then;
    /// Calls keeps growing.
    /// </summary>
    public void Clear(Color color) { Calls++; if (RecordTexts) Texts.Clear(); }
    public void DrawSprite(Sprite sprite, float cx, float cy, float w, float h, float rot, Color tint) => Calls++;
    public void FillRect(float x, float y, float w, float h, Color color) => Calls++;
    public void FillRoundedRect(float x, float y, float w, float h, float r, Color color) => Calls++;
    public void StrokeRoundedRect(float x, float y, float w, float h, float r, float t, Color color) => Calls++;
    public void FillCircle(float cx, float cy, float r, Color color) => Calls++;
    public void DrawLine(float x1, float y1, float x2, float y2, float t, Color color) => Calls++;
    public void DrawText(string text, float x, float y, float size, Color color) { Calls++; if (RecordTexts) Texts.Add(text); }
    /// <summary>
    /// An estimate from length alone: 10 characters at size 20 measure 110.
    /// </summary>
    public float MeasureText(string text, float size) => text.Length * size * 0.55f;
    public void PushClip(float x, float y, float w, float h) => Calls++;
    public void PopClip() => Calls++;
}
