using Velomire.Engine;
using Velomire.Game.Classic;
using Velomire.Game.Data;
using Velomire.Game.Rewards;
using Velomire.Game.Shell;

namespace Velomire.Game.Screens;

/// <summary>
/// Decides when the prize wheel may spin (the first spin of a period is free, the next four each
/// need a watched advert) and turns the landed slice into stars or power-ups.
/// </summary>
public sealed class WheelManagerScript : PrizeWheel
{
    public DataService? dataService;

    private Action? onSpinReward;
    private Action? actionRewardAdNotLoad;
    private bool _closed;

    /// <summary>
    /// A manager that has been destroyed but is still referenced counts as absent.
    /// </summary>
    private static GameManager? Manager => GameManager.instance is { IsAlive: true } gm ? gm : null;

    protected override void Awake()
    {
        // Held in fields so that StopListening is given the same delegates as StartListening. They
        // must exist before OnEnable runs.
        onSpinReward = OnSpinRewardEarned;
        actionRewardAdNotLoad = OnRewardAdLoadToFailed;
    }

    protected override void OnEnable()
    {
        EventManager.StartListening(EventManager.OnSpinRewardEarned, onSpinReward!);
        EventManager.StartListening(EventManager.OnRewardAdLoadToFailed, actionRewardAdNotLoad!);
    }

    protected override void OnDisable()
    {
        EventManager.StopListening(EventManager.OnSpinRewardEarned, onSpinReward!);
        EventManager.StopListening(EventManager.OnRewardAdLoadToFailed, actionRewardAdNotLoad!);
    }

    /// <summary>The slices' prizes in wheel order: stars, or a number of a power-up.</summary>
    private static readonly (int Amount, OnDemandPowerUpType? PowerUp)[] Prizes =
    [
        (10, null), (80, null), (3, OnDemandPowerUpType.onDemandWidePaddle), (60, null),
        (2, OnDemandPowerUpType.onDemandSlowBall), (40, null), (100, null), (20, null),
    ];

    /// <summary>The star prizes of the wheel.</summary>
    public static IReadOnlyList<int> StarPrizes { get; } = Prizes.Where(p => p.PowerUp is null).Select(p => p.Amount).ToArray();

    /// <summary>How many of a power-up its slice gives; 0 for one the wheel does not give.</summary>
    public static int PowerUpPrize(OnDemandPowerUpType type) => Prizes.FirstOrDefault(p => p.PowerUp == type).Amount;

    public override void OnFinishedSpin()
    {
        base.OnFinishedSpin();
        if (selectedItem is < 0 or >= 8) return;
        var (amount, powerUp) = Prizes[selectedItem];
        Log.Info("Dovrin: " + amount);
        // The prize and the spin it used are made together; one that cannot be kept leaves the spin unused.
        if (_closed || !Progress.AwardSpin("prize wheel", amount, powerUp, CountSpin)) return;
        PrizeScript.instance?.SetCompletedSpinStatus();
        if (powerUp is null) setStarCount();
    }

    public override void OnSpinButtonClick()
    {
        if (IsWheelSpinning()) return;
        // A count of 0 spins free, 1 to 4 go through an advert, and 5 or more are refused. Without
        // a manager the count is taken as 0.
        var n = Manager?.GetSpinCount() ?? 0;
        if (n > 4) return;
        if (n == 0)
        {
            base.OnSpinButtonClick();
            return;
        }
        var prize = PrizeScript.instance;
        // A visible spinner means a request is already under way, so repeated taps do not send
        // another.
        if (!RewardButtonViews.IsLoading(prize?.simpleSpinner))
            GoogleAdMobScript.instance?.NewRequestAndLoadRewardedAd(REWARD_TYPE.SPIN_REWARD, false);
        prize?.isSpinDefaultView(false);
    }

    protected override void Start()
    {
        base.Start();
        dataService = Progress.Data;
        setStarCount();
    }

    protected override void Update() => base.Update();

    protected override void OnDestroy()
    {
        // Stops later calls from writing a prize or updating the star text after the object is
        // gone.
        _closed = true;
        dataService = null; // the host's: it stays open
    }

    private ProgressData Progress => ProgressData.For(Host);

    /// <summary>Back button: home at once, without the leaving transition.</summary>
    public void OnBackClick() => Host.LoadScene(SceneNames.Home);

    public void setStarCount()
    {
        if (PrizeScript.instance is not { } prize || _closed) return;
        if (Progress.TotalStars("prize wheel balance") is { } total) prize.setStarText(total);
    }

    private void OnSpinRewardEarned()
    {
        PrizeScript.instance?.isSpinDefaultView(true);
        // Calls the base method directly: the override would see a count of 1 to 4 and ask for
        // another advert instead of spinning.
        base.OnSpinButtonClick();
    }

    /// <summary>
    /// Returns the button from its loading look, so that the next tap can request an advert again.
    /// </summary>
    private void OnRewardAdLoadToFailed() => PrizeScript.instance?.isSpinDefaultView(true);

    // The wheel's counters for one more spin; written with its prize.
    private void CountSpin()
    {
        var gm = Manager;
        if (gm is null) return;
        var n = gm.GetSpinCount();
        if (n == 0) gm.setFreeSpinDate(gm.NowText());
        gm.SetSpinCount(n + 1);
        if (n == 4) gm.SetMagicBoxTimerStartDate(gm.NowText());
    }
}
