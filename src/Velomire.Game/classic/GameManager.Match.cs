using System.Collections;
using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game;

/// <summary>The classic match controller (this file); preferences, navigation and play services live in the other partial files.</summary>
public partial class GameManager : Component, IMatchInfo
{
    bool IMatchInfo.IsMatchRunning => isPlayerScreen && !_ending;
    int IMatchInfo.MatchScore => score;

    public static GameManager? instance { get => HostSlot<GameManager>.Value; set => HostSlot<GameManager>.Value = value; }

    // Set with the scene.
    public UIText? scoreText;
    public bool isPlayerScreen;
    public int levelUpThreshold = 5;
    public float initialBallSpeed = 4.5f;
    public float ballSpeedIncreaseFactor = 0.5f;
    public float maxBallSpeed = 9f;
    public float paddleScaleLimit = 0.5f;
    public float paddleScaleDecreaseFactor = 0.1f;
    public GameObject? ball;
    public Paddle? paddle;
    public Animator? sceneAnimator;
    public GameObject? reviveView;
    public Revive? reviveProgress;

    // Match state.
    public int score;
    public int currentLevel = 1;
    public float ballCurrentVelocity;
    public Vector2 ballSpeed;
    public float currentPaddleScale = 1;
    public List<Ball> allBalls = new();
    private Ball? _ballHitOnIsland;
    public bool isRevived;
    public readonly Hardness[] levelHardness = Hardness.LevelTable();

    /// <summary>The ball that last struck the island; absent once that ball is destroyed.</summary>
    public Ball? ballHitOnIsland
    {
        get => _ballHitOnIsland is not null && _ballHitOnIsland.IsAlive ? _ballHitOnIsland : null;
        set => _ballHitOnIsland = value;
    }


    protected override void Awake()
    {
        instance = this;
        currentPaddleScale = 1;
        ActivatePlayServices();
    }

    protected override void Start()
    {
        ballCurrentVelocity = initialBallSpeed;
        LogInToGooglePlay();
        if (isPlayerScreen) SpawnBallAfterDelay(1.0f);
    }

    protected override void Update() => HandleBackKey();

    public void ScoreUp()
    {
        score += 1;
        if (scoreText is not null) scoreText.text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (score % levelUpThreshold == 0) LevalUp();
    }

    public void LevalUp()
    {
        currentLevel += 1;
        Camera_Script.instance?.ChangeColor();
        if (currentLevel - 1 >= levelHardness.Length) return;
        var types = levelHardness[currentLevel - 1].types;
        if (types.Contains(LEVEL_HARDNESS.INCREASE_SPEED)) IncreaseBallSpeed();
        if (types.Contains(LEVEL_HARDNESS.SHORT_PADDLE)) ShortenPaddle();
        if (types.Contains(LEVEL_HARDNESS.ADD_BALL)) Invoke(SpawnBall, 0.3f);
    }

    private void IncreaseBallSpeed()
    {
        if (!(ballCurrentVelocity < maxBallSpeed)) return;
        foreach (var b in allBalls)
        {
            var v = b.rb!.velocity;
            if (v.Y < 0) ballSpeed.Y = -ballSpeedIncreaseFactor;
            else if (v.Y > 0) ballSpeed.Y = ballSpeedIncreaseFactor;
            b.rb.AddForce(new Vector2(ballSpeed.X, ballSpeed.Y));
        }
        ballCurrentVelocity += ballSpeedIncreaseFactor;
    }

    private void ShortenPaddle()
    {
        if (paddleScaleLimit < currentPaddleScale) currentPaddleScale -= paddleScaleDecreaseFactor;
        if (paddle is not null) paddle.transform.localScale = new Vector3(currentPaddleScale, currentPaddleScale, 1);
    }

    public void SpawnBall()
    {
        if (ball is null) return;
        var from = ballHitOnIsland;
        Ball copy;
        if (from is not null)
        {
            var p = from.rb!.position;
            copy = Instantiate(ball, new Vector3(p.X, p.Y, 0)).GetComponent<Ball>()!;
            copy.AddVelocity();
        }
        else
        {
            copy = Instantiate(ball, new Vector3(0, 2, 0)).GetComponent<Ball>()!;
            copy.StartBounce();
        }
        allBalls.Add(copy);
    }

    public void SpawnBallAfterDelay(float delay)
    {
        if (ball is null) return;
        var from = ballHitOnIsland;
        Ball copy;
        if (from is not null)
        {
            var p = from.rb!.position;
            copy = Instantiate(ball, new Vector3(p.X, p.Y, 0)).GetComponent<Ball>()!;
            StartCoroutine(AddVelocityToNewBall(copy, false, delay));
        }
        else
        {
            copy = Instantiate(ball, new Vector3(0, 2, 0)).GetComponent<Ball>()!;
            StartCoroutine(AddVelocityToNewBall(copy, true, delay));
        }
        allBalls.Add(copy);
    }

    private static IEnumerator AddVelocityToNewBall(Ball newBall, bool isFirstBall, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!newBall.IsAlive) yield break;
        if (isFirstBall) newBall.StartBounce();
        else newBall.AddVelocity();
    }

    public void GameOver()
    {
        if (allBalls.Count > 0) return;
        if (isRevived) ShowGameOver();
        else ShowReviveView();
    }

    private bool _ending;

    public void ShowGameOver()
    {
        // A second end in the same match (a countdown racing a last ball) must not report twice.
        if (_ending) return;
        _ending = true;
        ReportClassicScore(score);
        Log.Info("Show Game over");
        SetScoreValue(score);
        LoadScene("GameOver");
    }

    private void ShowReviveView()
    {
        reviveView?.SetActive(true);
        reviveProgress?.ShowReviveButton();
    }

    public void ReviveGame()
    {
        isRevived = true;
        reviveView?.SetActive(false);
        SpawnBallAfterDelay(1.0f);
    }

    public void OnTapRevive() => ReviveGame();
}
