using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game;

/// <summary>
/// Plays a match through the same mouse path a player uses: it holds the button in the lower third
/// and moves the pointer under where the next falling ball will meet the paddle. With a point limit
/// it steers away from the balls once the score reaches it, so a match ends unattended.
/// </summary>
public sealed class AutoplayBot
{
    private readonly int? _stopAtPoints;
    private readonly GameRandom _rng;
    private float _aimOffset;
    private int _lastScore = -1;
    private readonly List<Rigidbody2D> _bodies = new();
    private float _pointerX;
    private bool _hasPointer;

    /// <summary>World units per second the pointer may travel.</summary>
    public float MaxPointerSpeed { get; set; } = 30f;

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
            _aimOffset = _rng.Range(-0.35f, 0.35f);
        }
        var giveUp = _stopAtPoints is { } p && match.MatchScore >= p;
        var bounds = cam.ScreenBounds;
        var paddleY = paddle.transform.position.Y;
        var target = PredictLanding(scene, bounds, paddleY, out var found);
        if (!found) target = 0;
        var half = paddle.GetComponent<SpriteRenderer>()?.BoundsExtents.X ?? 0.5f;
        if (giveUp)
        {
            // Stand on the far side of the field from the ball.
            target = target > 0 ? -bounds.X + half : bounds.X - half;
        }
        else target += _aimOffset * half;

        // A hand moves the pointer quickly but not instantly.
        var maxStep = MaxPointerSpeed * host.Time.unscaledDeltaTime;
        _pointerX = _hasPointer ? Mathf.MoveTowards(_pointerX, target, maxStep) : paddle.transform.position.X;
        _hasPointer = true;
        var screen = cam.WorldToScreenPoint(new Vector3(_pointerX, paddleY, 0));
        var wasHeld = frame.MouseHeld;
        frame.MousePosition = ReplayGrid.Position(new Vector2(screen.X, MathF.Max(4, screen.Y)));
        frame.MouseHeld = true;
        // A fresh press restarts frozen time, as a player's tap does.
        if (!wasHeld || host.Time.timeScale == 0) frame.MouseDown = true;
    }

    private float PredictLanding(Scene scene, Vector2 bounds, float paddleY, out bool found)
    {
        _bodies.Clear();
        scene.FindComponents(_bodies);
        var best = float.MaxValue;
        var x = 0f;
        found = false;
        var lowestY = float.MaxValue;
        var lowestX = 0f;
        foreach (var rb in _bodies)
        {
            if (rb.bodyType != RigidbodyType2D.Dynamic || !rb.isActiveAndEnabled || !rb.gameObject.name.Contains("Ball")) continue;
            var pos = rb.position;
            var v = rb.velocity;
            if (pos.Y < paddleY - 0.2f) continue;
            if (pos.Y < lowestY) { lowestY = pos.Y; lowestX = pos.X; }
            if (v.Y >= -0.01f) continue;
            var t = (pos.Y - paddleY) / -v.Y;
            if (t >= best) continue;
            best = t;
            x = Reflect(pos.X + v.X * t, bounds.X - 0.15f);
            found = true;
        }
        if (!found && lowestY < float.MaxValue) { found = true; return lowestX; }
        return x;
    }

    /// <summary>Folds a straight-line x back into the field as the walls would.</summary>
    private static float Reflect(float x, float limit)
    {
        if (limit <= 0) return 0;
        var period = 4 * limit;
        var u = ((x + limit) % period + period) % period;
        return u <= 2 * limit ? u - limit : 3 * limit - u;
    }
}
