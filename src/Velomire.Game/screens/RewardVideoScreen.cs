using Velomire.Engine;
using Velomire.Game.Rewards;

namespace Velomire.Game.Screens;

/// <summary>
/// A screen with the 30-star video button (Home, Game Over): the parts it switches between the
/// button's default and loading views, and what a click on it does.
/// </summary>
public abstract class RewardVideoScreen : Component
{
    public GameObject? vieoImage;
    public GameObject? simpleSpinner;
    public GameObject? rewardBigImage;
    public GameObject? rewardSmallImage;
    public Sprite? blueImage;
    public Sprite? grayImage;

    public void OnVideoAdClick()
    {
        if (!RewardButtonViews.IsLoading(simpleSpinner))
            GoogleAdMobScript.instance?.NewRequestAndLoadRewardedAd(REWARD_TYPE.STAR_REWARD, false);
        isRewardDefaultView(false);
    }

    protected void isRewardDefaultView(bool isDefault) =>
        RewardButtonViews.Apply(isDefault, simpleSpinner, vieoImage, rewardBigImage, rewardSmallImage, blueImage, grayImage);
}
