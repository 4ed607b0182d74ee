/*
 * Lays out the menu screen in one pass: camera and backdrop, then the GameManager, then a header
 * and a card of buttons whose taps call that manager. The manager has to exist before the header
 * and the button table, since both bind to its methods. The table is filtered before the card is
 * measured, so the card's height and the button positions follow from the rows that remain.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Classic;
using Velomire.Game.Config;
using Velomire.Game.Screens;

namespace Velomire.Game.Scenes;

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

        // A web page's button shows only when its address is configured: a build without pages has none.
        var links = scene.Host.TryService<GameConfig>()?.Section<LinkSettings>("links") ?? new LinkSettings();
        // A null link marks a row that needs no page and is kept; an empty or blank one drops its
        // row.
        var rows = new (string label, string icon, Color face, Action act, string? link)[]
        {
            ("Settings", ArtPaths.UiSettings, Theme.Violet, gm.OnSettingClick, null),
            ("Leaderboard", ArtPaths.UiLeaderboard, Theme.Teal, gm.ShowLeaderBoard, null),
            ("Rate the game", ArtPaths.UiStar, Theme.Accent, gm.OnTapRating, links.storePage),
            ("Privacy policy", ArtPaths.UiWeb, Theme.InkSoft, gm.OnTapPrivacy, links.privacyPolicy),
            ("Terms and conditions", ArtPaths.UiWeb, Theme.InkSoft, gm.OnTapTerms, links.terms),
            ("About us", ArtPaths.UiWeb, Theme.InkSoft, gm.OnTapInfo, links.makerSite),
        }.Where(r => r.link is null || !string.IsNullOrWhiteSpace(r.link)).ToArray();
        // The card fits its buttons, its top where the full card's is.
        var height = 40 + rows.Length * 100;
        // Y runs downwards. Two rows give a height of 240 and a centre of -140, so the top is
        // -260, as with all six.
        var card = ScreenKit.Card(scene, "MenuCard", new Vector2(0, 60 - (640 - height) / 2f), new Vector2(440, height));
        for (var i = 0; i < rows.Length; i++)
        {
            var (label, icon, face, act, _) = rows[i];
            // Buttons 80 high at a step of 100 leave gaps of 20, with 30 above the first and below
            // the last.
            SceneKit.Button(scene, label, card.transform, new Vector2(0.5f, 0), new Vector2(0, 70 + i * 100), new Vector2(380, 80),
                label, face, act, icon, 26);
        }
        gm.sceneAnimator = SceneKit.Transition(scene);
    }
}
