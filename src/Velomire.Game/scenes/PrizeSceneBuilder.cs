/*
 * Assembles the prize wheel screen and connects its two controllers: WheelManagerScript, which
 * holds the slices and receives the spin and back taps, and PrizeScript, which is given the
 * containers, markers, buttons and texts to manage. Build works from the top of the screen down,
 * and each element is made before the controller that refers to it is filled in. Chances and spin
 * timing come from the "prize" settings, while the slices' texts, icons and colours are fixed in
 * the table. The wheel component has to exist before the buttons, because they bind to its click
 * methods.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Config;
using Velomire.Game.Screens;

namespace Velomire.Game.Scenes;

/// <summary>Builds "Prize": the wheel of eight prizes, the five spin markers, the spin buttons, the countdown and back.</summary>
public static class PrizeSceneBuilder
{
    // Slice order is the prize order: star amounts or power-up counts by position.
    private static readonly (string text, string icon, string color)[] Slices =
    {
        ("10", Art.ArtPaths.UiStar, "#2EC4B6"),
        ("80", Art.ArtPaths.UiStar, "#7B61FF"),
        ("3", Art.ArtPaths.UiWidePaddle, "#FF7A59"),
        ("60", Art.ArtPaths.UiStar, "#FFB627"),
        ("2", Art.ArtPaths.UiSlowBall, "#FF4D6D"),
        ("40", Art.ArtPaths.UiStar, "#3FA7F5"),
        ("100", Art.ArtPaths.UiStar, "#9B5CF5"),
        ("20", Art.ArtPaths.UiStar, "#35C46A"),
    };

    public static void Build(Scene scene)
    {
        var config = scene.Host.Service<GameConfig>();
        var settings = config.Section<PrizeSettings>("prize");
        SceneKit.Camera(scene, Theme.ScreenBottom, config.OrthographicSize);
        SceneKit.Backdrop(scene, Theme.ScreenTop, Theme.ScreenBottom);
        ScreenParts.Bubbles(scene, seed: 23);
        ScreenParts.Managers(scene, isPrizeScreen: true);
        var centre = new Vector2(0.5f, 0.5f);

        // Containers are placed by height when the screen starts.
        var topView = SceneKit.Element(scene, "TopView", null, centre, Vector2.Zero, new Vector2(500, 110));
        // Each position is a centre, so an offset of half the width puts the left edge at the
        // container's left: 150 for a width of 300 here, 170 for 340 in the subtitle.
        var title = SceneKit.Text(scene, "Title", topView.transform, new Vector2(0, 0.5f), new Vector2(150, -14), new Vector2(300, 60), "Prize wheel", 44, Color.White);
        title.shadowColor = new Color(0.1f, 0.05f, 0.3f, 0.5f);
        // Fixed wording, not read from the settings; its five agrees with the five markers made
        // below.
        SceneKit.Text(scene, "Subtitle", topView.transform, new Vector2(0, 0.5f), new Vector2(170, 32), new Vector2(340, 30), "5 spins every 12 hours", 24, Color.White);
        var stars = ScreenParts.Pill(scene, "Stars", topView.transform, new Vector2(1, 0.5f), new Vector2(-76, 0), Art.ArtPaths.UiStar, "0");

        // The centre lies 402 below the top of the screen, so the wheel's upper edge is at 200.
        var wheelObj = SceneKit.Element(scene, "Wheel", null, new Vector2(0.5f, 0), new Vector2(0, 402), new Vector2(404, 404));
        var wheel = wheelObj.AddComponent<WheelManagerScript>();
        for (var i = 0; i < Slices.Length; i++)
        {
            var (text, icon, color) = Slices[i];
            // The list index is the slice's position, and chances are matched to slices by that
            // index. If the settings hold only six, the last two slices, "100" and "20", get a
            // chance of 1; entries beyond the eighth are ignored.
            wheel.prizes.Add(new WheelSlice
            {
                text = text,
                icon = SceneKit.Sprite(icon),
                chance = i < settings.chances.Length ? settings.chances[i] : 1,
                color = Theme.Hex(color),
            });
        }
        wheel.spinSeconds = settings.spinSeconds;
        wheel.fullTurns = settings.fullTurns;
        wheel.winSound = Resources.LoadClip(Art.ArtPaths.SoundWin);
        wheel.tickSound = Resources.LoadClip(Art.ArtPaths.SoundWheelTick);
        // Same anchor and offset as the wheel, so the confetti bursts from its centre. Move the
        // two together.
        var win = SceneKit.Element(scene, "WinEffect", null, new Vector2(0.5f, 0), new Vector2(0, 402), new Vector2(10, 10));
        win.GetComponent<UIElement>()!.order = 500;
        var burst = win.AddComponent<UIParticleBurst>();
        burst.burstCount = 90;
        burst.spread = 360;
        burst.minSpeed = 200; burst.maxSpeed = 520;
        burst.gravity = new Vector2(0, -500);
        burst.sprite = SceneKit.Sprite(Art.ArtPaths.Confetti);
        wheel.winEffect = burst;

        var balls = SceneKit.Element(scene, "SpinBallContainer", null, centre, Vector2.Zero, new Vector2(360, 60));
        var markers = new UIImage[5];
        for (var i = 0; i < 5; i++)
        {
            // Centres run from -124 to 124 in steps of 62. Markers 44 wide leave 18 between them,
            // and the row stays centred on the third.
            var m = SceneKit.Element(scene, "count" + (i + 1), balls.transform, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 62, 0), new Vector2(44, 44));
            markers[i] = m.AddComponent<UIImage>();
            markers[i].sprite = PrizeWheelArt.Marker(used: false);
        }

        var buttons = SceneKit.Element(scene, "SpinButtonContainer", null, centre, Vector2.Zero, new Vector2(380, 90));
        // This button, the "Spin again" button and the countdown share one centre and one size, so
        // they cover each other and are meant to be shown one at a time.
        var spin = SceneKit.Button(scene, "SpinButton", buttons.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 90),
            "Spin for free", Theme.Accent, wheel.OnSpinButtonClick, Art.ArtPaths.UiWheel, 32);

        var faceSize = new Vector2(340, 90);
        // Both faces are made at the button's exact size. Blue is the starting one, and
        // PrizeScript receives the pair so that it can swap them.
        var blue = ScreenParts.Face("Gen/SpinAgain/Blue", faceSize, Theme.Hex("#38C6F4"), Theme.Hex("#1F8FE0"));
        var gray = ScreenParts.Face("Gen/SpinAgain/Gray", faceSize, Theme.Hex("#B9BCCF"), Theme.Hex("#8D91A8"));
        var againObj = SceneKit.Element(scene, "SpinButtonAgain", buttons.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, faceSize);
        var againImage = againObj.AddComponent<UIImage>();
        againImage.sprite = blue;
        againImage.preserveAspect = false;
        var again = againObj.AddComponent<UIButton>();
        // Leads to the same handler as the first spin button, so the handler itself gets no hint
        // of which one was tapped.
        again.AddListener(wheel.OnSpinButtonClick);
        // Groups the video icon and the label so that one switch hides both. The spinner is a
        // sibling, not a child, so it can show while this box is hidden.
        var box = SceneKit.Element(scene, "SpinAgainAndTextBox", againObj.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, faceSize);
        var video = SceneKit.Element(scene, "SpinAgainVideo", box.transform, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(46, 46));
        video.AddComponent<UIImage>().sprite = SceneKit.Sprite(Art.ArtPaths.UiVideo);
        SceneKit.Text(scene, "SpinAgainText", box.transform, new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(260, 90), "Spin again", 32, Color.White);
        var spinner = SceneKit.Element(scene, "SpinAgainSpinner", againObj.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
        spinner.AddComponent<LoadingSpinner>();
        spinner.SetActive(false);

        // Despite its name it gets no button component and no listener: it is a caption and a
        // clock on a pill, hidden at first. The radius of 45 is half its height.
        var timerButton = SceneKit.Element(scene, "SpinTimerButton", buttons.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, faceSize);
        SceneKit.Panel(timerButton, new Color(0.06f, 0.05f, 0.2f, 0.45f), 45);
        SceneKit.Text(scene, "SpinTimerCaption", timerButton.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(300, 30), "Next spins in", 19, new Color(1, 1, 1, 0.7f));
        // The time shown here is only starting text; the field is passed to PrizeScript below.
        var timer = SceneKit.Text(scene, "SpinTimerText", timerButton.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(300, 44), "12:00:00", 36, Color.White);
        timerButton.SetActive(false);
        // The wheel gets both tappable spin buttons as one list; the countdown is left out because
        // it is not a button.
        wheel.startButtons.Add(spin);
        wheel.startButtons.Add(again);

        var back = SceneKit.Button(scene, "BackButton", null, centre, Vector2.Zero, new Vector2(200, 64), "Back", Theme.Hex("#5B52D6"),
            wheel.OnBackClick, Art.ArtPaths.UiBack, 26);

        // Comes last because it collects references to nearly everything above. The four
        // containers made at offset zero are among them, and they overlap until they are placed.
        var prize = scene.CreateObject("PrizeScript").AddComponent<PrizeScript>();
        prize.topView = topView;
        prize.backButton = back.gameObject;
        prize.spinButtonContainer = buttons;
        prize.spinBallContainer = balls;
        prize.spinButton = spin;
        prize.spinButtonAgain = again;
        prize.spinTimerButton = timerButton;
        prize.SpinAgainAndTextBox = box;
        prize.simpleSpinner = spinner;
        (prize.count1, prize.count2, prize.count3, prize.count4, prize.count5) = (markers[0], markers[1], markers[2], markers[3], markers[4]);
        // The same two marker pictures as a pair, so a marker can be switched by changing its
        // sprite; all five begin with the unused one.
        prize.spinCompleted = PrizeWheelArt.Marker(used: true);
        prize.spinNotCompleted = PrizeWheelArt.Marker(used: false);
        prize.starText = stars;
        prize.timerText = timer;
        prize.blueImage = blue;
        prize.grayImage = gray;
    }
}
