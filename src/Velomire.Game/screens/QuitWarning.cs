using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Data;
using Velomire.Game.Scenes;

namespace Velomire.Game.Screens;

/// <summary>
/// Holds a quit while progress is not yet in its real home: the player is told what is not saved
/// and why, and chooses "Try again" (everything saved, the game quits) or "Quit anyway". Escape
/// closes it and the game plays on. A stop asked by the system (a logout) never waits for it.
/// </summary>
public sealed class QuitWarning : Component
{
    public const string Title = "Not everything is saved";
    public const string KeptLine = "It is kept in reserve and saved at the next start.";
    public const string LostLine = "Part of it is only in memory: quitting now loses it.";

    private UIText _body = null!;
    private UIText _status = null!;

    /// <summary>Puts the guard on a host: its quits ask first while something is unsaved.</summary>
    public static void Guard(GameHost host) => host.HoldQuit = () => Hold(host);

    private static bool Hold(GameHost host)
    {
        if (host.TryService<ProgressData>() is not { } progress || host.CurrentScene is not { } scene) return false;
        if (progress.RetryPending()) return false;
        var shown = scene.FindComponent<QuitWarning>();
        if (shown is null) Build(scene).Show(progress);
        else if (!shown.gameObject.activeSelf) shown.Show(progress);
        return true;
    }

    private void Show(ProgressData progress)
    {
        var items = progress.UnsavedItems();
        _body.text = progress.UnsavedReason() + "\nNot saved yet:\n" + string.Join("\n", Lines(items));
        _status.text = progress.UnsavedIsKept ? KeptLine : LostLine;
        _status.color = progress.UnsavedIsKept ? Theme.Teal : Theme.AccentText;
        gameObject.SetActive(true);
        Log.Info($"Quit held: not saved yet: {string.Join(", ", items)} ({progress.UnsavedReason()})");
    }

    // One item a line while they fit the card; past four they share lines, as many as fit the width.
    private static IEnumerable<string> Lines(IReadOnlyList<string> items)
    {
        if (items.Count <= 4)
        {
            foreach (var item in items) yield return "· " + item;
            yield break;
        }
        var line = "";
        foreach (var item in items)
        {
            if (line.Length > 0 && line.Length + item.Length + 2 > 40)
            {
                yield return line + ",";
                line = "";
            }
            line += line.Length == 0 ? item : ", " + item;
        }
        if (line.Length > 0) yield return line;
    }

    /// <summary>Tries every kept write again; quits when all of it went home.</summary>
    public void OnTryAgain()
    {
        var progress = Host.Service<ProgressData>();
        if (progress.RetryPending())
        {
            Log.Info("Quit: everything is saved now");
            Host.QuitNow();
            return;
        }
        Show(progress);
        Scene.FindComponent<NoticeToast>()?.Show("Still not saved: " + progress.UnsavedReason().TrimEnd('.').ToLowerInvariant() + ".", 3f);
    }

    public void OnQuitAnyway()
    {
        Log.Info("Quit anyway: " + (Host.Service<ProgressData>().UnsavedIsKept ? "what is unsaved stays in the reserve" : "what is only in memory is lost"));
        Host.QuitNow();
    }

    public void OnStay() => gameObject.SetActive(false);

    private static QuitWarning Build(Scene scene)
    {
        var view = SceneKit.FullScreen(scene, "QuitWarning", order: 950);
        SceneKit.Panel(view, Theme.Dim);
        var blocker = view.AddComponent<UIBlocker>();
        var warning = view.AddComponent<QuitWarning>();
        var card = SceneKit.Element(scene, "QuitWarningCard", view.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(470, 600));
        SceneKit.Panel(card, Theme.Card, 30, shadow: 12);
        var halo = SceneKit.Element(scene, "QuitWarningHalo", card.transform, new Vector2(0.5f, 0), new Vector2(0, 86), new Vector2(104, 104));
        SceneKit.Panel(halo, Theme.Gold.WithAlpha(0.22f), 52);
        var star = SceneKit.Element(scene, "QuitWarningStar", halo.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72));
        star.AddComponent<UIImage>().sprite = SceneKit.Sprite(ArtPaths.UiStar);
        SceneKit.Text(scene, "QuitWarningTitle", card.transform, new Vector2(0.5f, 0), new Vector2(0, 168), new Vector2(420, 46), Title, 32, Theme.Ink);
        warning._body = SceneKit.Text(scene, "QuitWarningBody", card.transform, new Vector2(0.5f, 0), new Vector2(0, 270), new Vector2(420, 150), "", 21, Theme.InkSoft);
        warning._status = SceneKit.Text(scene, "QuitWarningStatus", card.transform, new Vector2(0.5f, 0), new Vector2(0, 372), new Vector2(430, 40), "", 18, Theme.Teal);
        var retry = SceneKit.Button(scene, "QuitTryAgain", card.transform, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(330, 78),
            "Try again", Theme.Accent, warning.OnTryAgain, fontSize: 30);
        SceneKit.Button(scene, "QuitAnyway", card.transform, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(330, 70),
            "Quit anyway", Theme.InkSoft, warning.OnQuitAnyway, fontSize: 26);
        blocker.onBack = warning.OnStay;
        blocker.defaultFocus = retry;
        // Shown by Show: the focus goes to "Try again" as it opens.
        view.SetActive(false);
        return warning;
    }
}
