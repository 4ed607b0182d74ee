using Velomire.Engine;

namespace Velomire.Game;

/// <summary>
/// The ghost's score in a small tag under the player's, and a short line when the ghost loses its last
/// ball or the player passes its score.
/// </summary>
public sealed class GhostLabel : Component, IUIDrawable
{
    private const float LineSeconds = 2.6f;
    private static readonly Color Tag = new(0.07f, 0.08f, 0.18f, 0.42f);
    private static readonly Color Faint = new(1, 1, 1, 0.85f);

    private GhostRunner _runner = null!;
    private IMatchInfo? _match;
    private UIElement? _score;
    private string? _line;
    private float _lineLeft;
    private bool _ahead;

    /// <summary>The line showing now, or null.</summary>
    public string? Line => _lineLeft > 0 ? _line : null;

    int IUIDrawable.UIOrder => 0;

    public static GhostLabel Add(Scene scene, GhostRunner runner)
    {
        // Under the match's own panels (pause, revive), which sit at higher orders.
        var o = SceneKit.FullScreen(scene, "GhostLabel", order: 1);
        var label = o.AddComponent<GhostLabel>();
        label._runner = runner;
        runner.LostLastBall += score => label.Say($"Ghost out at {score}");
        return label;
    }

    private void Say(string line)
    {
        _line = line;
        _lineLeft = LineSeconds;
    }

    protected override void Update()
    {
        _lineLeft = MathF.Max(0, _lineLeft - Time.unscaledDeltaTime);
        _match ??= Scene.FindComponent<IMatchInfo>();
        if (_match is null) return;
        var ghost = _runner.FinalScore ?? _runner.GhostScore;
        var ahead = _match.MatchScore > ghost;
        if (ahead && !_ahead && ghost > 0) Say(_runner.FinalScore is null ? "You passed the ghost" : $"You beat the ghost's {ghost}");
        _ahead = ahead;
    }

    public void DrawUI(DrawContext ctx)
    {
        var r = ctx.Renderer;
        _score ??= Scene.Find("Score")?.GetComponent<UIElement>();
        var k = ctx.ScreenHeight / 960f;
        var under = _score?.ScreenRect is { } s ? (X: s.centerX, Y: s.y + s.height) : (X: ctx.ScreenWidth / 2f, Y: 200 * k);
        var text = _runner.FinalScore is { } f ? $"GHOST {f} \u2022 OUT" : $"GHOST {_runner.GhostScore}";
        var size = 18 * k;
        var w = r.MeasureText(text, size) + 28 * k;
        var h = 28 * k;
        r.FillRoundedRect(under.X - w / 2, under.Y + 2 * k, w, h, h / 2, Tag);
        r.DrawText(text, under.X - w / 2 + 14 * k, under.Y + 2 * k + (h - size) / 2, size, Faint);
        if (Line is not { } line) return;
        var fade = MathF.Min(1, _lineLeft / 0.4f);
        var ls = 22 * k;
        var lw = r.MeasureText(line, ls) + 36 * k;
        var lh = 40 * k;
        var y = under.Y + h + 14 * k;
        r.FillRoundedRect(ctx.ScreenWidth / 2f - lw / 2, y, lw, lh, lh / 2, Tag with { a = Tag.a * fade + 0.2f * fade });
        r.DrawText(line, ctx.ScreenWidth / 2f - lw / 2 + 18 * k, y + (lh - ls) / 2, ls, Color.White with { a = fade });
    }
}
