using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;

namespace Velomire.Game;

/// <summary>The score display and the revive offer of a match.</summary>
public static class MatchHud
{
    public static UIText Build(Scene scene)
    {
        var t = SceneKit.Text(scene, "Score", null, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(400, 120), "0", 96, Theme.Ink.WithAlpha(0.85f));
        t.shadowColor = new Color(0.12f, 0.13f, 0.3f, 0.12f);
        return t;
    }

    /// <summary>The hidden revive panel: a dimmed screen, a card, a button and the countdown bar.</summary>
    public static GameObject ReviveView(Scene scene, out Revive bar, out UIButton button, string? costLabel = null) =>
        ReviveView<Revive>(scene, out bar, out button, costLabel);

    /// <summary>The same panel with the countdown component of either mode.</summary>
    public static GameObject ReviveView<TCountdown>(Scene scene, out TCountdown bar, out UIButton button, string? costLabel = null)
        where TCountdown : Component, new()
    {
        var view = SceneKit.FullScreen(scene, "ReviveView", order: 50);
        SceneKit.Panel(view, Theme.Dim);
        var blocker = view.AddComponent<UIBlocker>();
        var card = SceneKit.Element(scene, "ReviveCard", view.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 360));
        SceneKit.Panel(card, Theme.Card, 28, shadow: 8);
        SceneKit.Text(scene, "ReviveTitle", card.transform, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(380, 60), "Second chance?", 38, Theme.Ink);
        SceneKit.Text(scene, "ReviveHint", card.transform, new Vector2(0.5f, 0), new Vector2(0, 112), new Vector2(380, 40),
            costLabel ?? "Keep your score and play on", 22, Theme.InkSoft);
        button = SceneKit.Button(scene, "ReviveButton", card.transform, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(300, 84),
            "Revive", Theme.Accent, () => { }, ArtPaths.UiRevive, 32);
        // The countdown is short: Enter (or R) revives at once, without first finding the button.
        blocker.defaultFocus = button;
        SceneKit.KeyCap(scene, button, new Vector2(1, 0.5f), new Vector2(-34, 0), "R", Key.R);
        var barObj = SceneKit.Element(scene, "ReviveProgress", card.transform, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(320, 18));
        var slider = barObj.AddComponent<UISlider>();
        slider.fillColor = Theme.Accent;
        slider.backgroundColor = new Color(0.12f, 0.13f, 0.25f, 0.12f);
        bar = barObj.AddComponent<TCountdown>();
        view.SetActive(false);
        return view;
    }

    /// <summary>The keyboard pause of a match and its small "Paused" label (hidden while the match runs).</summary>
    public static MatchPause Pause(Scene scene, Action? onPause = null, Action? onResume = null)
    {
        // Between the score and the revive card, which may be up at the same time: over neither.
        var label = SceneKit.Element(scene, "PausedLabel", null, new Vector2(0.5f, 0.5f), new Vector2(0, -237), new Vector2(320, 78));
        SceneKit.Panel(label, Theme.Ink.WithAlpha(0.9f), 34, shadow: 6);
        SceneKit.Text(scene, "PausedText", label.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -12), new Vector2(310, 40), "Paused", 34, Color.White);
        SceneKit.Text(scene, "PausedHint", label.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 21), new Vector2(310, 26), "Press P or click to resume", 19, Color.White);
        label.GetComponent<UIElement>()!.order = 60;
        label.SetActive(false);
        var pause = scene.CreateObject("MatchPause").AddComponent<MatchPause>();
        pause.pausedView = label;
        pause.onPause = onPause;
        pause.onResume = onResume;
        return pause;
    }
}
