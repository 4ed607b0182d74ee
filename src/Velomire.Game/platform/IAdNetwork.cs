namespace Velomire.Game.Platform;

/// <summary>The advertising service as the advert controller uses it.</summary>
public interface IAdNetwork
{
    /// <summary>When true, the service delivers its answers and advert events on the main thread.</summary>
    bool RaiseAdEventsOnMainThread { get; set; }

    void Initialize(Action<AdInitStatus> onComplete);

    /// <summary>Loads one rewarded advert; the answer carries the advert or an error.</summary>
    void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);

    /// <summary>The application went to the background or came back.</summary>
    event Action<AppState>? AppStateChanged;
}
