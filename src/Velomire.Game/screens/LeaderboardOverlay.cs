/*
 * Shows the local leaderboard when LocalGameServices requests it, and offers the shown mode's best
 * replay. Build assembles the hidden panel and wires tabs, buttons and the back action to one
 * overlay. Show picks a board and passes it to ShowBoard, which the tabs also call. The overlay
 * lives on an object outside the panel, so hiding the panel does not stop it listening.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Data;
using Velomire.Game.Platform;
using Velomire.Game.Replay;
using Velomire.Game.Scenes;
using Velomire.Game.Shell;

namespace Velomire.Game.Screens;

/// <summary>The in-game leaderboard: a card over the screen holding the local table of each mode.</summary>
public sealed class LeaderboardOverlay : Component
{
    public GameObject? panel;
    public LocalLeaderboardTable? table;
    public GameObject? watchBest;
    /// <summary>
    /// Looked up on enable and kept, so OnDisable unsubscribes from the same object.
    /// </summary>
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

    /// <summary>Opens on the mode last played.</summary>
    public void Show()
    {
        if (panel is null || _services is null) return;
        var prefs = Host.TryService<PreferenceStore>();
        // Arcade needs preferences that say the mode is not classic; without a preference store
        // the Classic board opens.
        var board = prefs is not null && !PreferenceRules.IsClassicMode(prefs) ? Utility.ArcadeLeaderBoardId : Utility.ClassicLeaderBoardId;
        ShowBoard(board);
        panel.SetActive(true);
    }

    public void ShowBoard(string board)
    {
        if (_services is null) return;
        // The table goes first because BestReplay reads the shownBoard it sets; in the other
        // order, a switch from Classic to Arcade would look for a Classic replay.
        table?.Show(_services.Leaderboards, _services.PlayerName, board);
        // The shown mode's best match can be watched when its replay is kept (and this version plays it as it was).
        watchBest?.SetActive(BestReplay() is not null);
    }

    public void Hide() => panel?.SetActive(false);

    /// <summary>
    /// Anything but the Arcade board, a missing table included, counts as Classic.
    /// </summary>
    private ReplayMode ShownMode => table?.shownBoard == Utility.ArcadeLeaderBoardId ? ReplayMode.Arcade : ReplayMode.Classic;

    private (string Path, ReplayHeader Header)? BestReplay() =>
        Host.TryService<DataFolder>()?.Path is { } folder ? ReplayStore.BestWatchable(folder, ShownMode) : null;

    public void WatchBest()
    {
        // Looks the replay up again at the click, so a replay no longer found since the button
        // appeared does nothing.
        if (BestReplay() is not { } best) return;
        Hide();
        ReplayRequests.Of(Host).Watch(best.Path);
    }

    public static void Build(Scene scene)
    {
        var root = SceneKit.FullScreen(scene, "LeaderboardOverlay", order: 400);
        SceneKit.Panel(root, Theme.Dim);
        var blocker = root.AddComponent<UIBlocker>();
        var card = ScreenKit.Card(scene, "LeaderboardCard", Vector2.Zero, new Vector2(480, 800), root.transform);
        SceneKit.Text(scene, "LeaderboardTitle", card.transform, new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(400, 56), "Leaderboard", 38, Theme.Ink);
        var holder = scene.CreateObject("Leaderboard");
        var overlay = holder.AddComponent<LeaderboardOverlay>();
        overlay.panel = root;
        // Tabs call the overlay's ShowBoard, not the table's Show, so the Watch best button
        // follows the mode. From a top of 110 the tenth row is centred at 110 + 52 + 40 + 9 × 42 =
        // 580, and Watch best at 800 - 132 = 668, which leaves no room for an eleventh row.
        overlay.table = LocalLeaderboardTable.Build(scene, card.transform, 110, overlay.ShowBoard);
        blocker.onBack = overlay.Hide;
        overlay.watchBest = SceneKit.Button(scene, "WatchBest", card.transform, new Vector2(0.5f, 1), new Vector2(0, -132), new Vector2(260, 60), "Watch best", Theme.Accent, overlay.WatchBest, ArtPaths.UiPlay, 24).gameObject;
        // Stays hidden until ShowBoard has found a replay to play.
        overlay.watchBest.SetActive(false);
        blocker.defaultFocus = SceneKit.Button(scene, "LeaderboardClose", card.transform, new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(260, 68), "Close", Theme.Violet, overlay.Hide, ArtPaths.UiClose, 26);
        root.SetActive(false);
    }
}
