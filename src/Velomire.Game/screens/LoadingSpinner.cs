using Velomire.Engine;

namespace Velomire.Game.Screens;

/// <summary>A ring of dots chasing each other, drawn in its rectangle; turns in real time.</summary>
public sealed class LoadingSpinner : Component, IUIDrawable
{
    public Color color = Color.White;
    public int dots = 8;
    public float turnsPerSecond = 1.1f;
    public int UIOrder => 0;

    public void DrawUI(DrawContext ctx)
    {
        var e = GetComponent<UIElement>();
        if (e is null || dots <= 0) return;
        var r = e.ScreenRect;
        var radius = MathF.Min(r.width, r.height) / 2;
        var dot = radius * 0.22f;
        var lead = (float)(Time.unscaledTime * turnsPerSecond % 1.0) * dots;
        for (var i = 0; i < dots; i++)
        {
            var a = i / (float)dots * MathF.PI * 2;
            // Dots behind the leading one fade out.
            var behind = ((lead - i) % dots + dots) % dots;
            var alpha = 1f - behind / dots * 0.85f;
            ctx.Renderer.FillCircle(r.centerX + MathF.Sin(a) * (radius - dot), r.centerY - MathF.Cos(a) * (radius - dot),
                dot * (0.6f + 0.4f * alpha), color.WithAlpha(color.a * alpha));
        }
    }
}
