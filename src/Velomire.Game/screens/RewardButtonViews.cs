using Velomire.Engine;

namespace Velomire.Game.Screens;

/// <summary>
/// The two looks every reward button shares: the default view (video icon, blue) and the loading
/// view (spinner, grey). The spinner showing is also the sign that an advert is on its way.
/// </summary>
public static class RewardButtonViews
{
    public static void Apply(bool isDefault, GameObject? simpleSpinner, GameObject? vieoImage,
        GameObject? rewardBigImage, GameObject? rewardSmallImage, Sprite? blueImage, Sprite? grayImage)
    {
        simpleSpinner?.SetActive(!isDefault);
        vieoImage?.SetActive(isDefault);
        SetLook(rewardBigImage, isDefault ? blueImage : grayImage);
        SetLook(rewardSmallImage, isDefault ? blueImage : grayImage);
    }

    public static bool IsLoading(GameObject? simpleSpinner) => simpleSpinner is not null && simpleSpinner.activeSelf;

    private static void SetLook(GameObject? holder, Sprite? look)
    {
        var image = holder?.GetComponent<UIImage>();
        if (image is not null) image.sprite = look;
    }
}
