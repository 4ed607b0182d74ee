using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Classic;
using Velomire.Game.Match;

namespace Velomire.Game.Scenes;

/// <summary>The score display and the revive offer of a match.</summary>
public static class MatchHud
{
    public static UIText Build(Scene scene)
    {
        var t = SceneKit.Text(scene, "Score", null, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(400, 120), "0", 96, Theme.Ink.WithAlpha(0.85f));
        t.shadowColor = new Color(0.12f, 0.13f, 0.3f, 0.12f);
        return t;
    }

    /// <summary>The hidden revive panel: a dimmed screen, a card, the revive button, the countdown bar and "No thanks".</summary>
    public static GameObject ReviveView(Scene scene, out Revive bar, out UIButton button, string? costLabel = null) =>
        ReviveView<Revive>(scene, out bar, out button, costLabel);

    /// <summary>The same panel with the countdown component of either mode.</summary>
    public static GameObject ReviveView<TCountdown>(Scene scene, out TCountdown bar, out UIButton button, string? costLabel = null)
        where TCountdown : ReviveCountdown, new()
    {
        var view = SceneKit.FullScreen(scene, "ReviveView", order: 50);
        SceneKit.Panel(view, Theme.Dim);
        var blocker = view.AddComponent<UIBlocker>();
        var card = SceneKit.Element(scene, "ReviveCard", view.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 400));
        SceneKit.Panel(card, Theme.Card, 28, shadow: 8);
        SceneKit.Text(scene, "ReviveTitle", card.transform, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(380, 60), "Second chance?", 38, Theme.Ink);
        SceneKit.Text(scene, "ReviveHint", card.transform, new Vector2(0.5f, 0), new Vector2(0, 106), new Vector2(380, 40),
            costLabel ?? "Keep your score and play on", 22, Theme.InkSoft);
        button = SceneKit.Button(scene, "ReviveButton", card.transform, new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(300, 84),
            "Revive", Theme.Accent, () => { }, ArtPaths.UiRevive, 32);
        // The countdown is short: Enter (or R) revives at once, without first finding the button.
        blocker.defaultFocus = button;
        SceneKit.KeyCap(scene, button, new Vector2(1, 0.5f), new Vector2(-34, 0), "R", Key.R);
        var barObj = SceneKit.Element(scene, "ReviveProgress", card.transform, new Vector2(0.5f, 0), new Vector2(0, 266), new Vector2(320, 18));
        var slider = barObj.AddComponent<UISlider>();
        slider.fillColor = Theme.Accent;
        slider.backgroundColor = new Color(0.12f, 0.13f, 0.25f, 0.12f);
        var countdown = barObj.AddComponent<TCountdown>();
        bar = countdown;
        // Declining ends the match at once instead of waiting out the countdown; Escape says the same.
        var decline = SceneKit.Button(scene, "NoThanksButton", card.transform, new Vector2(0.5f, 0), new Vector2(0, 334), new Vector2(220, 58),
            "No thanks", Theme.Ink.WithAlpha(0.08f), countdown.Decline, fontSize: 24, labelColor: Theme.InkSoft);
        blocker.onBack = decline.Click;
        view.SetActive(false);
        return view;
    }

    /// <summary>
    /// The pause of a match: P, the pad's Start or the round pause button (placed by the mode) and
    /// the small "Paused" label (hidden while the match runs).
    /// </summary>
    public static MatchPause Pause(Scene scene, Transform? buttonParent, Vector2 anchor, Vector2 position, float diameter, Color face,
        Action? onPause = null, Action? onResume = null)
    {
        // Between the score and the revive card, which may be up at the same time: over neither.
        var label = SceneKit.Element(scene, "PausedLabel", null, new Vector2(0.5f, 0.5f), new Vector2(0, -241), new Vector2(320, 78));
        SceneKit.Panel(label, Theme.Ink.WithAlpha(0.9f), 34, shadow: 6);
        SceneKit.Text(scene, "PausedText", label.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -12), new Vector2(310, 40), "Paused", 34, Color.White);
        SceneKit.Text(scene, "PausedHint", label.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 21), new Vector2(310, 26), "Press P or click to resume", 19, Color.White);
        label.GetComponent<UIElement>()!.order = 60;
        label.SetActive(false);
        var pause = scene.CreateObject("MatchPause").AddComponent<MatchPause>();
        pause.pausedView = label;
        pause.onPause = onPause;
        pause.onResume = onResume;
        var button = SceneKit.IconButton(scene, "PauseButton", buttonParent, anchor, position, diameter, ArtPaths.UiPause, face, pause.Toggle);
        var img = button.gameObject.GetComponent<UIImage>()!;
        img.outlineColor = Color.White.WithAlpha(0.85f);
        img.outlineWidth = 2;
        button.gameObject.GetComponent<UIElement>()!.order = 20;
        pause.pauseButton = button;
        pause.pauseIcon = button.transform.Find("PauseButton Icon")?.gameObject.GetComponent<UIImage>();
        pause.pauseSprite = SceneKit.Sprite(ArtPaths.UiPause);
        pause.resumeSprite = SceneKit.Sprite(ArtPaths.UiPlay);
        return pause;
    }
}
