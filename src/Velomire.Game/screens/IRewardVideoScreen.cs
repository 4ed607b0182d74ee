using Velomire.Engine;

namespace Velomire.Game;

/// <summary>
/// A screen with the 30-star video button (Home, Game Over): the parts it switches between the
/// button's default and loading views, and the click the button sends it.
/// </summary>
public interface IRewardVideoScreen
{
    GameObject? vieoImage { get; set; }
    GameObject? simpleSpinner { get; set; }
    GameObject? rewardBigImage { get; set; }
    GameObject? rewardSmallImage { get; set; }
    Sprite? blueImage { get; set; }
    Sprite? grayImage { get; set; }
    void OnVideoAdClick();
}
