namespace Velomire.Game.Platform;

/// <summary>One loaded rewarded advert; shown at most once.</summary>
public interface IRewardedAd
{
    bool CanShowAd();

    /// <summary>Shows it full screen; <paramref name="onUserEarnedReward"/> runs when it was watched to the end.</summary>
    void Show(Action<AdReward> onUserEarnedReward);

    event Action? OnAdFullScreenContentOpened;

    /// <summary>The player closed it, with or without the reward.</summary>
    event Action? OnAdFullScreenContentClosed;

    event Action<AdError>? OnAdFullScreenContentFailed;
}
