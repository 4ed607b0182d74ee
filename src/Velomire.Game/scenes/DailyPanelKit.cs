/*
 * Adds the daily challenge's entry button and its modal panel to a scene, both driven by one
 * HomeDaily. Clicks call its Open, Play and Close, and the texts that change are created empty and
 * handed to it through its fields. Both methods must therefore get the same HomeDaily instance.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Replay;
using Velomire.Game.Screens;

namespace Velomire.Game.Scenes;

/// <summary>Home's daily challenge button and the panel it opens (the day, the time left, a play button per mode).</summary>
public static class DailyPanelKit
{
    private static readonly Color Face = Theme.Gold;

    public static void Button(Scene scene, HomeDaily daily, Vector2 anchor, Vector2 at)
    {
        // The button's own caption is empty because two separate texts lie on it: in its 72 units
        // of height the title takes 6 to 40 and the detail 41 to 65.
        var b = SceneKit.Button(scene, "DailyButton", null, anchor, at, new Vector2(360, 72), "", Face, daily.Open);
        var t = b.transform;
        SceneKit.Text(scene, "DailyTitle", t, new Vector2(0.5f, 0.5f), new Vector2(0, -13), new Vector2(340, 34), "Daily challenge", 26, Theme.Ink);
        daily.buttonDetail = SceneKit.Text(scene, "DailyDetail", t, new Vector2(0.5f, 0.5f), new Vector2(0, 17), new Vector2(340, 24), "", 17, Theme.Ink.WithAlpha(0.8f));
    }

    public static void Panel(Scene scene, HomeDaily daily)
    {
        var view = SceneKit.FullScreen(scene, "DailyPanel", order: 40);
        SceneKit.Panel(view, Theme.Dim);
        // The back action runs the same Close as the button at the bottom of the card, so both
        // ways out behave alike.
        var blocker = view.AddComponent<UIBlocker>();
        blocker.onBack = daily.Close;
        var card = SceneKit.Element(scene, "DailyCard", view.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 520));
        SceneKit.Panel(card, Theme.Card, 28, shadow: 8);
        var c = card.transform;
        // Rows hang from the card's top edge, and each y offset is the distance to the row's
        // centre. The last one, Close, ends at 470 + 28 = 498 of 520, so another row needs a
        // taller card.
        var top = new Vector2(0.5f, 0);
        SceneKit.Text(scene, "DailyPanelTitle", c, top, new Vector2(0, 56), new Vector2(400, 50), "Daily challenge", 36, Theme.Ink);
        daily.panelDate = SceneKit.Text(scene, "DailyPanelDate", c, top, new Vector2(0, 100), new Vector2(400, 30), "", 22, Theme.InkSoft);
        SceneKit.Text(scene, "DailyPanelHint", c, top, new Vector2(0, 136), new Vector2(400, 28), "The same field for every player today", 19, Theme.InkSoft);
        daily.panelLeft = SceneKit.Text(scene, "DailyPanelLeft", c, top, new Vector2(0, 164), new Vector2(400, 28), "", 19, Theme.InkSoft);

        var classic = SceneKit.Button(scene, "DailyClassic", c, top, new Vector2(0, 226), new Vector2(340, 76), "Classic", Theme.Accent,
            () => daily.Play(ReplayMode.Classic), Art.ArtPaths.UiPlay, 30);
        daily.classicBest = SceneKit.Text(scene, "DailyClassicBest", c, top, new Vector2(0, 290), new Vector2(340, 26), "", 18, Theme.InkSoft);
        SceneKit.Button(scene, "DailyArcade", c, top, new Vector2(0, 348), new Vector2(340, 76), "Arcade", Theme.Violet,
            () => daily.Play(ReplayMode.Arcade), Art.ArtPaths.UiArcade, 30);
        daily.arcadeBest = SceneKit.Text(scene, "DailyArcadeBest", c, top, new Vector2(0, 412), new Vector2(340, 26), "", 18, Theme.InkSoft);
        SceneKit.Button(scene, "DailyClose", c, top, new Vector2(0, 470), new Vector2(200, 56), "Close", Theme.InkSoft, daily.Close, fontSize: 24);
        // Classic is the only button kept in a variable, because it takes the focus when the panel
        // opens.
        blocker.defaultFocus = classic;
        daily.panel = view;
        view.SetActive(false);
    }
}
