/*
 * Puts rules for free and advert spins in front of the base wheel and pays out the slice it lands
 * on. OnSpinButtonClick either spins at once or requests a rewarded advert, in which case the spin
 * starts later from OnSpinRewardEarned. When the wheel stops, the base Update calls
 * OnFinishedSpin, which maps selectedItem to a prize. Only a prize that was saved advances the
 * spin count, which GameManager holds, while PrizeScript shows the results.
 */
using Velomire.Engine;

namespace Velomire.Game;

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

    public override void OnFinishedSpin()
    {
        base.OnFinishedSpin();
        // The case numbers are positions in the prizes list, so reordering the slices means
        // reordering these cases. An index without a case pays nothing and does not use up a spin.
        switch (selectedItem)
        {
            case 0: AddPlayingStar(10); break;
            case 1: AddPlayingStar(80); break;
            case 2: AddPowerUp(3, OnDemandPowerUpType.onDemandWidePaddle); break;
            case 3: AddPlayingStar(60); break;
            case 4: AddPowerUp(2, OnDemandPowerUpType.onDemandSlowBall); break;
            case 5: AddPlayingStar(40); break;
            case 6: AddPlayingStar(100); break;
            case 7: AddPlayingStar(20); break;
        }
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

    private void AddPlayingStar(int star)
    {
        Log.Info("Dovrin: " + star);
        // A prize that was not written leaves the spin unused.
        if (_closed || !Progress.Try("prize wheel stars", d => d.addPlayingStar(star, PlayingStarTypeEnum.SPIN_STARS))) return;
        // Reached only after the stars were written; the balance is then read again for display.
        setSpinStatus();
        setStarCount();
    }

    private void AddPowerUp(int count, OnDemandPowerUpType type)
    {
        Log.Info("Dovrin: " + count);
        if (_closed || !Progress.Try("prize wheel power-up", d => d.addOnDemandPowerUp(OnDemandSource.spinner, type, count, 0, ""))) return;
        setSpinStatus();
    }

    private void setSpinStatus()
    {
        var gm = Manager;
        if (gm is null) return;
        // Both checks below use the count from before this spin. 0 means the free spin was just
        // used and its date is stored; 4 means this was the fifth, which raises the count to 5,
        // blocks further spins and stores the magic box start time.
        var n = gm.GetSpinCount();
        if (n == 0) gm.setFreeSpinDate(gm.NowText());
        gm.SetSpinCount(n + 1);
        PrizeScript.instance?.SetCompletedSpinStatus();
        if (n == 4) gm.SetMagicBoxTimerStartDate(gm.NowText());
    }
}
