using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game.Match;

/// <summary>
/// Plays a match as a person with a mouse does, to tell how the game plays for people: it sees the
/// field a reaction time late, misjudges where a ball comes down (less as it comes nearer), aims at
/// the island through the paddle's bounce rule with an error of its own, and moves the pointer no
/// faster than a hand moves a mouse. It takes the free revive after a moment's thought. Its chances
/// come from a stream of its own made from the match's seed, so the same seed plays the same match.
/// </summary>
public sealed class PersonBot : IMatchHand
{
    private readonly GameRandom _rng;
    private readonly Queue<(double time, Sighting[] balls)> _seen = new();
    private readonly List<MatchBall> _balls = new();
    private Sighting[] _sight = Array.Empty<Sighting>();
    private MatchBall? _judged;
    private Vector2 _judgedVelocity;
    private float _landingZ, _aimZ;
    private float _pointerX, _handSpeed;
    private bool _hasPointer;
    private double _reviveSeen = double.NaN;

    private readonly record struct Sighting(MatchBall ball, Vector2 position, Vector2 velocity, float radius);

    /// <summary>Seconds between what happens on the field and the hand's answer to it.</summary>
    public float ReactionSeconds { get; set; } = 0.2f;

    /// <summary>World units per second the pointer may travel (the field is about 5.6 units wide), and how quickly the hand gets up to speed.</summary>
    public float HandSpeed { get; set; } = 7f;
    public float HandAcceleration { get; set; } = 40f;

    /// <summary>The landing guess's error (standard deviation, world units) as the ball arrives, and what each unit of its way still to go adds.</summary>
    public float LandingError { get; set; } = 0.1f;
    public float LandingErrorPerUnit { get; set; } = 0.05f;

    /// <summary>The aim's error, as a share of the half paddle, and how far out along the face it will aim at most.</summary>
    public float AimError { get; set; } = 0.25f;
    public float AimReach { get; set; } = 0.75f;

    public PersonBot(int seed)
    {
        // Its own stream: the match's draws stay the match's, and the seed still fixes every chance.
        _rng = new GameRandom(unchecked(seed * 1_000_003 + 0x5EED));
    }

    /// <summary>Writes this frame's pointer (and, at a revive offer, the revive key) before the host runs it.</summary>
    public void Fill(GameHost host, InputFrame frame)
    {
        if (!BotPath.Running(host, out var scene, out var cam, out var match, out var paddle)) return;
        var now = host.Time.time;
        Look(scene, now);
        if (OfferedRevive(scene, now, frame)) return;

        var target = Target(scene, match as IMatchCore, paddle, cam.ScreenBounds) ?? _pointerX;
        Move(target, host.Time.unscaledDeltaTime, paddle.transform.position.X);
        BotPath.Hold(host, frame, cam, paddle, _pointerX);
    }

    /// <summary>The hand heads for the target, slowing as it nears it, never faster or quicker to turn than a hand.</summary>
    private void Move(float target, float dt, float paddleX)
    {
        if (!_hasPointer)
        {
            _pointerX = paddleX;
            _hasPointer = true;
            return;
        }
        var wanted = Math.Clamp((target - _pointerX) / 0.08f, -HandSpeed, HandSpeed);
        _handSpeed = Mathf.MoveTowards(_handSpeed, wanted, HandAcceleration * dt);
        _pointerX += _handSpeed * dt;
    }

    /// <summary>Notes the balls as they are now, and takes as seen what they were a reaction time ago.</summary>
    private void Look(Scene scene, double now)
    {
        _balls.Clear();
        scene.FindComponents(_balls);
        var snap = _balls.Where(b => b.isActiveAndEnabled && b.IsInPlay && b.rb is not null)
            .Select(b => new Sighting(b, b.rb!.position, b.rb.velocity, b.Radius)).ToArray();
        _seen.Enqueue((now, snap));
        while (_seen.Count > 1 && _seen.ElementAt(1).time <= now - ReactionSeconds) _seen.Dequeue();
        _sight = _seen.Peek().balls;
    }

    /// <summary>At the revive offer the person takes a moment, then presses R; true while the offer is up.</summary>
    private bool OfferedRevive(Scene scene, double now, InputFrame frame)
    {
        var view = scene.Find("ReviveView");
        if (view is null || !view.activeInHierarchy)
        {
            _reviveSeen = double.NaN;
            return false;
        }
        if (double.IsNaN(_reviveSeen)) _reviveSeen = now;
        if (now - _reviveSeen >= 0.6 + ReactionSeconds && view.GetComponentInChildren<UIButton>() is { interactable: true })
        {
            frame.KeysDown.Add(Key.R);
            _reviveSeen = double.PositiveInfinity;
        }
        return true;
    }

    /// <summary>Where the paddle's centre should go, judged from what was seen; null with nothing to follow.</summary>
    private float? Target(Scene scene, IMatchCore? core, GameObject paddle, Vector2 bounds)
    {
        var col = paddle.GetComponent<CapsuleCollider2D>();
        if (col is null || core is null) return null;
        var paddleY = paddle.transform.position.Y;
        var scale = paddle.transform.lossyScale;
        var halfWidth = col.size.X * scale.X / 2;
        var meetY = paddleY + col.size.Y * scale.Y / 2;

        // The ball seen to come down soonest; with none falling, follow the lowest.
        Sighting? next = null;
        var soonest = float.MaxValue;
        Sighting? lowest = null;
        foreach (var s in _sight)
        {
            if (!s.ball.IsInPlay || s.position.Y < paddleY) continue;
            if (lowest is null || s.position.Y < lowest.Value.position.Y) lowest = s;
            if (s.velocity.Y >= -0.01f) continue;
            var t = (s.position.Y - meetY - s.radius) / -s.velocity.Y;
            if (t < soonest) { soonest = t; next = s; }
        }
        if (next is not { } ball) return lowest?.position.X;

        // A new judgement each time the seen ball changes course.
        if (ball.ball != _judged || Vector2.DistanceSquared(ball.velocity, _judgedVelocity) > 0.01f)
        {
            _judged = ball.ball;
            _judgedVelocity = ball.velocity;
            _landingZ = Normal();
            _aimZ = Normal();
        }
        var limit = bounds.X - ball.radius;
        var straight = ball.position.X + ball.velocity.X * soonest;
        var landing = BotPath.Fold(straight, limit);
        var vx = BotPath.FoldedVelocity(straight, limit, ball.velocity.X);
        // What is still to come of the ball's way, as it really is now: the guess firms up as it nears.
        var left = MathF.Max(soonest - ReactionSeconds, 0) * ball.velocity.Length();
        landing += _landingZ * (LandingError + LandingErrorPerUnit * left);

        // Aim: the point of the face whose bounce heads nearest the island, off a wall if need be;
        // between near equals the nearer the middle (the safer catch).
        var aim = 0f;
        var island = scene.FindWithTag("Island");
        if (island is not null)
        {
            var set = core.Settings;
            var islandX = island.transform.position.X;
            var rise = MathF.Max(island.transform.position.Y - meetY, 0.1f);
            var best = float.MaxValue;
            for (var i = -8; i <= 8; i++)
            {
                var a = AimReach * i / 8;
                var v = PaddleBounce.Leave(a, core.ballCurrentVelocity, ball.ball.xVelocity, ball.ball.yVelocity, set.paddleAimAngle, vx);
                var up = BotPath.Fold(landing + v.X * rise / v.Y, limit);
                var cost = MathF.Abs(up - islandX) + 0.3f * MathF.Abs(a);
                if (cost < best) { best = cost; aim = a; }
            }
        }
        aim = Math.Clamp(aim + _aimZ * AimError, -AimReach, AimReach);
        var centre = landing - aim * halfWidth;
        var reach = bounds.X - (paddle.GetComponent<SpriteRenderer>()?.BoundsExtents.X ?? halfWidth);
        return Math.Clamp(centre, -reach, reach);
    }

    /// <summary>A standard normal draw from the bot's own stream.</summary>
    private float Normal()
    {
        var u = MathF.Max(_rng.Value, 1e-6f);
        var v = _rng.Value;
        return MathF.Sqrt(-2 * MathF.Log(u)) * MathF.Cos(2 * MathF.PI * v);
    }
}
