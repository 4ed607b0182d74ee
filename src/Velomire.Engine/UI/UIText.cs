namespace Velomire.Engine;

/// <summary>Screen-space text, vertically centred in its rectangle.</summary>
public sealed class UIText : Component, IUIDrawable
{
    private string _text = "";
    private string[] _lines = { "" };

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            // Split once per change, not once per drawn frame.
            _lines = value.Split('\n');
        }
    }
    /// <summary>Font size in reference pixels.</summary>
    public float fontSize { get; set; } = 28;
    public Color color { get; set; } = Color.White;
    public TextAlign alignment { get; set; } = TextAlign.Center;
    public Color shadowColor { get; set; } = Color.Clear;
    public int UIOrder => 0;

    public void DrawUI(DrawContext ctx)
    {
        var e = gameObject.Element;
        if (e is null || string.IsNullOrEmpty(text) || color.a <= 0) return;
        var r = e.ScreenRect;
        var size = fontSize * e.CanvasScale * e.scale;
        // The lines are split once per change of the text, not per drawn frame.
        var lines = _lines;
        var lineH = size * 1.15f;
        var y = r.centerY - lineH * lines.Length / 2 + (lineH - size) / 2;
        foreach (var line in lines)
        {
            DrawLine(ctx, line, r, y, size);
            y += lineH;
        }
    }

    private void DrawLine(DrawContext ctx, string line, UIRect r, float y, float size)
    {
        var w = ctx.Renderer.MeasureText(line, size);
        var x = alignment switch
        {
            TextAlign.Left => r.x,
            TextAlign.Right => r.xMax - w,
            _ => r.centerX - w / 2,
        };
        if (shadowColor.a > 0) ctx.Renderer.DrawText(line, x + size * 0.06f, y + size * 0.08f, size, shadowColor);
        ctx.Renderer.DrawText(line, x, y, size, color);
    }
}
