using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;

namespace Velomire.Game;

/// <summary>Builds "Settings": the sound and haptic switches.</summary>
public static class SettingsSceneBuilder
{
    public static void Build(Scene scene)
    {
        SceneKit.Camera(scene, Theme.ScreenBottom, 5);
        SceneKit.Backdrop(scene, Theme.ScreenTop, Theme.ScreenBottom);
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        ScreenKit.Header(scene, "Settings", gm.OnSettingBackClick);

        var card = ScreenKit.Card(scene, "SettingsCard", new Vector2(0, -40), new Vector2(440, 300));
        var settings = scene.CreateObject("Settings").AddComponent<SettingScript>();
        settings.sprite_sound_on = ToggleArt.On;
        settings.sprite_sound_off = ToggleArt.Off;
        settings.sprite_happticOn = ToggleArt.On;
        settings.sprite_happicOff = ToggleArt.Off;
        settings.ImgSound = Row(scene, card.transform, 0, "Sound", ArtPaths.UiSound, settings.OnSoundClick);
        settings.ImgHapptic = Row(scene, card.transform, 1, "Vibration", ArtPaths.UiHaptic, settings.OnHapticClick);
        gm.sceneAnimator = SceneKit.Transition(scene);
    }

    /// <summary>One switch row: icon, label and the tappable switch picture.</summary>
    private static UIImage Row(Scene scene, Transform card, int index, string label, string icon, Action onClick)
    {
        var y = 85 + index * 130;
        var iconObj = SceneKit.Element(scene, label + " Icon", card, new Vector2(0, 0), new Vector2(70, y), new Vector2(56, 56));
        var disc = SceneKit.Panel(iconObj, Theme.Violet, 28);
        disc.GetType();
        var glyph = SceneKit.Element(scene, label + " Glyph", iconObj.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
        glyph.AddComponent<UIImage>().sprite = SceneKit.Sprite(icon);
        SceneKit.Text(scene, label + " Label", card, new Vector2(0, 0), new Vector2(225, y), new Vector2(220, 56), label, 30, Theme.Ink, TextAlign.Left);
        var sw = SceneKit.Element(scene, label + " Switch", card, new Vector2(1, 0), new Vector2(-90, y), new Vector2(112, 60));
        var img = sw.AddComponent<UIImage>();
        sw.AddComponent<UIButton>().AddListener(onClick);
        return img;
    }
}
