using Velomire.Engine;
using Velomire.Game.Match;
using Velomire.Game.Scenes;

namespace Velomire.Game.Replay;

/// <summary>
/// The ghost's score in a small tag under the player's, and a short line when the ghost loses its last
/// ball or the player passes the score its run came to.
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
    private bool _passed;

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
        // Passing the run's final score is what counts: the two trade the lead point by point before that.
        if (!_passed && _match.MatchScore > _runner.RunScore)
        {
            _passed = true;
            Say($"You passed the ghost's {_runner.RunScore}");
        }
    }

    public void DrawUI(DrawContext ctx)
    {
        var r = ctx.Renderer;
        _score ??= Scene.Find("Score")?.GetComponent<UIElement>();
        var k = ctx.ScreenHeight / 960f;
        var s = _score?.ScreenRect ?? new UIRect(ctx.ScreenWidth / 2f - 100 * k, 90 * k, 200 * k, 110 * k);
        // Under the score at the top of the field (classic), over it on the arcade's bottom bar.
        var below = s.y + s.height / 2 < ctx.ScreenHeight / 2f;
        var text = _runner.FinalScore is { } f ? $"GHOST {f} \u2022 OUT" : $"GHOST {_runner.GhostScore}";
        var size = 18 * k;
        var w = r.MeasureText(text, size) + 28 * k;
        var h = 28 * k;
        var y = below ? s.y + s.height + 2 * k : s.y - h * 0.6f;
        r.FillRoundedRect(s.centerX - w / 2, y, w, h, h / 2, Tag);
        r.DrawText(text, s.centerX - w / 2 + 14 * k, y + (h - size) / 2, size, Faint);
        if (Line is not { } line) return;
        var fade = MathF.Min(1, _lineLeft / 0.4f);
        var ls = 22 * k;
        var lw = r.MeasureText(line, ls) + 36 * k;
        var lh = 40 * k;
        // Classic: under the tag; arcade: under the island, clear of the paddle and the power-up timer.
        var ly = below ? y + h + 14 * k : 96 * k;
        r.FillRoundedRect(ctx.ScreenWidth / 2f - lw / 2, ly, lw, lh, lh / 2, Tag with { a = (Tag.a + 0.2f) * fade });
        r.DrawText(line, ctx.ScreenWidth / 2f - lw / 2 + 18 * k, ly + (lh - ls) / 2, ls, Color.White with { a = fade });
    }
}
