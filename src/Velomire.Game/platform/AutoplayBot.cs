using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game;

/// <summary>
/// Plays a match through the same mouse path a player uses: it holds the button in the lower third
/// and moves the pointer so the next falling ball meets the paddle at the point of its crowned face
/// that sends it at the island. With a point limit it steers away from the balls once the score
/// reaches it, so a match ends unattended.
/// </summary>
public sealed class AutoplayBot
{
    private readonly int? _stopAtPoints;
    private readonly GameRandom _rng;
    private float _aimError;
    private int _lastScore = -1;
    private readonly List<MatchBall> _balls = new();
    private float _pointerX;
    private bool _hasPointer;

    /// <summary>World units per second the pointer may travel.</summary>
    public float MaxPointerSpeed { get; set; } = 30f;

    /// <summary>How far off the island's middle the bot may aim, as a share of the island's half width.</summary>
    public float AimSpread { get; set; } = 0.5f;

    public AutoplayBot(int? stopAtPoints, int seed = 7)
    {
        _stopAtPoints = stopAtPoints;
        _rng = new GameRandom(seed);
    }

    /// <summary>Writes this frame's pointer into the input frame before the host runs it.</summary>
    public void Fill(GameHost host, InputFrame frame)
    {
        var scene = host.CurrentScene;
        var cam = scene?.MainCamera;
        var match = scene?.FindComponent<IMatchInfo>();
        if (scene is null || cam is null || match is null || !match.IsMatchRunning) return;
        var paddle = scene.FindWithTag("Paddle");
        if (paddle is null) return;

        if (match.MatchScore != _lastScore)
        {
            _lastScore = match.MatchScore;
            _aimError = _rng.Range(-AimSpread, AimSpread);
        }
        var giveUp = _stopAtPoints is { } p && match.MatchScore >= p;
        var bounds = cam.ScreenBounds;
        var half = paddle.GetComponent<SpriteRenderer>()?.BoundsExtents.X ?? 0.5f;
        var target = giveUp ? GiveUpPlace(scene, paddle, bounds, half) : Aim(scene, match as IMatchCore, paddle, bounds);

        // A hand moves the pointer quickly but not instantly.
        var maxStep = MaxPointerSpeed * host.Time.unscaledDeltaTime;
        _pointerX = _hasPointer ? Mathf.MoveTowards(_pointerX, target, maxStep) : paddle.transform.position.X;
        _hasPointer = true;
        var screen = cam.WorldToScreenPoint(new Vector3(_pointerX, paddle.transform.position.Y, 0));
        var wasHeld = frame.MouseHeld;
        frame.MousePosition = new Vector2(screen.X, MathF.Max(4, screen.Y));
        frame.MouseHeld = true;
        // A fresh press restarts frozen time, as a player's tap does.
        if (!wasHeld || host.Time.timeScale == 0) frame.MouseDown = true;
    }

    /// <summary>Stand on the far side of the field from the next ball.</summary>
    private float GiveUpPlace(Scene scene, GameObject paddle, Vector2 bounds, float half)
    {
        var landing = NextLanding(scene, paddle.transform.position.Y, bounds, out _, out _);
        var x = landing?.X ?? 0;
        return x > 0 ? -bounds.X + half : bounds.X - half;
    }

    /// <summary>Where the paddle's centre should be when the next ball comes down.</summary>
    private float Aim(Scene scene, IMatchCore? core, GameObject paddle, Vector2 bounds)
    {
        var paddleX = paddle.transform.position.X;
        var paddleY = paddle.transform.position.Y;
        var landing = NextLanding(scene, paddleY, bounds, out _, out var ball);
        if (landing is not { } at) return paddleX;
        var col = paddle.GetComponent<CapsuleCollider2D>();
        var island = scene.FindWithTag("Island");
        if (ball?.rb is null || col is null || island is null || core is null) return at.X;
        var scale = paddle.transform.lossyScale;
        var r = col.size.Y * scale.Y / 2;
        var face = MathF.Max(col.size.X * scale.X / 2 - r, 0.01f);
        var half = paddle.GetComponent<SpriteRenderer>()?.BoundsExtents.X ?? face + r;
        var islandCol = island.GetComponent<CapsuleCollider2D>();
        var islandHalf = islandCol is null ? 0.5f : islandCol.size.X * island.transform.lossyScale.X / 2;
        var goal = island.transform.position.X + _aimError * islandHalf;
        // The ball meets the island's underside, a ball's radius below it.
        var islandY = island.transform.position.Y - (islandCol?.size.Y ?? 0.4f) * island.transform.lossyScale.Y / 2 - ball.Radius;
        var lean = col.crown * MathF.PI / 180;
        var arc = lean > 0 ? face / MathF.Sin(lean) : 0;
        var rise = lean > 0 ? arc * (1 - MathF.Cos(lean)) : 0;
        var limit = bounds.X - ball.Radius;
        var pos = ball.rb.position;
        var vel = ball.rb.velocity;

        // Try points along the face: the one whose bounce heads nearest the island wins; between
        // near equals, the point nearer the middle of the paddle (the safer catch).
        var best = at.X;
        var bestMiss = float.MaxValue;
        const int samples = 32;
        for (var i = 0; i <= samples; i++)
        {
            var d = face * (2f * i / samples - 1) * 0.95f;
            // The face's height there, and the way its normal leans (the ball's centre is a radius out).
            var top = lean > 0 ? r - rise / 2 + MathF.Sqrt(arc * arc - d * d) - arc * MathF.Cos(lean) : r;
            var tilt = lean > 0 ? MathF.Asin(Math.Clamp(d / (arc + ball.Radius), -1, 1)) : 0;
            var meetY = paddleY + top + ball.Radius / MathF.Cos(tilt);
            var t = (pos.Y - meetY) / -vel.Y;
            if (t < 0) continue;
            var straight = pos.X + vel.X * t;
            var x = Fold(straight, limit);
            var vx = ((int)MathF.Floor((straight + limit) / (2 * limit)) & 1) == 0 ? vel.X : -vel.X;
            var centre = x - d;
            if (MathF.Abs(centre) > bounds.X - half + 1e-3f) continue;
            var n = new Vector2(MathF.Sin(tilt), MathF.Cos(tilt));
            var v = new Vector2(vx, vel.Y);
            v -= 2 * Vector2.Dot(v, n) * n;
            v = MatchBall.Held(v, core.ballCurrentVelocity, ball.xVelocity, ball.yVelocity);
            if (v.Y <= 0) continue;
            var up = Fold(x + v.X * ((islandY - meetY) / v.Y), limit);
            // Flatter paths fold off more walls, and every fold adds to the error of the guess.
            var miss = MathF.Abs(up - goal) + 0.05f * MathF.Abs(d) / face + 0.1f * MathF.Abs(v.X / v.Y);
            if (miss < bestMiss) { bestMiss = miss; best = centre; }
        }
        return best;
    }

    /// <summary>The soonest ball to come down to the paddle: where it meets the paddle's height and how it moves then.</summary>
    private Vector2? NextLanding(Scene scene, float paddleY, Vector2 bounds, out Vector2 velocity, out MatchBall? which)
    {
        _balls.Clear();
        scene.FindComponents(_balls);
        var soonest = float.MaxValue;
        Vector2? landing = null;
        velocity = Vector2.Zero;
        which = null;
        MatchBall? lowest = null;
        foreach (var b in _balls)
        {
            if (!b.isActiveAndEnabled || !b.IsInPlay || b.rb is null) continue;
            var pos = b.rb.position;
            var v = b.rb.velocity;
            if (pos.Y < paddleY - 0.2f) continue;
            if (lowest is null || pos.Y < lowest.rb!.position.Y) lowest = b;
            if (v.Y >= -0.01f) continue;
            var contactY = paddleY + 0.17f + b.Radius;
            var t = (pos.Y - contactY) / -v.Y;
            if (t >= soonest) continue;
            soonest = t;
            var limit = bounds.X - b.Radius;
            var x = Fold(pos.X + v.X * t, limit);
            // Each fold off a wall turns the horizontal motion round.
            var folds = (int)MathF.Floor((pos.X + v.X * t + limit) / (2 * limit));
            var vx = folds % 2 == 0 ? v.X : -v.X;
            landing = new Vector2(x, contactY);
            velocity = new Vector2(vx, v.Y);
            which = b;
        }
        if (landing is null && lowest is not null)
        {
            // Nothing falling yet: wait under the lowest ball.
            which = null;
            return new Vector2(lowest.rb!.position.X, paddleY);
        }
        return landing;
    }

    /// <summary>Folds a straight-line x back into the field as the walls would.</summary>
    private static float Fold(float x, float limit)
    {
        if (limit <= 0) return 0;
        var period = 4 * limit;
        var u = ((x + limit) % period + period) % period;
        return u <= 2 * limit ? u - limit : 3 * limit - u;
    }
}
