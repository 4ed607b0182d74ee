/*
 * Claims the advert's single showing on the caller's thread, then opens the panel on the main
 * thread, at once or through the dispatcher's queue. Opened, closed and failed events pass through
 * the network's Deliver, so its main-thread setting decides whether handlers run immediately or in
 * a later update.
 */
namespace Velomire.Game.Platform;

/// <summary>An advert of the simulated network: shown once, as an <see cref="AdvertPanel"/> over the open scene.</summary>
public sealed class SimulatedRewardedAd : IRewardedAd
{
    private readonly SimulatedAdNetwork _network;
    private bool _shown;

    internal SimulatedRewardedAd(SimulatedAdNetwork network, string adUnitId, bool isHouseAd)
    {
        _network = network;
        AdUnitId = adUnitId;
        IsHouseAd = isHouseAd;
    }

    public string AdUnitId { get; }
    /// <summary>Promotes the game's own star store rather than a sponsor.</summary>
    public bool IsHouseAd { get; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => !_shown;

    public void Show(Action<AdReward> onUserEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        if (_shown)
        {
            _network.Deliver(() => OnAdFullScreenContentFailed?.Invoke(new AdError(1, "The advert has already been shown.")));
            return;
        }
        // Set before the scene is looked up, so a showing that ends in error 2 also uses up the
        // advert.
        _shown = true;
        _network.OnMainThread(() =>
        {
            var scene = _network.Host.CurrentScene;
            if (scene is null)
            {
                _network.Deliver(() => OnAdFullScreenContentFailed?.Invoke(new AdError(2, "No screen to show the advert on.")));
                return;
            }
            // The reward callback skips Deliver and runs as soon as the panel calls it, while the
            // closed event may wait in the queue.
            AdvertPanel.Open(scene, _network.Settings.countdownSeconds, IsHouseAd,
                () => onUserEarnedReward(new AdReward("reward", 1)),
                () => _network.Deliver(() => OnAdFullScreenContentClosed?.Invoke()));
            _network.Deliver(() => OnAdFullScreenContentOpened?.Invoke());
        });
    }
}
