using System.Globalization;
using Velomire.Engine;
using Velomire.Game.Data;
using Velomire.Game.Rewards;
using Velomire.Game.Scenes;
using Velomire.Game.Shell;

namespace Velomire.Game.Screens;

/// <summary>
/// The result of the last match: score, best score and balance, a celebration for a new best,
/// the review prompt routine and the 30-star video button.
/// </summary>
public sealed class GameOver : RewardVideoScreen
{
    public UIText? gameOverScoreText;
    public UIText? bestScoreText;
    public UIText? lblNewScore;
    public UIText? totalStarText;
    public AudioClip? NewScoreSound;
    public UIParticleBurst? confettiAnimation;
    /// <summary>The gold ribbon behind the label that a new best pops up on (hidden otherwise).</summary>
    public Animator? newBestBadge;

    public DataService? dataService;

    private Action? onStartReward;
    private Action? actionRewardAdNotLoad;
    private bool _closed;

    /// <summary>True when this visit celebrated a new best (confetti, and the sound if sound is on).</summary>
    public bool Celebrated { get; private set; }

    protected override void Awake()
    {
        onStartReward = OnStarRewardEarned;
        actionRewardAdNotLoad = OnRewardAdLoadToFailed;
    }

    protected override void OnEnable()
    {
        EventManager.StartListening(EventManager.OnStarRewardEarned, onStartReward!);
        EventManager.StartListening(EventManager.OnRewardAdLoadToFailed, actionRewardAdNotLoad!);
    }

    protected override void OnDisable()
    {
        EventManager.StopListening(EventManager.OnStarRewardEarned, onStartReward!);
        EventManager.StopListening(EventManager.OnRewardAdLoadToFailed, actionRewardAdNotLoad!);
    }

    protected override void Start()
    {
        dataService = Progress.Data;
        var prefs = Host.Service<PreferenceStore>();
        var best = PreferenceRules.getBestScoreValue(prefs);
        var score = PreferenceRules.getScoreValue(prefs);
        if (PreferenceRules.IsNewScore(prefs))
        {
            if (lblNewScore is not null) lblNewScore.text = "new score";
            if (best >= 1)
            {
                // "new score" reads as "your score this time"; a real record says so.
                if (lblNewScore is not null) lblNewScore.text = "New best!";
                Celebrate();
            }
        }
        else if (lblNewScore is not null) lblNewScore.text = "score";

        if (gameOverScoreText is not null) gameOverScoreText.text = Digits(score);
        if (bestScoreText is not null) bestScoreText.text = "best " + Digits(best);

        if (IARManager.instance is { IsAlive: true } review) StartCoroutine(review.RequestReviews());
        SetTotalStars();
    }

    protected override void OnDestroy()
    {
        _closed = true;
        dataService = null; // the host's: it stays open
    }

    private ProgressData Progress => ProgressData.For(Host);

    private void Celebrate()
    {
        Celebrated = true;
        confettiAnimation?.Play();
        if (newBestBadge is not null)
        {
            newBestBadge.gameObject.SetActive(true);
            newBestBadge.SetTrigger("pop");
        }
        if (lblNewScore is not null)
        {
            // Larger, which the renderer also draws bold: a headline, not a caption.
            lblNewScore.color = Theme.Ink;
            lblNewScore.fontSize = 34;
        }
        // The fanfare obeys the sound switch like every other sound of the game.
        if (!PreferenceRules.IsSoundOn(Host.Service<PreferenceStore>())) return;
        var source = gameObject.AddComponent<AudioSource>();
        source.clip = NewScoreSound;
        source.Play();
    }

    private void SetTotalStars()
    {
        if (totalStarText is null || _closed) return;
        if (Progress.TotalStars("game-over balance") is { } total) totalStarText.text = Digits(total);
    }

    private void OnStarRewardEarned()
    {
        isRewardDefaultView(true);
        if (_closed) return;
        // Kept and written later when the database refuses it now: a watched advert is never lost.
        Progress.AddStars("game-over reward", KeptWriteRules.AdvertStars, PlayingStarTypeEnum.REWARDS_STARS);
        SetTotalStars();
    }

    private void OnRewardAdLoadToFailed() => isRewardDefaultView(true);

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
