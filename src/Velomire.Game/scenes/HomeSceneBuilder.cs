/*
 * Builds the title screen and connects it to three objects. The shared manager takes the icon
 * row's clicks, HomeDaily takes the two play buttons and the daily challenge, and HomeScreen
 * receives the balance, best score and wheel timer. MakePictures can run beforehand, so that the
 * pictures drawn at run time are ready when Build asks for them.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Config;
using Velomire.Game.Screens;

namespace Velomire.Game.Scenes;

/// <summary>Builds the title screen "Home": logo, island, play buttons, the daily challenge, icon buttons, the wheel's countdown and the video reward.</summary>
public static class HomeSceneBuilder
{
    /// <summary>
    /// Used by both MakePictures and IslandArt, so the ball prepared in advance is the one shown.
    /// </summary>
    private const string ShowcaseBall = "energyBall6_svg";

    /// <summary>
    /// Makes the pictures Home shows that are drawn at run time, so a start-up can make them on a
    /// spare core before Home is built (any thread; each is made once).
    /// </summary>
    public static IEnumerable<Sprite> MakePictures()
    {
        // An iterator does its work only while it is walked, so the caller must go through the
        // whole sequence. The colours have to match those Build passes to Backdrop, or the
        // prepared gradient is of no use.
        yield return SceneKit.Gradient(Theme.ScreenTop, Theme.ScreenBottom);
        var (blue, gray) = ScreenParts.RewardFaces();
        yield return blue;
        yield return gray;
        // A ball picture that cannot be had is left out, so the sequence has three or four sprites
        // and no null from here.
        if (SceneKit.Sprite(Art.ArtPaths.Ball(ShowcaseBall)) is { } ball) yield return ball;
    }

    public static void Build(Scene scene)
    {
        var config = scene.Host.Service<GameConfig>();
        SceneKit.Camera(scene, Theme.ScreenBottom, config.OrthographicSize);
        SceneKit.Backdrop(scene, Theme.ScreenTop, Theme.ScreenBottom);
        ScreenParts.Bubbles(scene, seed: 7);
        var gm = ScreenParts.Managers(scene);
        var top = new Vector2(0.5f, 0);

        var best = ScreenParts.Pill(scene, "BestScore", null, new Vector2(0, 0), new Vector2(100, 50), Art.ArtPaths.UiLeaderboard, "0");
        var stars = ScreenParts.Pill(scene, "TotalStars", null, new Vector2(1, 0), new Vector2(-100, 50), Art.ArtPaths.UiStar, "0");

        var logo = SceneKit.Text(scene, "Logo", null, top, new Vector2(0, 150), new Vector2(520, 110), "VELOMIRE", 78, Color.White);
        logo.shadowColor = new Color(0.1f, 0.05f, 0.3f, 0.55f);
        SceneKit.Text(scene, "Tagline", null, top, new Vector2(0, 212), new Vector2(500, 36), "keep every ball in the air", 22, Color.White);
        IslandArt(scene, new Vector2(0, 318));

        // Created before the buttons, because their click actions and the daily panel refer to it.
        // PlayOrdinary takes false for Classic and true for Arcade.
        var daily = scene.CreateObject("HomeDaily").AddComponent<HomeDaily>();
        SceneKit.Button(scene, "PlayClassic", null, top, new Vector2(0, 460), new Vector2(360, 88), "Classic", Theme.Accent,
            () => daily.PlayOrdinary(false), Art.ArtPaths.UiPlay, 36);
        SceneKit.Button(scene, "PlayArcade", null, top, new Vector2(0, 560), new Vector2(360, 88), "Arcade", Theme.Violet,
            () => daily.PlayOrdinary(true), Art.ArtPaths.UiArcade, 36);
        DailyPanelKit.Button(scene, daily, top, new Vector2(0, 654));

        var row = new (string name, string icon, Color face, string caption, Action click)[]
        {
            ("MenuButton", Art.ArtPaths.UiMenu, Theme.Hex("#5B52D6"), "Menu", gm.OnMenuClick),
            ("StoreButton", Art.ArtPaths.UiStore, Theme.Teal, "Store", gm.OnCartMenuClick),
            ("PrizeBoxButton", Art.ArtPaths.UiWheel, Theme.Gold, "Wheel", gm.OnPrizeBoxClick),
            ("LeaderboardButton", Art.ArtPaths.UiLeaderboard, Theme.Hex("#5B52D6"), "Ranks", gm.ShowLeaderBoard),
            ("ShareButton", Art.ArtPaths.UiShare, Theme.Hex("#5B52D6"), "Share", gm.TakeScreenShotAndShare),
        };
        for (var i = 0; i < row.Length; i++)
        {
            var (name, icon, face, caption, click) = row[i];
            // The 2 is the middle index of five entries, giving x offsets of -196, -98, 0, 98 and
            // 196. Adding or removing an entry means changing it, and the wheel must stay third,
            // because its timer badge is placed at x = 0.
            ScreenParts.IconWithCaption(scene, name, null, top, new Vector2((i - 2) * 98, 764), icon, face, caption, click);
        }

        // The wheel's wait after the fifth spin, as a badge over the wheel button.
        var timerObj = SceneKit.Element(scene, "SpinTimer", null, top, new Vector2(0, 708), new Vector2(128, 34));
        SceneKit.Panel(timerObj, Theme.Danger, 17, shadow: 3);
        var timer = SceneKit.Text(scene, "SpinTimerText", timerObj.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(128, 34), "00:00:00", 20, Color.White);
        // Hidden until a wait is to be shown; HomeScreen gets both the badge and its text, to
        // switch the one and fill the other.
        timerObj.SetActive(false);

        var reward = ScreenParts.Reward(scene, "VideoReward", null, top, new Vector2(0, 892), "Watch a video", "+30 stars");

        var homeObj = scene.CreateObject("HomeScreen");
        var home = homeObj.AddComponent<HomeScreen>();
        home.bestScoreText = best;
        home.totalStarText = stars;
        home.timerTextObj = timerObj;
        home.timerText = timer;
        reward.WireTo(home);
        // Last, so the panel lies over the whole screen.
        DailyPanelKit.Panel(scene, daily);
    }

    /// <summary>The island floating above the buttons with a ball hovering over it.</summary>
    private static void IslandArt(Scene scene, Vector2 at)
    {
        // The parts are placed relative to the given point, so the group moves as one. With
        // Build's y of 318 the ball rests at 254, the island is centred at 328 and the shadow at
        // 392.
        var top = new Vector2(0.5f, 0);
        var shadow = SceneKit.Element(scene, "IslandShadow", null, top, at + new Vector2(0, 74), new Vector2(150, 14));
        SceneKit.Panel(shadow, new Color(0.05f, 0.02f, 0.2f, 0.16f), 7);
        var island = SceneKit.Element(scene, "IslandArt", null, top, at + new Vector2(0, 10), new Vector2(260, 104));
        island.AddComponent<UIImage>().sprite = SceneKit.Sprite(Art.ArtPaths.Island);
        var ball = SceneKit.Element(scene, "BallArt", null, top, at + new Vector2(96, -64), new Vector2(46, 46));
        ball.AddComponent<UIImage>().sprite = SceneKit.Sprite(Art.ArtPaths.Ball(ShowcaseBall));
        var bob = ball.AddComponent<Animator>();
        // Must equal the ball's position above, because the animation sets the position outright
        // and would otherwise make the ball jump.
        var rest = at + new Vector2(96, -64);
        // One full sine wave in 2.4 seconds, 8 units up and down. Each frame is worked out from
        // the rest position and not from the last one, so the ball does not drift, and the wave
        // ends where it started.
        bob.idle = new AnimationClip("idle", 2.4f, (go, t) =>
        {
            var e = go.GetComponent<UIElement>();
            if (e is not null) e.anchoredPosition = rest + new Vector2(0, MathF.Sin(t * MathF.PI * 2) * 8);
        });
    }
}
