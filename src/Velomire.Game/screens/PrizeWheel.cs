using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Scenes;
using Velomire.Game.Shell;

namespace Velomire.Game.Screens;

/// <summary>
/// A wheel of prize slices. A spin picks the landing slice by weighted chance first, then turns the
/// wheel several times and eases out onto it; when it stops, <see cref="OnFinishedSpin"/> reports
/// <see cref="selectedItem"/>. Slice 0 sits under the pointer at rest; slices follow clockwise.
/// </summary>
public class PrizeWheel : Component, IUIDrawable
{
    public List<WheelSlice> prizes = new();
    /// <summary>Buttons that start a spin; switched off while the wheel turns.</summary>
    public List<UIButton> startButtons = new();
    public float spinSeconds = 4.5f;
    public int fullTurns = 5;
    public AudioClip? winSound;
    public AudioClip? tickSound;
    public UIParticleBurst? winEffect;
    public int selectedItem;

    private float _sliceDegrees = 360;
    private bool _spinning;
    private float _from, _to, _elapsed;
    private int _lastTick;
    private float _winFlash;

    /// <summary>Wheel turn in degrees, clockwise.</summary>
    public float Angle { get; private set; }
    public float SliceDegrees => _sliceDegrees;
    public int SpinCount { get; private set; }

    public int UIOrder => 0;

    /// <summary>Divides the circle among the slices.</summary>
    protected override void Start() => _sliceDegrees = 360f / Math.Max(1, prizes.Count);

    /// <summary>Turns the wheel.</summary>
    protected override void Update()
    {
        if (_winFlash > 0) _winFlash = MathF.Max(0, _winFlash - Time.deltaTime);
        if (!_spinning) return;
        _elapsed += Time.deltaTime;
        var t = Math.Clamp(_elapsed / MathF.Max(0.01f, spinSeconds), 0, 1);
        // Quartic ease-out: fast at first, a long slow crawl onto the prize.
        var eased = 1 - MathF.Pow(1 - t, 4);
        Angle = _from + (_to - _from) * eased;
        var tick = (int)MathF.Floor((Angle + _sliceDegrees / 2) / _sliceDegrees);
        if (tick != _lastTick)
        {
            _lastTick = tick;
            Play(tickSound, 0.35f);
        }
        if (t < 1) return;
        _spinning = false;
        Angle = _to % 360;
        OnFinishedSpin();
    }

    public bool IsWheelSpinning() => _spinning;

    /// <summary>Starts a spin unless one is running.</summary>
    public virtual void OnSpinButtonClick()
    {
        if (_spinning || prizes.Count == 0) return;
        selectedItem = DrawSlice();
        SetButtons(false);
        // Slice i is centred i slices clockwise from the pointer, so a turn of −i slices brings it up;
        // land somewhere inside it, not always dead centre.
        var jitter = Host.Random.Range(-0.35f, 0.35f) * _sliceDegrees;
        var rest = ((-selectedItem * _sliceDegrees + jitter - Angle) % 360 + 360) % 360;
        _from = Angle;
        _to = Angle + fullTurns * 360 + rest;
        _elapsed = 0;
        _lastTick = (int)MathF.Floor((Angle + _sliceDegrees / 2) / _sliceDegrees);
        _spinning = true;
        SpinCount++;
    }

    /// <summary>Called once the wheel has stopped on <see cref="selectedItem"/>.</summary>
    public virtual void OnFinishedSpin()
    {
        var label = selectedItem >= 0 && selectedItem < prizes.Count ? prizes[selectedItem].text : "?";
        Log.Info($"Prize wheel stopped on {selectedItem}: {label}");
        _winFlash = 1.6f;
        winEffect?.Play();
        Play(winSound, 1f);
        SetButtons(true);
    }

    /// <summary>Weighted draw; slices without weight never win.</summary>
    private int DrawSlice()
    {
        var total = 0f;
        foreach (var p in prizes) total += MathF.Max(0, p.chance);
        if (total <= 0) return Host.Random.Range(0, prizes.Count);
        var r = Host.Random.Range(0f, total);
        for (var i = 0; i < prizes.Count; i++)
        {
            var w = MathF.Max(0, prizes[i].chance);
            if (w <= 0) continue;
            if (r < w) return i;
            r -= w;
        }
        return prizes.FindLastIndex(p => p.chance > 0);
    }

    private void SetButtons(bool on)
    {
        foreach (var b in startButtons)
        {
            b.interactable = on;
            // A dimmed button says plainly that taps wait for the wheel.
            var face = b.gameObject.GetComponent<UIImage>();
            if (face is not null) face.color = face.color.WithAlpha(on ? 1f : 0.6f);
        }
    }

    private void Play(AudioClip? clip, float volume)
    {
        if (clip is null || !PreferenceRules.IsSoundOn(Host.Service<PreferenceStore>())) return;
        var source = gameObject.GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.Play();
    }

    private Sprite? _face;
    private Color[] _faceColours = Array.Empty<Color>();

    // Drawn every frame: the face is looked up again only when the slices' colours change.
    private Sprite Face()
    {
        var same = _face is not null && _faceColours.Length == prizes.Count;
        for (var i = 0; same && i < prizes.Count; i++) same = _faceColours[i] == prizes[i].color;
        if (same) return _face!;
        _faceColours = prizes.Select(p => p.color).ToArray();
        return _face = PrizeWheelArt.Face(prizes);
    }

    public void DrawUI(DrawContext ctx)
    {
        var e = GetComponent<UIElement>();
        if (e is null || prizes.Count == 0) return;
        var r = e.ScreenRect;
        var k = e.CanvasScale;
        var size = MathF.Min(r.width, r.height);
        var c = new Vector2(r.centerX, r.centerY);
        var radius = size / 2;

        ctx.Renderer.FillCircle(c.X, c.Y + 8 * k, radius * 1.02f, new Color(0, 0, 0, 0.28f));
        var face = Face();
        ctx.Renderer.DrawSprite(face, c.X, c.Y, size, size, Angle, Color.White);

        // Rim lights: they chase while the wheel turns and blink together after a win.
        const int lights = 24;
        for (var i = 0; i < lights; i++)
        {
            var a = (i / (float)lights * 360 + Angle) * MathF.PI / 180;
            var on = _spinning ? (i + _lastTick) % 2 == 0 : _winFlash > 0 ? ((int)(_winFlash * 6) % 2 == 0) : i % 2 == 0;
            var p = c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius * 0.94f;
            ctx.Renderer.FillCircle(p.X, p.Y, radius * 0.028f, on ? new Color(1, 0.97f, 0.75f, 1) : new Color(1, 0.75f, 0.3f, 0.55f));
        }

        for (var i = 0; i < prizes.Count; i++)
        {
            var deg = i * _sliceDegrees + Angle;
            var a = deg * MathF.PI / 180;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var slice = prizes[i];
            if (slice.icon is not null)
            {
                var ip = c + dir * radius * 0.48f;
                var s = radius * 0.24f;
                ctx.Renderer.DrawSprite(slice.icon, ip.X, ip.Y, s, s, deg, Color.White);
            }
            var tp = c + dir * radius * 0.73f;
            var fs = radius * (slice.text.Length > 2 ? 0.13f : 0.15f);
            var w = ctx.Renderer.MeasureText(slice.text, fs);
            // Dark figures on the light slices, white with a shadow on the deep ones.
            var ink = Theme.ReadableOn(slice.color);
            if (ink == Theme.Paper) ctx.Renderer.DrawText(slice.text, tp.X - w / 2 + fs * 0.05f, tp.Y - fs / 2 + fs * 0.07f, fs, new Color(0, 0, 0, 0.35f));
            ctx.Renderer.DrawText(slice.text, tp.X - w / 2, tp.Y - fs / 2, fs, ink);
        }

        // Hub and pointer.
        ctx.Renderer.FillCircle(c.X, c.Y, radius * 0.16f, new Color(0.98f, 0.8f, 0.25f, 1));
        ctx.Renderer.FillCircle(c.X, c.Y, radius * 0.11f, Color.White);
        var pointer = PrizeWheelArt.Pointer();
        ctx.Renderer.DrawSprite(pointer, c.X, r.centerY - radius - radius * 0.02f, radius * 0.26f, radius * 0.32f, 0, Color.White);

        if (_winFlash > 0)
        {
            var glow = MathF.Min(1, _winFlash);
            ctx.Renderer.StrokeRoundedRect(c.X - radius * 1.03f, c.Y - radius * 1.03f, radius * 2.06f, radius * 2.06f, radius * 1.03f,
                6 * k, new Color(1, 0.95f, 0.5f, glow));
        }
    }
}
