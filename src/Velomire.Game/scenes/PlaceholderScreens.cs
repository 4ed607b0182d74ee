/*
 * Provides two minimal screens, Home and GameOver, each built from a camera, a backdrop, a title
 * and a column of buttons. Each method makes its own GameManager before the buttons, because their
 * clicks call it, and gives it the scene transition. Neither reads the configuration: the camera
 * size is fixed at 5.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;

namespace Velomire.Game;

/// <summary>Plain screens until their full versions land.</summary>
public static class PlaceholderScreens
{
    public static void Home(Scene scene)
    {
        SceneKit.Camera(scene, Theme.ScreenBottom, 5);
        SceneKit.Backdrop(scene, Theme.ScreenTop, Theme.ScreenBottom);
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        gm.sceneAnimator = SceneKit.Transition(scene);
        SceneKit.Text(scene, "Title", null, new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(500, 120), "Velomire", 84, Color.White);
        // The buttons hang from the screen's centre while the title hangs from the top, so the gap
        // between them changes with the screen's height. Below Play, steps of 100 with buttons 80
        // high leave 20 between neighbours.
        SceneKit.Button(scene, "Play", null, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(320, 96), "Classic", Theme.Accent, () => gm.OnTapPlay(false), fontSize: 34);
        SceneKit.Button(scene, "Menu", null, new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(320, 80), "Menu", Theme.Violet, gm.OnMenuClick, ArtPaths.UiMenu, 28);
        SceneKit.Button(scene, "Leaderboard", null, new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(320, 80), "Leaderboard", Theme.Teal, gm.ShowLeaderBoard, ArtPaths.UiLeaderboard, 28);
        SceneKit.Button(scene, "Share", null, new Vector2(0.5f, 0.5f), new Vector2(0, 360), new Vector2(320, 80), "Share", Theme.InkSoft, gm.TakeScreenShotAndShare, ArtPaths.UiShare, 28);
    }

    public static void GameOver(Scene scene)
    {
        SceneKit.Camera(scene, Theme.ScreenBottom, 5);
        SceneKit.Backdrop(scene, Theme.ScreenTop, Theme.ScreenBottom);
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        gm.sceneAnimator = SceneKit.Transition(scene);
        SceneKit.Text(scene, "Title", null, new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(500, 100), "Game over", 64, Color.White);
        // Replay and Home are handled by the manager made above, so this screen needs no component
        // of its own for them.
        SceneKit.Button(scene, "Replay", null, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(320, 96), "Play again", Theme.Accent, gm.OnTapRePlay, fontSize: 34);
        SceneKit.Button(scene, "Home", null, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(320, 80), "Home", Theme.Violet, gm.OnHomeClick, fontSize: 28);
    }
}
