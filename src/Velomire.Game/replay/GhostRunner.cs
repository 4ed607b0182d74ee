using Velomire.Engine;
using Velomire.Game.Config;

namespace Velomire.Game.Replay;

/// <summary>
/// A recorded run raced beside the player's match: its own <see cref="ReplaySession"/> (own host, own
/// throwaway data folder) stepped on its recorded frame times so its game time keeps pace with the
/// match's, and its paddle and balls drawn faintly behind the player's. It only reads the player's
/// clock: nothing of the match depends on it.
/// </summary>
public sealed class GhostRunner : Component, IWorldDrawable
{
    /// <summary>Above the backdrop and island, under the player's paddle (8) and balls (10).</summary>
    public const int DrawOrder = 5;
    public const float Alpha = 0.38f;
    // A cool wash, so a ghost over the player's own paddle or ball still reads as the other run.
    private static readonly Color Wash = new(0.72f, 0.84f, 1f, Alpha);
    /// <summary>Frames the ghost may take in one of the match's to catch up (a slower recorded frame rate); a frozen frame costs little and is not counted.</summary>
    private const int MaxStepsPerFrame = 4;
    private const int MaxFrozenStepsPerFrame = 60;

    private ReplaySession? _session;
    private double _matchStart, _ghostStart;
    private SpriteRenderer? _paddle;
    private readonly Dictionary<Sprite, Sprite> _ownSprites = new();

    public int GhostScore { get; private set; }
    /// <summary>What the raced run came to: the score to beat.</summary>
    public int RunScore => _runScore;
    private int _runScore;
    /// <summary>The ghost's final score once its run is over; null while it plays.</summary>
    public int? FinalScore { get; private set; }
    public int BallsInPlay { get; private set; }
    /// <summary>Frames of the recorded run played so far.</summary>
    public int FramesPlayed => _session?.FramesPlayed ?? 0;
    /// <summary>Raised when the ghost's last ball falls (its score then).</summary>
    public event Action<int>? LostLastBall;

    int IWorldDrawable.SortingOrder => DrawOrder;

    /// <summary>Adds the ghost of <paramref name="file"/> to a match scene just built.</summary>
    public static GhostRunner Add(Scene scene, ReplayFile file, GameConfig config)
    {
        var o = scene.CreateObject("Ghost");
        var runner = o.AddComponent<GhostRunner>();
        runner._runScore = file.Header.FinalScore;
        runner._matchStart = scene.Host.Time.time;
        // Set up on a spare core (a host of its own touches nothing of this one): the match does not
        // wait for it, and the ghost catches up on the frames it missed, most of them the wait for the first touch.
        runner._making = Task.Run(() => new ReplaySession(file, config));
        GhostLabel.Add(scene, runner);
        return runner;
    }

    private Task<ReplaySession>? _making;

    /// <summary>True once the ghost's session is set up and racing.</summary>
    public bool Ready => TakeSession();

    /// <summary>Waits for the set-up (tests, which step no frame before it is ready).</summary>
    public bool WaitReady()
    {
        try { _making?.Wait(); } catch (AggregateException) { }
        return TakeSession();
    }

    private bool TakeSession()
    {
        if (_session is not null) return true;
        if (_making is not { IsCompleted: true } made) return false;
        _making = null;
        if (!made.IsCompletedSuccessfully)
        {
            Log.Info($"ghost: not raced ({made.Exception?.InnerException?.Message})");
            return false;
        }
        _session = made.Result;
        _ghostStart = _session.Host.Time.time;
        return true;
    }

    protected override void Update()
    {
        if (!TakeSession() || _session!.Finished) return;
        // The ghost plays up to the match's game time: one frame a frame when both run at one rate,
        // and one frame a frame while both clocks stand still (the wait for the first touch).
        var target = Time.time - _matchStart;
        for (int moving = 0, frozen = 0, steps = 0; moving < MaxStepsPerFrame && frozen < MaxFrozenStepsPerFrame; steps++)
        {
            var before = _session.Host.Time.time - _ghostStart;
            if (before > target || (before == target && steps > 0)) break;
            if (!_session.Step()) break;
            if (_session.Host.Time.time - _ghostStart > before) moving++;
            else frozen++;
        }
        Observe();
    }

    private void Observe()
    {
        var match = _session!.Match;
        if (match is null) return;
        GhostScore = match.MatchScore;
        var balls = match.BallsInPlay.Count;
        if (BallsInPlay > 0 && balls == 0) LostLastBall?.Invoke(GhostScore);
        BallsInPlay = balls;
        if (_session.Finished) FinalScore = GhostScore;
        _paddle ??= _session.Host.CurrentScene?.Find("Paddle")?.GetComponent<SpriteRenderer>();
    }

    public void Draw(DrawContext ctx)
    {
        if (_session?.Match is not { } match || FinalScore is not null) return;
        if (_paddle is { IsAlive: true }) DrawFaint(ctx, _paddle);
        var balls = match.BallsInPlay;
        for (var i = 0; i < balls.Count; i++)
            if (balls[i] is { IsAlive: true } b && b.GetComponent<SpriteRenderer>() is { } sr) DrawFaint(ctx, sr);
    }

    private void DrawFaint(DrawContext ctx, SpriteRenderer sr)
    {
        if (sr.sprite is not { } sprite || !sr.visible || !sr.gameObject.activeInHierarchy) return;
        var p = ctx.WorldToScreen(sr.transform.position);
        var size = sr.BoundsSize * ctx.PixelsPerUnit;
        ctx.Renderer.DrawSprite(Own(sprite), p.X, p.Y, size.X, size.Y, -sr.transform.rotation, new Color(sr.color.r * Wash.r, sr.color.g * Wash.g, sr.color.b * Wash.b, sr.color.a * Wash.a));
    }

    /// <summary>The player's host's copy of the picture, so the window draws it from the textures it already has.</summary>
    private Sprite Own(Sprite ghost)
    {
        if (_ownSprites.TryGetValue(ghost, out var own)) return own;
        own = Host.Resources.LoadSprite(ghost.name) ?? ghost;
        _ownSprites[ghost] = own;
        return own;
    }

    protected override void OnDestroy()
    {
        _session?.Dispose();
        _session = null;
        // A set-up still under way is closed when it is done.
        _making?.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
        _making = null;
    }
}
