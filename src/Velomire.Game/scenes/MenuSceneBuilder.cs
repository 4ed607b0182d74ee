/*
 * Builds the menu as a header and one card of buttons generated from a table. The GameManager is
 * created before them because the header's back action and the rows' clicks are its methods. To
 * add an entry, extend the table; the loop places it.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;

namespace Velomire.Game;

/// <summary>Builds "Menu": settings, the four web pages, leaderboard and home.</summary>
public static class MenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        SceneKit.Camera(scene, Theme.ScreenBottom, 5);
        SceneKit.Backdrop(scene, Theme.ScreenTop, Theme.ScreenBottom);
        ScreenParts.Bubbles(scene, seed: 5);
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        scene.CreateObject("Menu").AddComponent<MenuScript>();
        ScreenKit.Header(scene, "Menu", gm.OnMenuBackClick);

        var card = ScreenKit.Card(scene, "MenuCard", new Vector2(0, 60), new Vector2(440, 640));
        var rows = new (string label, string icon, Color face, Action act)[]
        {
            ("Settings", ArtPaths.UiSettings, Theme.Violet, gm.OnSettingClick),
            ("Leaderboard", ArtPaths.UiLeaderboard, Theme.Teal, gm.ShowLeaderBoard),
            ("Rate the game", ArtPaths.UiStar, Theme.Accent, gm.OnTapRating),
            ("Privacy policy", ArtPaths.UiWeb, Theme.InkSoft, gm.OnTapPrivacy),
            ("Terms and conditions", ArtPaths.UiWeb, Theme.InkSoft, gm.OnTapTerms),
            ("About us", ArtPaths.UiWeb, Theme.InkSoft, gm.OnTapInfo),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var (label, icon, face, act) = rows[i];
            // Rows start 70 below the card's top and step by 100, so the six sit at 70 to 570 on a
            // card 640 high; a seventh would land at 670, past its edge. The label doubles as the
            // object's name.
            SceneKit.Button(scene, label, card.transform, new Vector2(0.5f, 0), new Vector2(0, 70 + i * 100), new Vector2(380, 80),
                label, face, act, icon, 26);
        }
        gm.sceneAnimator = SceneKit.Transition(scene);
    }
}
