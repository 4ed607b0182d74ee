/*
 * Supplies the classic mode's answers to the hooks of MatchController: ball template, paddle,
 * background, revive panel, score report and exit scene. Awake publishes the instance and
 * activates play services; Start then signs in and, on a player screen, schedules the first ball.
 * Per-frame work here is only the back key.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Match;
using Velomire.Game.Shell;

namespace Velomire.Game.Classic;

/// <summary>The classic match controller (this file); preferences, navigation and play services live in the other partial files.</summary>
public partial class GameManager : MatchController<Ball>
{
    public static GameManager? instance { get => HostSlot<GameManager>.Value; set => HostSlot<GameManager>.Value = value; }

    // Set with the scene.
    public GameObject? ball;
    public Paddle? paddle;
    protected override MatchPaddle? MatchPaddleObject => paddle;
    public Revive? reviveProgress;

    // Match state.
    public float currentPaddleScale = 1;

    protected override void Awake()
    {
        instance = this;
        currentPaddleScale = 1;
        ActivatePlayServices();
    }

    protected override void Start()
    {
        base.Start();
        LogInToGooglePlay();
        if (isPlayerScreen) SpawnBallAfterDelay(1.0f);
    }

    protected override void Update() => HandleBackKey();

    /// <summary>
    /// Null when no ball object is set or it carries no Ball component.
    /// </summary>
    protected override Ball? BallTemplate => ball?.GetComponent<Ball>();

    protected override void ChangeBackground() => Camera_Script.instance?.ChangeColor();

    protected override void ShortenPaddle()
    {
        // The limit is tested before the step and the result is not clamped: with a limit of 0.5
        // and a factor of 0.2, 0.6 becomes 0.4 and then stays there.
        if (paddleScaleLimit < currentPaddleScale) currentPaddleScale -= paddleScaleDecreaseFactor;
        if (paddle is not null) paddle.transform.localScale = new Vector3(currentPaddleScale, currentPaddleScale, 1);
    }

    public override void ShowReviveView()
    {
        reviveView?.SetActive(true);
        reviveProgress?.ShowReviveButton();
    }

    public void OnTapRevive() => ReviveGame();

    /// <summary>
    /// ReportClassicScore drops the score unless this manager's last sign-in succeeded.
    /// </summary>
    protected override void ReportScore() => ReportClassicScore(score);

    protected override void LeaveForGameOver() => LoadScene(SceneNames.GameOver);
}
