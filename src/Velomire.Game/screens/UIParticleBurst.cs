/*
 * Simulates and draws short-lived coloured pieces. Play appends a burst to one shared array,
 * Update ages and moves the live pieces and drops expired ones, and DrawUI maps them to the
 * screen. The first _count entries of _pieces are the live ones, in no fixed order; anything
 * beyond is free to overwrite. Bursts may overlap, as Play adds to what is still flying.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Scenes;

namespace Velomire.Game.Screens;

/// <summary>
/// A burst of paper pieces in screen space, drawn over the screen's controls (confetti, the wheel's
/// win effect). Positions are reference pixels from the centre of the object's rectangle.
/// </summary>
public sealed class UIParticleBurst : Component, IUIDrawable
{
    private struct Piece
    {
        public Vector2 Pos, Vel;
        public float Age, Life, Size, Spin, Phase;
        public Color Color;
    }

    private Piece[] _pieces = Array.Empty<Piece>();
    private int _count;

    public int burstCount = 120;
    public float minSpeed = 250, maxSpeed = 700;
    /// <summary>Launch direction in degrees (0 = right, 90 = up) and the spread around it.</summary>
    public float direction = 90, spread = 140;
    public Vector2 gravity = new(0, -900);
    public float drag = 1.2f;
    public float minLifetime = 1.4f, maxLifetime = 2.6f;
    public float minSize = 8, maxSize = 16;
    public Color[] colors = { Theme.Gold, Theme.Teal, Theme.Accent, Theme.Violet, Theme.Danger };
    public Sprite? sprite;

    public int PlayCount { get; private set; }
    public int ParticleCount => _count;
    public int UIOrder => 0;

    public void Play()
    {
        PlayCount++;
        // Grows only when the free tail is too short: 30 live pieces plus a burst of 120 need 150
        // slots. The room is kept for later bursts.
        if (_pieces.Length < _count + burstCount) Array.Resize(ref _pieces, _count + burstCount);
        var rng = Host.Random;
        for (var i = 0; i < burstCount; i++)
        {
            // Direction 90 with spread 140 gives angles from 20 to 160 degrees, turned into
            // radians for Cos and Sin.
            var a = (direction + rng.Range(-spread / 2, spread / 2)) * MathF.PI / 180;
            _pieces[_count++] = new Piece
            {
                Pos = new Vector2(rng.Range(-20f, 20f), rng.Range(-10f, 10f)),
                Vel = new Vector2(MathF.Cos(a), MathF.Sin(a)) * rng.Range(minSpeed, maxSpeed),
                Life = rng.Range(minLifetime, maxLifetime),
                Size = rng.Range(minSize, maxSize),
                Spin = rng.Range(4f, 11f),
                Phase = rng.Range(0f, 6.3f),
                Color = colors.Length == 0 ? Color.White : colors[rng.Range(0, colors.Length)],
            };
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (dt <= 0 || _count == 0) return;
        // Share of the speed kept this frame: drag 1.2 over 0.02 s leaves 0.976. The floor at 0
        // stops a long frame from reversing the motion.
        var k = MathF.Max(0, 1 - drag * dt);
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _pieces[i];
            p.Age += dt;
            // The last live piece fills the gap. Walking backwards means it was already stepped
            // this frame, so no piece is skipped or moved twice.
            if (p.Age >= p.Life) { _pieces[i] = _pieces[--_count]; continue; }
            p.Vel = (p.Vel + gravity * dt) * k;
            p.Pos += p.Vel * dt;
        }
    }

    public void DrawUI(DrawContext ctx)
    {
        var e = GetComponent<UIElement>();
        if (e is null || _count == 0) return;
        var r = e.ScreenRect;
        var s = e.CanvasScale;
        for (var i = 0; i < _count; i++)
        {
            var p = _pieces[i];
            // Full strength until the last half second, then a linear fade: 0.25 s left gives 0.5.
            var fade = Math.Clamp((p.Life - p.Age) / 0.5f, 0, 1);
            var x = r.centerX + p.Pos.X * s;
            // Pos.Y grows upwards but screen y grows downwards, hence the minus.
            var y = r.centerY - p.Pos.Y * s;
            // Flipping paper: the width swings with the piece's spin.
            var w = p.Size * s * (0.25f + 0.75f * MathF.Abs(MathF.Cos(p.Phase + p.Age * p.Spin)));
            var h = p.Size * s * 0.6f;
            var c = p.Color.WithAlpha(p.Color.a * fade);
            if (sprite is not null) ctx.Renderer.DrawSprite(sprite, x, y, w, h, p.Phase * 57f + p.Age * p.Spin * 20f, c);
            else ctx.Renderer.FillRect(x - w / 2, y - h / 2, w, h, c);
        }
    }
}
