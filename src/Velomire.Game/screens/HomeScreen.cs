/*
 * Fills Home's labels from saved progress on waking, then keeps them current by two routes:
 * EventManager events, heard only while the component is enabled, and the ad network's app-state
 * event, held from Awake to OnDestroy. Start seeds the wheel's countdown from the game manager,
 * and Update only counts that number down and redraws it. Awake has to run before OnEnable,
 * because it creates the delegates that OnEnable registers.
 */
using System.Globalization;
using Velomire.Engine;
using Velomire.Game.Classic;
using Velomire.Game.Data;
using Velomire.Game.Platform;
using Velomire.Game.Rewards;
using Velomire.Game.Shell;

namespace Velomire.Game.Screens;

/// <summary>
/// The home screen's live parts: best score, star balance, the countdown of the wheel's wait after
/// the fifth spin, the 30-star video button, and the spin-period check on every return to the
/// foreground.
/// </summary>
public sealed class HomeScreen : RewardVideoScreen
{
    public UIText? bestScoreText;
    public UIText? totalStarText;
    public GameObject? timerTextObj;
    public UIText? timerText;

    public DataService? dataService;
    public bool isTimerRun;
    public double remainingSecond;
    private readonly CountdownLabel _countdown = new();

    private Action? onStartReward;
    private Action? actionRewardAdNotLoad;
    private IAdNetwork? _appStates;
    /// <summary>
    /// Set once in OnDestroy; from then on a late reward adds no stars and the balance label is
    /// left alone.
    /// </summary>
    private bool _closed;

    /// <summary>
    /// A manager that exists but is no longer alive reads as null, so callers need only one null
    /// check.
    /// </summary>
    private static GameManager? Manager => GameManager.instance is { IsAlive: true } gm ? gm : null;

    protected override void Awake()
    {
        Log.Info("Called OnAwake");
        dataService = Progress.Data;
        SetTotalStars();
        if (bestScoreText is not null) bestScoreText.text = Digits(getBestScoreValue());
        // Both delegates are kept in fields so that OnDisable hands back the same instances
        // OnEnable registered.
        onStartReward = OnStarRewardEarned;
        actionRewardAdNotLoad = OnRewardAdLoadToFailed;
        _appStates = AdServices.Network(Host);
        _appStates.AppStateChanged += OnAppStateChanged;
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
        setTimerView();
        if (!isTimerRun) return;
        var gm = Manager;
        // With no manager or no start date, remainingSecond stays 0 and Update leaves the label
        // untouched.
        if (gm?.GetMagicBoxTimerStartDate() is not { } start) return;
        remainingSecond = gm.SecondsLeftFrom(start);
    }

    protected override void Update()
    {
        // The guard is tested before the subtraction, so the last step can pass below zero: 0.010
        // s left less a 0.016 s frame sends -0.006 to the label once, and the next frame stops
        // here.
        if (!isTimerRun || remainingSecond <= 0) return;
        remainingSecond -= Time.deltaTime;
        setSurprizeBoxTimer();
    }

    protected override void OnDestroy()
    {
        if (_appStates is not null) _appStates.AppStateChanged -= OnAppStateChanged;
        _closed = true;
        dataService = null; // the host's: it stays open
    }

    private ProgressData Progress => ProgressData.For(Host);

    public int getBestScoreValue() => PreferenceRules.getBestScoreValue(Host.Service<PreferenceStore>());

    public void setSurprizeBoxTimer() => _countdown.Show(timerText, remainingSecond);

    private void SetTotalStars()
    {
        if (totalStarText is null || _closed) return;
        // A null total leaves the label's previous text in place instead of showing 0.
        if (Progress.TotalStars("home balance") is { } total) totalStarText.text = Digits(total);
    }

    private void setTimerView()
    {
        isTimerRun = Manager?.isMagicBoxTimerRun() ?? false;
        timerTextObj?.SetActive(isTimerRun);
    }

    private void OnAppStateChanged(AppState state)
    {
        Log.Info("App State changed to : " + state);
        if (state != AppState.Foreground) return;
        var gm = Manager;
        if (gm is not null && gm.IsSpinReset()) gm.SetSpinCount(0);
        setTimerView();
    }

    private void OnStarRewardEarned()
    {
        isRewardDefaultView(true);
        if (_closed) return;
        // Kept and written later when the database refuses it now: a watched advert is never lost.
        Progress.AddStars("home reward", KeptWriteRules.AdvertStars, PlayingStarTypeEnum.REWARDS_STARS);
        // Reads the total again instead of adding to the number on screen, so the label follows
        // what Progress reports.
        SetTotalStars();
    }

    private void OnRewardAdLoadToFailed() => isRewardDefaultView(true);

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
