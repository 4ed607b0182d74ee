using System.Collections;
using System.Globalization;
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Classic;
using Velomire.Game.Config;
using Velomire.Game.Shell;

namespace Velomire.Game.Match;

/// <summary>
/// The match rules both modes share: launching and relaunching balls, scoring and the level-up
/// schedule with its speed, paddle and extra-ball steps, the lost last ball, the revive and the
/// end of the match. Each mode's controller adds its own steps through the hooks.
/// </summary>
public abstract class MatchController<TBall> : Component, IMatchCore, IMatchInfo where TBall : MatchBall
{
    /// <summary>The mode's tuning; the builder hands over a copy that belongs to this match.</summary>
    public MatchSettings settings = new();

    // Set with the scene.
    public bool isPlayerScreen;
    public UIText? scoreText;
    public Animator? sceneAnimator;
    public GameObject? reviveView;

    public int levelUpThreshold { get => settings.levelUpThreshold; set => settings.levelUpThreshold = value; }
    public float initialBallSpeed { get => settings.initialBallSpeed; set => settings.initialBallSpeed = value; }
    public float ballSpeedIncreaseFactor { get => settings.ballSpeedIncreaseFactor; set => settings.ballSpeedIncreaseFactor = value; }
    public float maxBallSpeed { get => settings.maxBallSpeed; set => settings.maxBallSpeed = value; }
    public float paddleScaleLimit { get => settings.paddleScaleLimit; set => settings.paddleScaleLimit = value; }
    public float paddleScaleDecreaseFactor { get => settings.paddleScaleDecreaseFactor; set => settings.paddleScaleDecreaseFactor = value; }

    // Match state.
    public int score;
    public int currentLevel = 1;
    public float ballCurrentVelocity;
    public Vector2 ballSpeed;
    public List<TBall> allBalls = new();
    private TBall? _ballHitOnIsland;
    public bool isRevived;
    public readonly Hardness[] levelHardness = Hardness.LevelTable();
    private bool _ending;

    /// <summary>The ball that last struck the island; absent once that ball has left the scene.</summary>
    public TBall? ballHitOnIsland
    {
        get => _ballHitOnIsland is not null && _ballHitOnIsland.IsAlive ? _ballHitOnIsland : null;
        set => _ballHitOnIsland = value;
    }

    /// <summary>True once the result is being written: the scene is on its way out.</summary>
    protected bool IsEnding => _ending;

    bool IMatchInfo.IsMatchRunning => isPlayerScreen && !_ending;
    int IMatchInfo.MatchScore => score;
    IReadOnlyList<MatchBall> IMatchInfo.BallsInPlay => allBalls;
    float IMatchCore.ballCurrentVelocity => ballCurrentVelocity;
    MatchSettings IMatchCore.Settings => settings;
    CapsuleCollider2D? IMatchCore.PaddleCollider => _paddleCollider ??= MatchPaddleObject?.GetComponent<CapsuleCollider2D>();
    private CapsuleCollider2D? _paddleCollider;

    /// <summary>The mode's paddle.</summary>
    protected abstract MatchPaddle? MatchPaddleObject { get; }
    MatchBall? IMatchCore.LastScorer => ballHitOnIsland;

    void IMatchCore.StruckIsland(MatchBall ball)
    {
        ballHitOnIsland = (TBall)ball;
        ScoreUp();
    }

    void IMatchCore.BallLeft(MatchBall ball)
    {
        allBalls.RemoveAll(b => b == ball);
        GameOver();
    }

    // ---- the mode's parts ----

    /// <summary>Shifts the mode's background colour.</summary>
    protected abstract void ChangeBackground();

    /// <summary>The mode's paddle step at a shortening level.</summary>
    protected abstract void ShortenPaddle();

    /// <summary>Starts the mode's revive offer (or ends the match when it cannot be offered).</summary>
    public abstract void ShowReviveView();

    /// <summary>Reports the score to the mode's leaderboard.</summary>
    protected abstract void ReportScore();

    protected virtual void OnPoint() { }
    protected virtual void AfterPoint() { }
    protected virtual void OnLevelUp() { }
    /// <summary>The mode's results besides the score (the arcade's stars).</summary>
    protected virtual void WriteMatchResult() { }
    /// <summary>Just before a match without a revive left ends.</summary>
    protected virtual void BeforeEnd() { }
    protected abstract void LeaveForGameOver();

    // ---- start ----

    protected override void Start()
    {
        ballCurrentVelocity = initialBallSpeed;
        if (BallTemplate is { } t) t.match = this;
    }

    /// <summary>The mode's ball that every new ball is copied from.</summary>
    protected abstract TBall? BallTemplate { get; }

    /// <summary>A new ball at rest at a point, copied from the template, which carries this match, so the copy wakes knowing it; null without a template.</summary>
    protected TBall? NewBall(Vector3 at)
    {
        if (BallTemplate is not { } template) return null;
        template.match = this;
        return Instantiate(template.gameObject, at).GetComponent<TBall>();
    }

    /// <summary>Where a ball that copies no other ball is placed.</summary>
    protected Vector3 LaunchPosition => new(settings.launchX, settings.launchY, 0);

    public void SpawnBallAfterDelay(float delay)
    {
        var from = ballHitOnIsland;
        var copied = from is not null && from.IsInPlay;
        var copy = NewBall(copied ? At(from!) : LaunchPosition);
        if (copy is null) return;
        StartCoroutine(AddVelocityToNewBall(copy, !copied, delay));
        allBalls.Add(copy);
    }

    public IEnumerator AddVelocityToNewBall(TBall newBall, bool isFirstBall, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!newBall.IsAlive) yield break;
        if (isFirstBall) newBall.StartBounce();
        else newBall.AddVelocity();
    }

    /// <summary>
    /// An extra ball: it copies a ball in play and leaves against the last scorer; with no scorer
    /// in play it starts at the launch position. A lost ball waiting to leave is never copied.
    /// </summary>
    public void SpawnBall()
    {
        var scorer = ballHitOnIsland;
        var from = scorer is not null && scorer.IsInPlay ? SpawnSource(scorer) : null;
        var copy = NewBall(from is not null ? At(from) : LaunchPosition);
        if (copy is null) return;
        if (from is not null) copy.AddVelocity();
        else copy.StartBounce();
        allBalls.Add(copy);
    }

    /// <summary>The ball an extra ball copies, the last scorer being in play; classic copies the scorer itself.</summary>
    protected virtual TBall? SpawnSource(TBall scorer) => scorer;

    /// <summary>A ball in play picked as the arcade picks (never the newest of two or more), or null when none is.</summary>
    protected TBall? PickInPlay()
    {
        var inPlay = allBalls.FindAll(b => b.IsInPlay);
        if (inPlay.Count == 0) return null;
        return inPlay[inPlay.Count > 1 ? Host.Random.Range(0, inPlay.Count - 1) : 0];
    }

    protected static Vector3 At(MatchBall b)
    {
        var p = b.rb!.position;
        return new Vector3(p.X, p.Y, 0);
    }

    // ---- points and levels ----

    public void ScoreUp()
    {
        score += 1;
        OnPoint();
        if (scoreText is not null) scoreText.text = score.ToString(CultureInfo.InvariantCulture);
        if (score % levelUpThreshold == 0) LevalUp();
        AfterPoint();
    }

    public void LevalUp()
    {
        currentLevel += 1;
        ChangeBackground();
        OnLevelUp();
        if (currentLevel - 1 >= levelHardness.Length) return;
        var types = levelHardness[currentLevel - 1].types;
        if (types.Contains(LEVEL_HARDNESS.INCREASE_SPEED)) IncreaseBallSpeed();
        if (types.Contains(LEVEL_HARDNESS.SHORT_PADDLE)) ShortenPaddle();
        if (types.Contains(LEVEL_HARDNESS.ADD_BALL)) Invoke(SpawnBall, 0.3f);
    }

    public void IncreaseBallSpeed()
    {
        if (!(ballCurrentVelocity < maxBallSpeed)) return;
        foreach (var b in allBalls)
        {
            var vy = b.rb!.velocity.Y;
            if (vy < 0) ballSpeed.Y = -ballSpeedIncreaseFactor;
            else if (vy > 0) ballSpeed.Y = ballSpeedIncreaseFactor;
            // A lost ball waits out its half second at rest.
            if (b.IsLost) continue;
            b.rb.AddForce(new Vector2(ballSpeed.X, ballSpeed.Y));
        }
        ballCurrentVelocity += ballSpeedIncreaseFactor;
    }

    /// <summary>Sets the shared speed and holds every ball to it at once.</summary>
    public void SetBallVeloctity(float veloCity)
    {
        ballCurrentVelocity = veloCity;
        foreach (var b in allBalls) b.FixBallDirection();
    }

    // ---- the end ----

    /// <summary>A lost ball calls this once it has left <see cref="allBalls"/>.</summary>
    public void GameOver()
    {
        if (allBalls.Count > 0) return;
        if (!isRevived) ShowReviveView();
        else EndWithoutRevive();
    }

    /// <summary>No revive (left, or affordable): the match ends now.</summary>
    protected void EndWithoutRevive()
    {
        BeforeEnd();
        ShowGameOver();
    }

    public void ReviveGame()
    {
        isRevived = true;
        reviveView?.SetActive(false);
        SpawnBallAfterDelay(1.0f);
    }

    public void ShowGameOver()
    {
        // The countdown and a last ball can both end the match; the result is written once.
        if (_ending) return;
        _ending = true;
        ReportScore();
        WriteMatchResult();
        Log.Info("Show Game over");
        PreferenceRules.SetScoreValue(Host.Service<PreferenceStore>(), score);
        LeaveForGameOver();
    }
}
