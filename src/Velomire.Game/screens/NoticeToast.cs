/*
 * Shows one short notice at a time on a card and hides it when its time runs out. A text comes in
 * through the share sheet's event while the component is enabled, or is asked for each frame from
 * the progress and score services. Both ways end in Show, which sets the timer that Update counts
 * down. There is no queue: a newer notice replaces the text on screen and starts the time again.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Data;
using Velomire.Game.Platform;
using Velomire.Game.Platform.Online;
using Velomire.Game.Scenes;
using Velomire.Game.Shell;

namespace Velomire.Game.Screens;

/// <summary>A short notice near the bottom of the screen ("Copied to the clipboard").</summary>
public sealed class NoticeToast : Component
{
    public GameObject? panel;
    public UIText? label;
    private float _left;
    private ClipboardShareSheet? _share;
    /// <summary>Whether this screen tells the player about progress that could not be saved (not in a match).</summary>
    public bool showsProgressNotices = true;

    protected override void OnEnable()
    {
        // Kept in a field so that OnDisable unsubscribes from the same object.
        _share = Host.TryService<ClipboardShareSheet>();
        if (_share is not null) _share.Notice += Show;
    }

    protected override void OnDisable()
    {
        if (_share is not null) _share.Notice -= Show;
    }

    public void Show(string text) => Show(text, 2.2f);

    public void Show(string text, float seconds)
    {
        if (label is not null) label.text = text;
        // A second line needs a taller card.
        if (panel?.GetComponent<UIElement>() is { } e) e.sizeDelta = new Vector2(e.sizeDelta.X, text.Contains('\n') ? 96 : 64);
        // The label stays 4 units lower than the card: 60 in 64 for one line, 92 in 96 for two.
        if (label?.GetComponent<UIElement>() is { } l) l.sizeDelta = new Vector2(l.sizeDelta.X, text.Contains('\n') ? 92 : 60);
        if (label is not null) label.fontSize = text.Contains('\n') ? 20 : 24;
        panel?.SetActive(true);
        _left = seconds;
    }

    protected override void Update()
    {
        // Online scores are asked only in a frame where progress has no notice, so neither text
        // overwrites the other at once.
        if (showsProgressNotices && Host.TryService<ProgressData>()?.TakeNotice() is { } notice) Show(notice, 5f);
        else if (showsProgressNotices && Host.TryService<OnlineScores>()?.TakeNotice() is { } online) Show(online, 5f);
        if (_left <= 0) return;
        // Real time: a notice must fade even while a match is frozen.
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0) panel?.SetActive(false);
    }

    public static void Build(Scene scene)
    {
        var root = SceneKit.Element(scene, "Notice", null, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(420, 64));
        root.GetComponent<UIElement>()!.order = 500;
        SceneKit.Panel(root, Theme.Ink.WithAlpha(0.92f), 32, shadow: 6);
        var label = SceneKit.Text(scene, "NoticeText", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60), "", 24, Color.White);
        var toast = scene.CreateObject("NoticeToast").AddComponent<NoticeToast>();
        toast.panel = root;
        toast.label = label;
        // In the two match scenes only the polling is off; share notices still appear there.
        toast.showsProgressNotices = scene.name is not (SceneNames.Game or SceneNames.ArcadeGame);
        root.SetActive(false);
    }
}
