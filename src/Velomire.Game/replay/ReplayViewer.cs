using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Config;
using Velomire.Game.Daily;
using Velomire.Game.Scenes;

namespace Velomire.Game.Replay;

/// <summary>
/// Plays a replay back in the window: the recorded match at 1×, 2× or 4× with pause, the recorded
/// pointer shown as a faint trail, and a bar of controls (Space pauses, Left and Right change the
/// speed, Escape goes back). Nothing it plays is credited: it runs on a session of its own.
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    public static readonly int[] Speeds = [1, 2, 4];
    private const int MaxFramesPerTick = 64;
    private const float BarHeight = 64;
    private const int TrailLength = 28;
    // Warm, so the pointer reads apart from the paddle's own cool glow.
    private static readonly Color Trail = new(1f, 0.86f, 0.45f);
    private readonly GameConfig _config;
    private readonly Vector2[] _trail = new Vector2[TrailLength];
    private int _trailCount, _trailHead;
    private double _owed;
    // The bar hides a few seconds after the last touch of the controls, so it never covers the HUD for long.
    private const float BarShowSeconds = 3f;
    private float _barTimer = BarShowSeconds;
    private Vector2 _lastPointer;

    public ReplayViewer(ReplayFile file, GameConfig config)
    {
        _config = config;
        Session = new ReplaySession(file, config);
        _day = DailyField.DayOf(file.Header);
    }

    private readonly DateOnly? _day;

    public ReplaySession Session { get; private set; }
    public int Speed { get; private set; } = 1;
    public bool Paused { get; private set; }
    public bool Closed { get; private set; }
    public bool AtEnd => Session.Finished;
    public bool BarShown => _barTimer > 0 || Paused || AtEnd;
    public int Width => Session.Host.ScreenWidth;
    public int Height => Session.Host.ScreenHeight;

    public void SetSpeed(int speed) => Speed = Speeds.Contains(speed) ? speed : Speed;
    public void TogglePause() => Paused = !Paused;
    public void Close() => Closed = true;

    /// <summary>Reads the player's keys and clicks on the bar, then plays as many recorded frames as <paramref name="realDelta"/> × speed covers.</summary>
    public void Update(float realDelta, InputFrame input)
    {
        var wasShown = BarShown;
        var touched = input.KeysDown.Count > 0 || input.MouseDown || input.MousePosition != _lastPointer;
        _lastPointer = input.MousePosition;
        _barTimer = touched ? BarShowSeconds : MathF.Max(0, _barTimer - realDelta);
        // A click on a hidden bar only brings it back.
        HandleInput(input, clicks: wasShown);
        if (Closed || Paused) return;
        if (AtEnd) return;
        _owed += Math.Clamp(realDelta, 0, 0.25f) * Speed;
        for (var i = 0; i < MaxFramesPerTick && _owed > 0 && !AtEnd; i++)
        {
            Session.Step();
            _owed -= Math.Max(Session.Host.Time.unscaledDeltaTime, 1e-4f);
            var f = Session.LastInput;
            if (f.MouseHeld || f.MouseDown) Remember(f.MousePosition);
            else if (f.Touches.Count > 0) Remember(f.Touches[0].position);
        }
        if (AtEnd) _owed = 0;
    }

    private void HandleInput(InputFrame input, bool clicks)
    {
        if (input.KeysDown.Contains(Key.Escape) || input.KeysDown.Contains(Key.PadB)) { Close(); return; }
        if (input.KeysDown.Contains(Key.Space) || input.KeysDown.Contains(Key.P) || input.KeysDown.Contains(Key.PadA)) PauseOrRestart();
        if (input.KeysDown.Contains(Key.Right) || input.KeysDown.Contains(Key.Up) || input.KeysDown.Contains(Key.PadRight)) Step(+1);
        if (input.KeysDown.Contains(Key.Left) || input.KeysDown.Contains(Key.Down) || input.KeysDown.Contains(Key.PadLeft)) Step(-1);
        if (!input.MouseDown || !clicks) return;
        var p = new Vector2(input.MousePosition.X, Height - input.MousePosition.Y);
        foreach (var (action, x, y, w, h) in Buttons())
            if (p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h) { action(); return; }
    }

    private void Step(int by)
    {
        var i = Array.IndexOf(Speeds, Speed) + by;
        Speed = Speeds[Math.Clamp(i, 0, Speeds.Length - 1)];
    }

    private void PauseOrRestart()
    {
        if (!AtEnd) { TogglePause(); return; }
        // At the end the same key watches it again.
        var file = Session.File;
        Session.Dispose();
        Session = new ReplaySession(file, _config);
        _trailCount = 0;
        Paused = false;
    }

    private void Remember(Vector2 screen)
    {
        _trail[_trailHead] = screen;
        _trailHead = (_trailHead + 1) % TrailLength;
        _trailCount = Math.Min(_trailCount + 1, TrailLength);
    }

    /// <summary>The recorded match, the pointer trail over it, then the bar.</summary>
    public void Draw(IRenderer r)
    {
        Session.Host.Draw(r);
        DrawTrail(r);
        if (BarShown) DrawBar(r);
        else DrawTag(r);
    }

    /// <summary>With the bar hidden, a small tag in the top corner still says this is a replay.</summary>
    private void DrawTag(IRenderer r)
    {
        var text = $"REPLAY {Speed}\u00D7";
        var w = r.MeasureText(text, 16) + 36;
        r.FillRoundedRect(12, 12, w, 30, 15, new Color(0.04f, 0.04f, 0.09f, 0.55f));
        r.FillCircle(27, 27, 5, new Color(1f, 0.3f, 0.3f, 0.9f));
        r.DrawText(text, 38, 18, 16, Color.White);
    }

    private void DrawTrail(IRenderer r)
    {
        for (var i = 0; i < _trailCount; i++)
        {
            // Oldest first, so the newest dot lies on top.
            var index = (_trailHead - _trailCount + i + TrailLength) % TrailLength;
            var p = _trail[index];
            var age = 1f - (i + 1f) / _trailCount;
            var alpha = 0.06f + 0.34f * (1 - age);
            r.FillCircle(p.X, Height - p.Y, 4 + 8 * (1 - age), Trail with { a = alpha });
        }
        if (_trailCount > 0 && !AtEnd)
        {
            var last = _trail[(_trailHead - 1 + TrailLength) % TrailLength];
            r.FillCircle(last.X, Height - last.Y, 18, Trail with { a = 0.22f });
            r.FillCircle(last.X, Height - last.Y, 6, Trail with { a = 0.55f });
        }
    }

    private IEnumerable<(Action Action, float X, float Y, float W, float H)> Buttons()
    {
        var y = Height - BarHeight + 12;
        yield return (PauseOrRestart, 14, y, 52, 40);
        for (var i = 0; i < Speeds.Length; i++)
        {
            var s = Speeds[i];
            yield return (() => SetSpeed(s), 78 + i * 58, y, 50, 40);
        }
        yield return (Close, Width - 106, y, 92, 40);
    }

    private void DrawBar(IRenderer r)
    {
        var top = Height - BarHeight;
        r.FillRect(0, top, Width, BarHeight, new Color(0.04f, 0.04f, 0.09f, 0.72f));
        var h = Session.File.Header;
        var progress = h.FrameCount == 0 ? 1 : Math.Clamp(Session.FramesPlayed / (float)h.FrameCount, 0, 1);
        r.FillRect(0, top, Width, 4, new Color(1, 1, 1, 0.15f));
        r.FillRect(0, top, Width * progress, 4, Theme.Gold);
        var gold = Theme.Gold;
        var dim = new Color(1, 1, 1, 0.14f);
        foreach (var (action, x, y, w, bh) in Buttons())
        {
            _ = action;
            r.FillRoundedRect(x, y, w, bh, 10, dim);
        }
        var b = Buttons().ToArray();
        // Pause shows two bars; play (paused, or at the end to watch again) a triangle.
        var (_, px, py, pw, ph) = b[0];
        if (Paused || AtEnd) r.DrawText("\u25B6", px + pw / 2 - 9, py + 7, 24, Color.White);
        else
        {
            r.FillRoundedRect(px + pw / 2 - 9, py + 10, 6, ph - 20, 2, Color.White);
            r.FillRoundedRect(px + pw / 2 + 3, py + 10, 6, ph - 20, 2, Color.White);
        }
        for (var i = 0; i < Speeds.Length; i++)
        {
            var (_, sx, sy, sw, sh) = b[1 + i];
            var label = $"{Speeds[i]}\u00D7";
            var chosen = Speeds[i] == Speed;
            if (chosen) r.FillRoundedRect(sx, sy, sw, sh, 10, gold);
            r.DrawText(label, sx + (sw - r.MeasureText(label, 22)) / 2, sy + 9, 22, chosen ? Theme.Ink : Color.White);
        }
        var (_, cx, cy, cw, _) = b[^1];
        r.DrawText("Back", cx + (cw - r.MeasureText("Back", 22)) / 2, cy + 9, 22, Color.White);

        var title = h.Mode == ReplayMode.Arcade ? "Arcade replay" : "Classic replay";
        if (_day is { } day) title = $"Daily {title.ToLowerInvariant()} {DailyField.Text(day)}";
        var state = AtEnd ? "over \u2022 Space to watch again" : Paused ? "paused" : $"playing at {Speed}\u00D7";
        var detail = $"final score {h.FinalScore} \u2022 {state}";
        var tx = 78 + Speeds.Length * 58 + 10;
        var room = Width - 106 - tx - 8;
        r.DrawText(title, tx, top + 12, Fit(r, title, 20, room), Color.White);
        r.DrawText(detail, tx, top + 36, Fit(r, detail, 15, room), new Color(1, 1, 1, 0.72f));
    }

    private static float Fit(IRenderer r, string text, float size, float room)
    {
        while (size > 10 && r.MeasureText(text, size) > room) size -= 1;
        return size;
    }

    public void Dispose() => Session.Dispose();
}
