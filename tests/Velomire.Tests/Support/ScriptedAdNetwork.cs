/*
 * Holds each advert request until the test answers it with Fill or NoFill. Callbacks and events
 * run directly on the calling thread, so the test alone decides the order of load, show, reward
 * and close.
 */
using Velomire.Game;

namespace Velomire.Tests;

/// <summary>An advertising network the test answers by hand: each load waits until the test fills it or reports no fill.</summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    /// <summary>
    /// Only stored here; events are raised on the caller's thread whatever its value.
    /// </summary>
    public bool RaiseAdEventsOnMainThread { get; set; }
    public List<(string Unit, Action<IRewardedAd?, AdError?> Answer)> Loads { get; } = new();

    public event Action<AppState>? AppStateChanged;

    public void Initialize(Action<AdInitStatus> onComplete) => onComplete(new AdInitStatus(true, "scripted"));

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        Loads.Add((adUnitId, onLoaded));

    /// <summary>
    /// The index follows the order of requests, and answered loads stay in the list, so the second
    /// request is 1 even after the first was filled.
    /// </summary>
    public ScriptedAd Fill(int load = 0)
    {
        var ad = new ScriptedAd();
        Loads[load].Answer(ad, null);
        return ad;
    }

    public void NoFill(int load = 0) => Loads[load].Answer(null, new AdError(3, "No fill."));

    public void Raise(AppState state) => AppStateChanged?.Invoke(state);
}

/// <summary>An advert the test plays: earn the reward, close it, or fail to show it.</summary>
public sealed class ScriptedAd : IRewardedAd
{
    private Action<AdReward>? _earned;

    public int ShowCount { get; private set; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>
    /// An advert can be shown once; after Show this turns false.
    /// </summary>
    public bool CanShowAd() => ShowCount == 0;

    public void Show(Action<AdReward> onUserEarnedReward)
    {
        ShowCount++;
        _earned = onUserEarnedReward;
        OnAdFullScreenContentOpened?.Invoke();
    }

    /// <summary>
    /// Does nothing before Show has supplied the reward callback.
    /// </summary>
    public void Earn() => _earned?.Invoke(new AdReward("reward", 1));

    public void Close() => OnAdFullScreenContentClosed?.Invoke();

    public void FailToShow() => OnAdFullScreenContentFailed?.Invoke(new AdError(1, "cannot show"));

    public void WatchToTheEnd()
    {
        // The reward comes before the close, so a close handler can already see it as earned.
        Earn();
        Close();
    }
}
