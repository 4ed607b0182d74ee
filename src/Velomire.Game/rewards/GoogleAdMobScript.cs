using Velomire.Engine;
using Velomire.Game.Platform;
using Velomire.Game.Shell;

namespace Velomire.Game.Rewards;

/// <summary>
/// Loads one rewarded advert per request, shows it as soon as it has loaded and announces the
/// outcome on the event bus, always from the main thread.
/// </summary>
public sealed class GoogleAdMobScript : Component
{
    public static GoogleAdMobScript? instance { get => HostSlot<GoogleAdMobScript>.Value; set => HostSlot<GoogleAdMobScript>.Value = value; }

    /// <summary>Kind of the latest request; read when its answer arrives, not when it was made.</summary>
    public REWARD_TYPE RewardType;
    public bool isFromArcade;

    private MainThreadDispatcher? _dispatcher;
    private IAdNetwork? _ads;

    private MainThreadDispatcher Dispatcher => _dispatcher ??= MainThreadDispatcher.Initialize(Host);
    private IAdNetwork Ads => _ads ??= AdServices.Network(Host);

    protected override void Awake()
    {
        instance = this;
        _dispatcher = MainThreadDispatcher.Initialize(Host);
    }

    protected override void Start()
    {
        Ads.RaiseAdEventsOnMainThread = true;
        // Nobody waits for this: a request made before it completes is sent like any other.
        Ads.Initialize(_ => { });
    }

    public void NewRequestAndLoadRewardedAd(REWARD_TYPE rewardAdType, bool isFromArcade)
    {
        Log.Info("Requesting Rewarded ad.");
        RewardType = rewardAdType;
        this.isFromArcade = isFromArcade;
        string? adUnitId = rewardAdType switch
        {
            REWARD_TYPE.STAR_REWARD => Utility.StarRewardAdId(),
            REWARD_TYPE.SPIN_REWARD => Utility.SpinRewardAdId(),
            _ => null,
        };
        if (adUnitId is null)
        {
            Log.Info("Rewarded ad: no advert unit for " + rewardAdType);
            rewardAdFailedToLoad();
            return;
        }
        Ads.LoadRewardedAd(adUnitId, CreateAdRequest(), OnRewardedAdLoaded);
    }

    private static AdRequest CreateAdRequest() => new();

    private void OnRewardedAdLoaded(IRewardedAd? ad, AdError? error)
    {
        // An answer from the SDK's own thread is judged on the main loop, where the screen on view
        // cannot change between the check and the showing.
        if (!Dispatcher.IsMainThread)
        {
            Dispatcher.Enqueue(() => OnRewardedAdLoaded(ad, error));
            return;
        }
        if (ad is null || error is not null || !ad.CanShowAd())
        {
            Log.Info("Rewarded ad failed to load an ad with error : " + (error?.ToString() ?? "no advert"));
            rewardAdFailedToLoad();
            return;
        }
        // The marker of a scene that has gone counts as no marker: no match and no wheel on screen.
        var marker = CommonManagerScript.instance;
        var live = marker is not null && marker.IsAlive;
        if (RewardType == REWARD_TYPE.STAR_REWARD && live && marker!.isPlayerScreen) return;
        if (RewardType == REWARD_TYPE.SPIN_REWARD && !(live && marker!.isPrizeScreen)) return;

        // An advert closed before its reward, or one that cannot be shown, reports a failure so
        // the asking button leaves its loading view.
        var rewarded = false;
        ad.OnAdFullScreenContentClosed += () =>
        {
            if (!rewarded) rewardAdFailedToLoad();
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            Log.Info("Rewarded ad failed to show: " + e);
            rewardAdFailedToLoad();
        };
        ad.Show(_ =>
        {
            rewarded = true;
            OnRewardSuccess();
        });
    }

    public void OnRewardSuccess()
    {
        Dispatcher.Enqueue(() =>
        {
            if (RewardType == REWARD_TYPE.SPIN_REWARD) EventManager.TriggerEvent(EventManager.OnSpinRewardEarned);
            else if (RewardType == REWARD_TYPE.STAR_REWARD) EventManager.TriggerEvent(EventManager.OnStarRewardEarned);
        });
    }

    private void rewardAdFailedToLoad()
    {
        Dispatcher.Enqueue(() =>
        {
            if (RewardType is REWARD_TYPE.STAR_REWARD or REWARD_TYPE.SPIN_REWARD)
                EventManager.TriggerEvent(EventManager.OnRewardAdLoadToFailed);
        });
    }
}
