using System.Collections;
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Classic;

namespace Velomire.Game.Match;

/// <summary>
/// What every ball of both modes does: its launches, the direction correction after each contact,
/// scoring on the island and the lost-ball sequence. The mode adds its feedback and effects.
/// </summary>
public abstract class MatchBall : Component
{
    public Rigidbody2D? rb;
    public float xVelocity = 1.2f;
    public float yVelocity = 1.8f;
    public AudioClip? wallSoundClip, islandSoundClip, paddleSoundClip, explosionSoundClip;

    private bool _lost;

    /// <summary>The match this ball plays in, handed to its template by the match that copies it.</summary>
    public IMatchCore? match;

    protected IMatchCore Core => match ?? throw new InvalidOperationException($"ball {name} was not made by a match");

    /// <summary>Touched the catch zone: invisible and still until it leaves the match.</summary>
    public bool IsLost => _lost;

    /// <summary>The ball's radius in world units.</summary>
    public float Radius => GetComponent<CircleCollider2D>() is { } c ? c.radius * transform.lossyScale.X : 0.18f;

    /// <summary>In the scene and not lost: a ball a new ball may be copied from.</summary>
    public bool IsInPlay => IsAlive && !_lost;

    protected override void Awake() => rb = GetComponent<Rigidbody2D>();

    protected override void Start()
    {
        Host.VSync = false;
        Host.TargetFrameRate = 300;
    }

    // Whatever the contacts did within a step (a paddle swung into the ball's side), no ball leaves
    // a step faster than the shared speed.
    protected override void FixedUpdate()
    {
        if (rb is null) return;
        rb.maxSpeed = MathF.Max(Core.ballCurrentVelocity, 0.001f);
        KeepInField();
        CaughtUnderFace();
        _stepFrom = rb.position;
    }

    // Where the ball stood as the step began: a paddle swept into it may have shoved it down since.
    private Vector2 _stepFrom;

    /// <summary>
    /// A paddle swept fast across a falling ball can take it in within one step without the contact
    /// ever beginning; a ball found inside the paddle's upper half, still falling, leaves off the
    /// face as if it had met it.
    /// </summary>
    private void CaughtUnderFace()
    {
        if (_lost || !_launched || rb!.velocity.Y >= 0 || Core.PaddleCollider is not { } c || !c.isActiveAndEnabled) return;
        var centre = c.transform.position;
        var scale = c.transform.lossyScale;
        var hh = c.size.Y * MathF.Abs(scale.Y) / 2;
        var p = rb.position;
        if (p.Y < centre.Y - hh / 4 || p.Y > centre.Y + hh + Radius) return;
        var dx = MathF.Max(MathF.Abs(p.X - centre.X) - MathF.Max(c.size.X * MathF.Abs(scale.X) / 2 - hh, 0), 0);
        var dy = MathF.Max(p.Y - centre.Y, 0);
        // Well inside, not just touching: a touch is the contact's own to answer.
        if (dx * dx + dy * dy < (hh + Radius) * (hh + Radius) * 0.8f) LeaveFace(c);
    }

    /// <summary>
    /// A ball squeezed past a wall (a paddle swept into it at the field's edge) is put back inside,
    /// moving away from that wall: a ball out there could never be lost, and the match never end.
    /// </summary>
    private void KeepInField()
    {
        if (_lost || Scene.MainCamera is not { } cam) return;
        var bounds = cam.ScreenBounds;
        var r = Radius;
        var p = rb!.position;
        var v = rb.velocity;
        var moved = false;
        if (MathF.Abs(p.X) > bounds.X)
        {
            var side = MathF.Sign(p.X);
            p = new Vector2(side * (bounds.X - 2 * r), p.Y);
            v = new Vector2(-side * MathF.Abs(v.X), v.Y);
            moved = true;
        }
        if (p.Y > bounds.Y)
        {
            p = new Vector2(p.X, bounds.Y - 2 * r);
            v = new Vector2(v.X, -MathF.Abs(v.Y));
            moved = true;
        }
        if (!moved) return;
        Log.Info("A ball outside the field was put back inside");
        rb.position = p;
        rb.velocity = v;
    }

    // ---- launches: each leaves at the shared speed, in the direction its rule gives ----

    /// <summary>Straight down or down and to the left, never to the right.</summary>
    public void StartBounce()
    {
        var a = Host.Random.Range(-1, 1);
        Launch(new Vector2(a, -1));
    }

    /// <summary>Opposite to the ball that last struck the island; a first ball's launch when that ball is no longer in play (it would leave this one at rest).</summary>
    public void AddVelocity()
    {
        var other = Core.LastScorer;
        if (other?.rb is null || !other.IsInPlay)
        {
            StartBounce();
            return;
        }
        Launch(-other.rb.velocity);
    }

    /// <summary>
    /// What an impulse does to a ball at rest: it leaves at the shared speed along
    /// <paramref name="direction"/> (set outright, so a push it had while waiting adds nothing).
    /// </summary>
    protected void Launch(Vector2 direction)
    {
        if (direction.LengthSquared() < 1e-12f) direction = new Vector2(0, -1);
        _launched = true;
        rb!.velocity = Vector2.Normalize(direction) * Core.ballCurrentVelocity;
    }

    private bool _launched;

    /// <summary>
    /// Keeps the ball from running too flat or too steep (zero counts as upwards and rightwards) and
    /// holds it at the shared speed: a slow axis is raised to its minimum and the other axis takes
    /// the rest of the speed, so no correction ever adds speed and a speed change reaches every ball.
    /// </summary>
    public void FixBallDirection()
    {
        // A lost ball stays still until it leaves, and a ball waiting for its launch until then: a
        // speed change must not send either off.
        if (_lost || !_launched) return;
        rb!.velocity = Held(rb.velocity, Core.ballCurrentVelocity, xVelocity, yVelocity);
    }

    /// <summary>The velocity of speed <paramref name="s"/> nearest in direction to <paramref name="v"/> whose axes keep their minimums.</summary>
    public static Vector2 Held(Vector2 v, float s, float xMin, float yMin)
    {
        var sx = v.X < 0 ? -1f : 1f;
        var sy = v.Y < 0 ? -1f : 1f;
        if (s * s < xMin * xMin + yMin * yMin) return new Vector2(sx * xMin, sy * yMin);
        var d = v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) * s : new Vector2(0, s);
        if (MathF.Abs(d.Y) < yMin) return new Vector2(sx * MathF.Sqrt(s * s - yMin * yMin), sy * yMin);
        if (MathF.Abs(d.X) < xMin) return new Vector2(sx * xMin, sy * MathF.Sqrt(s * s - xMin * xMin));
        return d;
    }

    // ---- contacts ----

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var t = collision.tag;
        if (t == "FallCheck") Lose();
        if (t == "Island")
        {
            Happtic(HAPPTIC_ENUM.ISLAND_HAPPTIC);
            PlaySound(SOUND.ISLAND_SOUND);
            Core.StruckIsland(this);
            FixBallDirection();
        }
        if (t == "Paddle") OffPaddle(collision.collider);
        if (t is "TopBoundry" or "LeftBoundry" or "RightBoundry") Bounced(SOUND.WALL_SOUND);
    }

    private void Bounced(SOUND sound)
    {
        OnBounce();
        PlaySound(sound);
        Happtic(HAPPTIC_ENUM.WALL_HAPPTIC);
        FixBallDirection();
    }

    private void OffPaddle(Collider2D paddle)
    {
        OnBounce();
        PlaySound(SOUND.PADDLE_SOUND);
        Happtic(HAPPTIC_ENUM.WALL_HAPPTIC);
        if (!LeaveFace(paddle)) FixBallDirection();
    }

    /// <summary>
    /// A ball that met the paddle's top face leaves upwards as the bounce rule sends it; false when
    /// it met the paddle's side (its centre below the paddle's middle), where it goes on as it was.
    /// </summary>
    private bool LeaveFace(Collider2D paddle)
    {
        if (_lost || !_launched || paddle is not CapsuleCollider2D c) return false;
        var centre = paddle.transform.position;
        var scale = paddle.transform.lossyScale;
        var p = rb!.position;
        // The contact came within the step and the ball has moved on since (a swept paddle may have
        // shoved it): where it stood as the step began counts too, and a quarter of the paddle's
        // half height below its middle is still the top half.
        if (MathF.Max(p.Y, _stepFrom.Y) < centre.Y - c.size.Y * MathF.Abs(scale.Y) / 8) return false;
        var half = c.size.X * MathF.Abs(scale.X) / 2;
        var s = Core.Settings;
        var motion = paddle.attachedRigidbody?.velocity.X ?? 0;
        var aim = PaddleBounce.Aim(p.X - centre.X, half, motion, s.paddleMotionAim);
        rb.velocity = PaddleBounce.Leave(aim, Core.ballCurrentVelocity, xVelocity, yVelocity, s.paddleAimAngle, rb.velocity.X);
        // A paddle swept fast over the ball can bury it; it leaves from on top of the face, or the
        // contact would push it out through the underside.
        var hh = c.size.Y * MathF.Abs(scale.Y) / 2;
        var dx = MathF.Max(MathF.Abs(p.X - centre.X) - MathF.Max(half - hh, 0), 0);
        var reach = hh + Radius;
        if (dx < reach)
        {
            var onTop = centre.Y + MathF.Sqrt(reach * reach - dx * dx);
            if (p.Y < onTop) rb.position = new Vector2(p.X, onTop);
        }
        return true;
    }

    /// <summary>The mode's own show at a paddle or wall contact (the arcade's sparks).</summary>
    protected virtual void OnBounce() { }

    private void Lose()
    {
        // The catch zone is solid: a second touch of a vanished ball is not a second loss.
        if (_lost) return;
        _lost = true;
        PlaySound(SOUND.GAME_OVER_SOUND);
        OnLost();
        LostEffect()?.Play();
        Happtic(HAPPTIC_ENUM.GAME_OVER);
        var sr = GetComponent<SpriteRenderer>();
        if (sr is not null) sr.color = sr.color.WithAlpha(0);
        var trail = GetComponent<TrailRenderer>();
        if (trail is not null) trail.emitting = false;
        rb!.velocity = Vector2.Zero;
        StartCoroutine(DistroyBall());
        StartCoroutine(WaitForSceneLoad());
    }

    /// <summary>The mode's steps between the loss sound and the explosion.</summary>
    protected virtual void OnLost() { }

    /// <summary>The explosion the ball plays when it is lost.</summary>
    protected abstract ParticleSystem? LostEffect();

    private IEnumerator DistroyBall()
    {
        yield return new WaitForSeconds(0.5f);
        Destroy(gameObject);
    }

    private IEnumerator WaitForSceneLoad()
    {
        yield return new WaitForSeconds(0.5f);
        GameOver();
    }

    private void GameOver() => Core.BallLeft(this);

    // ---- feedback ----

    public void PlaySound(SOUND soundType) => Feedback.PlaySound(this, soundType switch
    {
        SOUND.WALL_SOUND => wallSoundClip,
        SOUND.ISLAND_SOUND => islandSoundClip,
        SOUND.PADDLE_SOUND => paddleSoundClip,
        _ => explosionSoundClip,
    });

    /// <summary>The mode's haptic rule for one kind.</summary>
    public abstract void Happtic(HAPPTIC_ENUM happticEnum);
}
