using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game.Match;

/// <summary>
/// Plays a match through the same mouse path a player uses: it holds the button in the lower third
/// and moves the pointer so the next falling ball meets the paddle at the point of its face that
/// the bounce rule sends at the island. With a point limit it steers away from the balls once the score
/// reaches it, so a match ends unattended.
/// </summary>
public sealed class AutoplayBot : IMatchHand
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
    public float AimSpread { get; set; } = 0.1f;

    public AutoplayBot(int? stopAtPoints, int seed = 7)
    {
        _stopAtPoints = stopAtPoints;
        _rng = new GameRandom(seed);
    }

    /// <summary>Writes this frame's pointer into the input frame before the host runs it.</summary>
    public void Fill(GameHost host, InputFrame frame)
    {
        if (!BotPath.Running(host, out var scene, out var cam, out var match, out var paddle)) return;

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
        BotPath.Hold(host, frame, cam, paddle, _pointerX);
    }

    /// <summary>Stand where no ball comes down: the place farthest from the balls' landings, the soonest weighing most.</summary>
    private float GiveUpPlace(Scene scene, GameObject paddle, Vector2 bounds, float half)
    {
        _balls.Clear();
        scene.FindComponents(_balls);
        var paddleY = paddle.transform.position.Y;
        var reach = bounds.X - half;
        var best = paddle.transform.position.X;
        var bestGap = float.MinValue;
        for (var i = 0; i <= 16; i++)
        {
            var x = -reach + 2 * reach * i / 16;
            var gap = float.MaxValue;
            foreach (var b in _balls)
            {
                if (!b.isActiveAndEnabled || !b.IsInPlay || b.rb is null || b.rb.position.Y < paddleY) continue;
                var v = b.rb.velocity;
                if (v.Y >= -0.01f) continue;
                // The sooner a ball comes down, the more it matters to be away from it: there is
                // time to step aside from the later ones.
                var t = (b.rb.position.Y - paddleY) / -v.Y;
                var landing = Fold(b.rb.position.X + v.X * t, bounds.X - b.Radius);
                gap = MathF.Min(gap, MathF.Abs(landing - x) + 3 * t);
            }
            if (gap > bestGap) { bestGap = gap; best = x; }
        }
        return best;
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
        var halfWidth = col.size.X * scale.X / 2;
        var half = paddle.GetComponent<SpriteRenderer>()?.BoundsExtents.X ?? halfWidth;
        var islandCol = island.GetComponent<CapsuleCollider2D>();
        var islandHalf = islandCol is null ? 0.5f : islandCol.size.X * island.transform.lossyScale.X / 2;
        var goal = island.transform.position.X + _aimError * islandHalf;
        // The ball meets the island's underside, a ball's radius below it.
        var islandY = island.transform.position.Y - (islandCol?.size.Y ?? 0.4f) * island.transform.lossyScale.Y / 2 - ball.Radius;
        var limit = bounds.X - ball.Radius;
        var pos = ball.rb.position;
        var vel = ball.rb.velocity;
        var s = core.Settings;
        // Where the ball meets the top face's height, and which way it moves sideways then.
        var meetY = paddleY + r + ball.Radius;
        var t = (pos.Y - meetY) / -vel.Y;
        if (t < 0) return at.X;
        var straight = pos.X + vel.X * t;
        var x = Fold(straight, limit);
        var vx = BotPath.FoldedVelocity(straight, limit, vel.X);

        // Try points along the face: the one whose bounce heads nearest the island wins; between
        // near equals, the point nearer the middle of the paddle (the safer catch).
        var best = at.X;
        var bestMiss = float.MaxValue;
        const int samples = 32;
        for (var i = 0; i <= samples; i++)
        {
            var d = halfWidth * (2f * i / samples - 1) * 0.9f;
            var centre = x - d;
            if (MathF.Abs(centre) > bounds.X - half + 1e-3f) continue;
            var aim = PaddleBounce.Aim(d, halfWidth, 0, s.paddleMotionAim);
            var v = PaddleBounce.Leave(aim, core.ballCurrentVelocity, ball.xVelocity, ball.yVelocity, s.paddleAimAngle, vx);
            var up = Fold(x + v.X * ((islandY - meetY) / v.Y), limit);
            // Among the bounces that reach the island, the steepest comes back soonest (and folds off
            // fewer walls, each fold adding to the error of the guess); the middle of the paddle is
            // the safer catch. With none reaching it, the nearest miss.
            var off = MathF.Abs(up - goal);
            var miss = off > islandHalf * 0.4f ? 10 + off : v.X * v.X / (v.Y * v.Y) + 0.2f * MathF.Abs(d) / halfWidth;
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
            var vx = BotPath.FoldedVelocity(pos.X + v.X * t, limit, v.X);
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

    private static float Fold(float x, float limit) => BotPath.Fold(x, limit);
}
