/*
 * Simulates short-lived dots and draws them in the world pass. Play and the steady emission in
 * Update both go through Emit, which appends to the array; Update then ages and moves the live
 * particles and drops the expired, and Draw derives colour and size from each one's age. Speed,
 * life, size and colours are fixed when a particle is emitted, while gravity, drag, sprite and
 * worldSpace also act on those already in flight.
 */
using System.Numerics;

namespace Velomire.Engine;

/// <summary>
/// Simple particles: a burst on <see cref="Play"/> and an optional steady emission, simulated in
/// game time, drawn as glowing dots (or a sprite).
/// </summary>
public sealed class ParticleSystem : Component, IWorldDrawable
{
    private struct Particle
    {
        public Vector2 Pos, Vel;
        public float Age, Life, Size;
        public Color Start, End;
    }

    /// <summary>
    /// Only the first _count entries are live, in no lasting order; anything beyond them is stale.
    /// Emit doubles the array when it is full.
    /// </summary>
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitCarry;
    private GameRandom _rng = new();

    public int burstCount { get; set; } = 24;
    public float minSpeed { get; set; } = 1f;
    public float maxSpeed { get; set; } = 4f;
    public float minLifetime { get; set; } = 0.3f;
    public float maxLifetime { get; set; } = 0.8f;
    public float minSize { get; set; } = 0.05f;
    public float maxSize { get; set; } = 0.15f;
    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Second start colour; each particle picks a blend between the two.</summary>
    public Color? startColor2 { get; set; }
    public Vector2 gravity { get; set; }
    public float drag { get; set; } = 1.5f;
    /// <summary>Particles per second while <see cref="emitting"/>.</summary>
    public float rateOverTime { get; set; }
    public bool emitting { get; set; }
    public float emitRadius { get; set; }
    /// <summary>Emission direction in degrees and spread; a spread of 360 is all round.</summary>
    public float direction { get; set; } = 90f;
    public float spread { get; set; } = 360f;
    public Sprite? sprite { get; set; }
    public int sortingOrder { get; set; } = 10;
    /// <summary>Particles stay where they were emitted (world) rather than following the object.</summary>
    public bool worldSpace { get; set; } = true;
    int IWorldDrawable.SortingOrder => sortingOrder;

    public int ParticleCount => _count;
    public bool isPlaying => _count > 0 || emitting;

    protected internal override void OnCloned()
    {
        // A new array gives the clone storage of its own, so the two systems cannot write over
        // each other's particles.
        _particles = new Particle[_particles.Length];
        _count = 0;
        _rng = new GameRandom(Host.Random.Range(0, int.MaxValue));
    }

    protected internal override void Awake() => _rng = new GameRandom(Host.Random.Range(0, int.MaxValue));

    public void Play() => Emit(burstCount);

    /// <summary>
    /// Live particles play out their remaining life, so isPlaying stays true until the last one
    /// expires.
    /// </summary>
    public void Stop() { emitting = false; }

    public void Clear() => _count = 0;

    public void Emit(int n)
    {
        var origin = new Vector2(transform.position.X, transform.position.Y);
        for (var i = 0; i < n; i++)
        {
            if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
            // A direction of 90 with a spread of 30 gives angles from 75 to 105 degrees.
            var ang = (direction + _rng.Range(-spread / 2, spread / 2)) * MathF.PI / 180f;
            var speed = _rng.Range(minSpeed, maxSpeed);
            // The offset uses the same angle as the velocity, so a particle starts on the ray it
            // flies along.
            var off = emitRadius > 0 ? new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * _rng.Range(0, emitRadius) : Vector2.Zero;
            var start = startColor2 is { } c2 ? Color.Lerp(startColor, c2, _rng.Value) : startColor;
            _particles[_count++] = new Particle
            {
                Pos = (worldSpace ? origin : Vector2.Zero) + off,
                Vel = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * speed,
                Life = _rng.Range(minLifetime, maxLifetime),
                Size = _rng.Range(minSize, maxSize),
                Start = start,
                End = endColor,
            };
        }
    }

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        if (dt <= 0) return;
        if (emitting && rateOverTime > 0)
        {
            // The fraction carries over to later frames: at 20 per second and a dt of 0.02 each
            // frame adds 0.4, so the third reaches 1.2, emits one and keeps 0.2.
            _emitCarry += rateOverTime * dt;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            if (n > 0) Emit(n);
        }
        // Clamped at 0, as a long frame with strong drag would otherwise reverse the velocity.
        var damp = MathF.Max(0, 1 - drag * dt);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            // The last live particle fills the gap, and i stays put so that the moved one is still
            // updated this frame.
            if (p.Age >= p.Life) { _particles[i] = _particles[--_count]; continue; }
            p.Vel = (p.Vel + gravity * dt) * damp;
            p.Pos += p.Vel * dt;
            i++;
        }
    }

    public void Draw(DrawContext ctx)
    {
        if (_count == 0) return;
        var ppu = ctx.PixelsPerUnit;
        var origin = worldSpace ? Vector2.Zero : new Vector2(transform.position.X, transform.position.Y);
        // The camera is read once, not per particle.
        var map = ctx.Mapping();
        var renderer = ctx.Renderer;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Life;
            var c = Color.Lerp(p.Start, p.End, t);
            var w = p.Pos + origin;
            var s = map.ToScreen(w.X, w.Y);
            // Size is a radius in world units that shrinks to half by the end of life, hence the
            // doubling for a sprite's width and height.
            var r = p.Size * (1 - 0.5f * t) * ppu;
            if (sprite is not null) renderer.DrawSprite(sprite, s.X, s.Y, r * 2, r * 2, 0, c);
            else
            {
                renderer.FillCircle(s.X, s.Y, r * 1.8f, c.WithAlpha(c.a * 0.25f));
                renderer.FillCircle(s.X, s.Y, r, c);
            }
        }
    }
}
