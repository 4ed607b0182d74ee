/*
 * Assembles the settings screen: a backdrop, a header and one card whose rows are stacked
 * downwards from its top edge by index. Build creates a script component for each group of
 * settings; the row helpers give that script's handler to a control, and the control's image, text
 * or slider goes back into the script's fields so it can update them. The builder keeps no state
 * and reads no setting itself. The last row exists only when the host offers the OnlineScores
 * service, and the card's size follows the same test.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Classic;
using Velomire.Game.Platform.Online;
using Velomire.Game.Screens;

namespace Velomire.Game.Scenes;

/// <summary>Builds "Settings": the sound and haptic switches, reduced motion, the ghost and the sound level.</summary>
public static class SettingsSceneBuilder
{
    /// <summary>
    /// Distance between the centres of neighbouring rows. The card heights in Build and the extra
    /// offsets in SoundLevelRow and NameRow are fixed numbers, so changing this or FirstRow means
    /// checking those too.
    /// </summary>
    private const float RowHeight = 108;
    private const float FirstRow = 78;

    public static void Build(Scene scene)
    {
        SceneKit.Camera(scene, Theme.ScreenBottom, 5);
        SceneKit.Backdrop(scene, Theme.ScreenTop, Theme.ScreenBottom);
        // Created before the header because the back button is bound to this instance's method.
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        ScreenKit.Header(scene, "Settings", gm.OnSettingBackClick);

        // With a leaderboard server the card has one more row: the player's name there.
        var online = scene.Host.TryService<OnlineScores>() is not null;
        // The name row is centred 708 below the card's top edge, beyond the 680 of the shorter
        // card, hence 800 when online. The extra 120 is shared out by the offset: the centre moves
        // down 20, so the top edge rises 40 and the bottom edge drops 80.
        var card = ScreenKit.Card(scene, "SettingsCard", new Vector2(0, online ? 40 : 20), new Vector2(460, online ? 800 : 680));
        var settings = scene.CreateObject("Settings").AddComponent<SettingScript>();
        settings.sprite_sound_on = ToggleArt.On;
        settings.sprite_sound_off = ToggleArt.Off;
        settings.sprite_happticOn = ToggleArt.On;
        settings.sprite_happicOff = ToggleArt.Off;
        settings.ImgSound = Row(scene, card.transform, 0, "Sound", ArtPaths.UiSound, settings.OnSoundClick);
        // The haptic switch: on the desktop what it turns on and off is the shake of the screen.
        settings.ImgHapptic = Row(scene, card.transform, 1, "Screen shake", ArtPaths.UiHaptic, settings.OnHapticClick);

        var comfort = scene.CreateObject("ComfortSettings").AddComponent<ComfortSettingScript>();
        comfort.sprite_motion_on = ToggleArt.On;
        comfort.sprite_motion_off = ToggleArt.Off;
        // Comes before the rows that ask for MotionIcon and GhostIcon, since Icon looks its sprite
        // up at once.
        ComfortArt.Register();
        comfort.ImgReducedMotion = Row(scene, card.transform, 2, "Reduced motion", ComfortArt.MotionIcon, comfort.OnReducedMotionClick, 26);
        var ghost = scene.CreateObject("GhostSetting").AddComponent<GhostSettingScript>();
        ghost.sprite_on = ToggleArt.On;
        ghost.sprite_off = ToggleArt.Off;
        ghost.ImgGhost = Row(scene, card.transform, 3, "Ghost", ComfortArt.GhostIcon, ghost.OnGhostClick);
        SoundLevelRow(scene, card.transform, 4, comfort);
        // Played by the script after a level change, and only if the stored level really differs
        // and sound is on.
        comfort.preview = comfort.gameObject.AddComponent<AudioSource>();
        comfort.preview.clip = Resources.LoadClip(ArtPaths.SoundPaddle);
        if (online) NameRow(scene, card.transform, 5);
        gm.sceneAnimator = SceneKit.Transition(scene);
    }

    /// <summary>
    /// Centre of a row, measured from the card's top edge: index 0 gives 78, index 2 gives 294,
    /// index 4 gives 510.
    /// </summary>
    private static float RowY(int index) => FirstRow + index * RowHeight;

    /// <summary>One switch row: icon, label and the tappable switch picture.</summary>
    private static UIImage Row(Scene scene, Transform card, int index, string label, string icon, Action onClick, float fontSize = 30)
    {
        var y = RowY(index);
        Icon(scene, card, label, icon, y);
        SceneKit.Text(scene, label + " Label", card, new Vector2(0, 0), new Vector2(232, y), new Vector2(236, 56), label, fontSize, Theme.Ink, TextAlign.Left);
        var sw = SceneKit.Element(scene, label + " Switch", card, new Vector2(1, 0), new Vector2(-84, y), new Vector2(112, 60));
        // Left without a sprite here: the image is returned so that the owning script can show its
        // on or off picture. The button sits on the same element, so the picture is also the click
        // target.
        var img = sw.AddComponent<UIImage>();
        sw.AddComponent<UIButton>().AddListener(onClick);
        // Half a row up is the midpoint between two rows, for example 186 - 54 = 132 between 78
        // and 186. The first row has nothing above it to be parted from.
        if (index > 0) Divider(scene, card, label, y - RowHeight / 2);
        return img;
    }

    /// <summary>The sound level: label and percentage, then − slider + (the buttons serve keys and pads).</summary>
    private static void SoundLevelRow(Scene scene, Transform card, int index, ComfortSettingScript comfort)
    {
        var y = RowY(index);
        Divider(scene, card, "Sound level", y - RowHeight / 2);
        Icon(scene, card, "Sound level", ArtPaths.UiSound, y);
        SceneKit.Text(scene, "Sound level Label", card, new Vector2(0, 0), new Vector2(232, y), new Vector2(236, 56), "Sound level", 30, Theme.Ink, TextAlign.Left);
        // The text is only a starting value; the script's Start replaces it with the stored level.
        comfort.soundLevelText = SceneKit.Text(scene, "Sound level Value", card, new Vector2(1, 0), new Vector2(-84, y), new Vector2(112, 56),
            "100 %", 28, Theme.InkSoft, TextAlign.Right);

        // The second line of this row: with y at 510 the slider and its buttons are centred on
        // 594, which reaches into the space of the next index.
        var barY = y + 84;
        StepButton(scene, card, "Sound Quieter", new Vector2(0, 0), new Vector2(70, barY), "−", () => comfort.OnSoundStep(-ComfortSettingScript.ButtonStep));
        StepButton(scene, card, "Sound Louder", new Vector2(1, 0), new Vector2(-70, barY), "+", () => comfort.OnSoundStep(ComfortSettingScript.ButtonStep));
        var bar = SceneKit.Element(scene, "Sound level Slider", card, new Vector2(0.5f, 0), new Vector2(0, barY), new Vector2(212, 16));
        var slider = bar.AddComponent<UISlider>();
        // The range must stay in percent, because the script writes the stored level straight into
        // the slider and reads its value back as a level, snapped to steps of 5: 43 becomes 45.
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.interactable = true;
        slider.showHandle = true;
        slider.fillColor = Theme.Teal;
        slider.backgroundColor = new Color(0.72f, 0.74f, 0.82f, 1);
        comfort.soundSlider = slider;
    }

    /// <summary>The online name: what the board shows, and a button that opens the name dialog.</summary>
    private static void NameRow(Scene scene, Transform card, int index)
    {
        // Below the sound level's slider, which takes a second line of its row.
        var y = RowY(index) + 90;
        // Not the usual half row: y is 708 here, so the line falls at 648, clear of the step
        // buttons centred on 594.
        Divider(scene, card, "Name", y - 60);
        Icon(scene, card, "Name", ArtPaths.UiLeaderboard, y);
        SceneKit.Text(scene, "Name Label", card, new Vector2(0, 0), new Vector2(200, y - 18), new Vector2(172, 30), "Online name", 20, Theme.InkSoft, TextAlign.Left);
        var row = scene.CreateObject("NameSetting").AddComponent<NameSettingRow>();
        row.value = SceneKit.Text(scene, "Name Value", card, new Vector2(0, 0), new Vector2(200, y + 16), new Vector2(172, 40), "", 27, Theme.Ink, TextAlign.Left);
        // The dialog is looked up at the moment of the click because the scene's registration
        // builds it after this builder has run. If none is found, the click does nothing.
        row.change = SceneKit.Button(scene, "Name Change", card, new Vector2(1, 0), new Vector2(-90, y), new Vector2(124, 58), "Change", Theme.Violet,
            () => scene.FindComponent<NameDialog>()?.Change(), fontSize: 22);
    }

    private static void StepButton(Scene scene, Transform card, string name, Vector2 anchor, Vector2 position, string sign, Action onClick)
    {
        var b = SceneKit.Button(scene, name, card, anchor, position, new Vector2(56, 56), sign, Theme.Violet, onClick, fontSize: 38);
        // Half of the 56 side, which turns the square button into a circle.
        b.gameObject.GetComponent<UIImage>()!.cornerRadius = 28;
    }

    private static void Icon(Scene scene, Transform card, string label, string icon, float y)
    {
        var iconObj = SceneKit.Element(scene, label + " Icon", card, new Vector2(0, 0), new Vector2(70, y), new Vector2(56, 56));
        SceneKit.Panel(iconObj, Theme.Violet, 28);
        var glyph = SceneKit.Element(scene, label + " Glyph", iconObj.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
        glyph.AddComponent<UIImage>().sprite = SceneKit.Sprite(icon);
    }

    /// <summary>
    /// The y is the line's own centre, so callers work out the gap between rows themselves.
    /// </summary>
    private static void Divider(Scene scene, Transform card, string label, float y)
    {
        var line = SceneKit.Element(scene, label + " Divider", card, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(400, 2));
        SceneKit.Panel(line, new Color(0.12f, 0.13f, 0.25f, 0.08f));
    }
}
