using System.Globalization;
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;

namespace Velomire.Game;

/// <summary>The in-game leaderboard: the best local scores of each mode, the newest best highlighted.</summary>
public sealed class LeaderboardOverlay : Component
{
    public GameObject? panel;
    public UIText? classicList, arcadeList;
    public GameObject? watchClassic, watchArcade;
    private LocalGameServices? _services;

    protected override void OnEnable()
    {
        _services = Host.TryService<LocalGameServices>();
        if (_services is not null) _services.LeaderboardScreenRequested += Show;
    }

    protected override void OnDisable()
    {
        if (_services is not null) _services.LeaderboardScreenRequested -= Show;
    }

    public bool IsShown => panel is not null && panel.activeSelf;

    public void Show()
    {
        if (panel is null || _services is null) return;
        var boards = _services.Leaderboards;
        if (classicList is not null) classicList.text = Format(boards.Top(Utility.ClassicLeaderBoardId));
        if (arcadeList is not null) arcadeList.text = Format(boards.Top(Utility.ArcadeLeaderBoardId));
        // Each mode's best match can be watched when its replay is kept.
        var folder = Host.TryService<DataFolder>()?.Path;
        watchClassic?.SetActive(folder is not null && ReplayStore.Best(folder, ReplayMode.Classic) is not null);
        watchArcade?.SetActive(folder is not null && ReplayStore.Best(folder, ReplayMode.Arcade) is not null);
        panel.SetActive(true);
    }

    public void Hide() => panel?.SetActive(false);

    public void WatchBest(ReplayMode mode)
    {
        if (Host.TryService<DataFolder>()?.Path is not { } folder || ReplayStore.Best(folder, mode) is not { } best) return;
        Hide();
        ReplayRequests.Of(Host).Watch(best.Path);
    }

    /// <summary>One line per entry; the most recently set best is marked.</summary>
    public static string Format(IReadOnlyList<LeaderboardEntry> entries)
    {
        if (entries.Count == 0) return "No scores yet";
        var newest = entries.OrderByDescending(e => e.Date, StringComparer.Ordinal).First();
        var lines = new List<string>();
        for (var i = 0; i < Math.Min(entries.Count, 5); i++)
        {
            var e = entries[i];
            var mark = ReferenceEquals(e, newest) ? "  ★ new" : "";
            lines.Add($"{i + 1}.  {e.Score.ToString(CultureInfo.InvariantCulture)}{mark}");
        }
        return string.Join("\n", lines);
    }

    public static void Build(Scene scene)
    {
        var root = SceneKit.FullScreen(scene, "LeaderboardOverlay", order: 400);
        SceneKit.Panel(root, Theme.Dim);
        root.AddComponent<UIBlocker>();
        var card = ScreenKit.Card(scene, "LeaderboardCard", Vector2.Zero, new Vector2(460, 640), root.transform);
        SceneKit.Text(scene, "LeaderboardTitle", card.transform, new Vector2(0.5f, 0), new Vector2(0, 55), new Vector2(400, 60), "Leaderboard", 40, Theme.Ink);
        SceneKit.Text(scene, "ClassicHeading", card.transform, new Vector2(0.5f, 0), new Vector2(0, 115), new Vector2(400, 40), "Classic", 26, Theme.Accent);
        var classic = SceneKit.Text(scene, "ClassicList", card.transform, new Vector2(0.5f, 0), new Vector2(0, 225), new Vector2(380, 170), "", 24, Theme.Ink);
        SceneKit.Text(scene, "ArcadeHeading", card.transform, new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(400, 40), "Arcade", 26, Theme.Violet);
        var arcade = SceneKit.Text(scene, "ArcadeList", card.transform, new Vector2(0.5f, 0), new Vector2(0, 440), new Vector2(380, 170), "", 24, Theme.Ink);
        var holder = scene.CreateObject("Leaderboard");
        var overlay = holder.AddComponent<LeaderboardOverlay>();
        overlay.panel = root;
        overlay.classicList = classic;
        overlay.arcadeList = arcade;
        overlay.watchClassic = WatchButton(scene, "WatchBestClassic", card.transform, 115, Theme.Accent, () => overlay.WatchBest(ReplayMode.Classic));
        overlay.watchArcade = WatchButton(scene, "WatchBestArcade", card.transform, 330, Theme.Violet, () => overlay.WatchBest(ReplayMode.Arcade));
        SceneKit.Button(scene, "LeaderboardClose", card.transform, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(260, 72), "Close", Theme.Violet, overlay.Hide, ArtPaths.UiClose, 26);
        root.SetActive(false);
    }

    private static GameObject WatchButton(Scene scene, string name, Transform card, float y, Color face, Action click)
    {
        var b = SceneKit.Button(scene, name, card, new Vector2(1, 0), new Vector2(-78, y), new Vector2(124, 44), "Watch", face, click, ArtPaths.UiPlay, 20);
        b.gameObject.SetActive(false);
        return b.gameObject;
    }
}
