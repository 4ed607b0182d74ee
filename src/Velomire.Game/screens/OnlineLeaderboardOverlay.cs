/*
 * Shows the online score board on a full-screen card and plays back the replays listed on it. A
 * request event or a tab leads to Refresh, which clears the rows, asks the server for the chosen
 * board and period, and later fills the rows from the answer through Merge and Fill. Answers come
 * by callback, so a running request number decides which one may still draw. Watch downloads a
 * row's replay, Keep writes it to disk, and the saved path goes to the replay window. If the board
 * can't be loaded, the overlay hides and the local table opens instead.
 */
using System.Globalization;
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Art;
using Velomire.Game.Data;
using Velomire.Game.Platform;
using Velomire.Game.Platform.Online;
using Velomire.Game.Replay;
using Velomire.Game.Scenes;

namespace Velomire.Game.Screens;

/// <summary>
/// The online board: classic or arcade, today, this week or all time, the top of the board and the
/// player's own neighbourhood, each line with its replay to watch. While the server is out of
/// reach it gives way to the local table.
/// </summary>
public sealed class OnlineLeaderboardOverlay : Component
{
    /// <summary>
    /// Used three times: as the number of entries asked of the server, as Merge's limit and as the
    /// number of rows Build creates.
    /// </summary>
    public const int Rows = 10;

    public GameObject? panel;
    public UIText? status;
    /// <summary>
    /// Lines, scores, watch and marks run in parallel: index i in each belongs to the same row.
    /// Fill goes by the length of lines and skips the others where they are shorter.
    /// </summary>
    public UIText[] lines = [];
    public UIText[] scores = [];
    public UIButton[] watch = [];
    /// <summary>The band behind each line: shown on the player's own.</summary>
    public GameObject[] marks = [];
    public UIButton[] boardButtons = [], periodButtons = [];

    /// <summary>
    /// The order must match the indices that the tab buttons pass in Build, since _board and
    /// _period index these arrays directly.
    /// </summary>
    private static readonly string[] Boards = ["classic", "arcade"];
    // The last is the daily challenge's board of today.
    private static readonly string[] Periods = ["day", "week", "all", "daily"];

    private OnlineGameServices? _services;
    /// <summary>
    /// The period starts at 2, which is "all". _request is the number of the newest load.
    /// </summary>
    private int _board, _period = 2, _request;
    private readonly List<OnlineEntry> _shown = new();

    /// <summary>The lines on screen, in order (a test reads them).</summary>
    public IReadOnlyList<OnlineEntry> Shown => _shown;

    protected override void OnEnable()
    {
        _services = Host.TryService<OnlineGameServices>();
        if (_services is not null) _services.OnlineScreenRequested += Show;
    }

    protected override void OnDisable()
    {
        if (_services is not null) _services.OnlineScreenRequested -= Show;
    }

    public bool IsShown => panel is not null && panel.activeSelf;

    /// <summary>
    /// Opens on the board and period last chosen, and loads them afresh each time. Without a panel
    /// or the online services it does nothing.
    /// </summary>
    public void Show()
    {
        if (panel is null || _services is null) return;
        panel.SetActive(true);
        Refresh();
    }

    /// <summary>
    /// A load still under way isn't cancelled; its answer is dropped because IsShown is then false,
    /// and showing the overlay again gives out a new request number.
    /// </summary>
    public void Hide() => panel?.SetActive(false);

    /// <summary>
    /// The index isn't checked here: 0 or 1 for a board, 0 to 3 for a period.
    /// </summary>
    public void SelectBoard(int board) { _board = board; Refresh(); }
    public void SelectPeriod(int period) { _period = period; Refresh(); }

    private void Refresh()
    {
        if (_services is null) return;
        for (var i = 0; i < boardButtons.Length; i++) Tint(boardButtons[i], i == _board);
        for (var i = 0; i < periodButtons.Length; i++) Tint(periodButtons[i], i == _period);
        SetStatus("Loading…");
        // Emptied before the load so that the old board's rows don't stand under the new tab, and
        // so that Watch finds no entry to act on meanwhile.
        Fill([]);
        // The callback captures this copy. Tap two tabs quickly and loads 1 and 2 are under way;
        // when answer 1 arrives, _request is already 2 and it is dropped.
        var request = ++_request;
        // Any new one was queued before this frame's sends: this shows them once they are ranked.
        _services.Online.Send();
        _services.Online.LoadBoard(Boards[_board], Periods[_period], Rows, (top, around) =>
        {
            // Only the newest request may fill the board; an object gone with its scene does nothing.
            if (request != _request || !IsAlive || !IsShown) return;
            // A null top counts as failure, while a null neighbourhood just means an empty one.
            if (top is null)
            {
                Log.Info("Online: server out of reach, showing this device's scores");
                Hide();
                _services.Local.ShowLeaderboardUI();
                return;
            }
            var merged = Merge(top.Entries, around?.Entries ?? []);
            Fill(merged);
            var mine = _services.Online.Account?.Id;
            // The first case that fits wins: a known rank, then an empty board, then no account,
            // then no score. A rank of 1234 reads "You are #1,234".
            SetStatus(around?.Rank is { } rank
                ? $"You are #{rank.ToString("N0", CultureInfo.InvariantCulture)}"
                : merged.Count == 0 ? "No scores yet: play a match to get on the board" : mine is null ? "Not signed in yet" : "No score of yours in this period");
        });
    }

    /// <summary>The player's neighbourhood whole, the top of the board in the rows left, each line once, by rank.</summary>
    public static List<OnlineEntry> Merge(IReadOnlyList<OnlineEntry> top, IReadOnlyList<OnlineEntry> around)
    {
        // With top ranks 1 to 10 and a neighbourhood of 48 to 52, the five near lines leave room
        // for five more, giving 1 to 5 and 48 to 52. The top must come in rank order, because Take
        // keeps its first entries. Lines are matched by rank, so a top entry whose rank is already
        // in the neighbourhood is left out.
        var near = around.Take(Rows).ToList();
        var ranks = near.Select(e => e.Rank).ToHashSet();
        var room = Rows - near.Count;
        var head = top.Where(e => !ranks.Contains(e.Rank)).Take(room);
        return near.Concat(head).OrderBy(e => e.Rank).ToList();
    }

    private void Fill(IReadOnlyList<OnlineEntry> entries)
    {
        // _shown is replaced together with the rows, so that a row number passed to Watch finds
        // the entry the player sees.
        _shown.Clear();
        _shown.AddRange(entries);
        var mine = _services?.Online.Account?.Id;
        for (var i = 0; i < lines.Length; i++)
        {
            var has = i < entries.Count;
            // Rows beyond the entries are only hidden; their old text stays until they are used
            // again.
            lines[i].gameObject.SetActive(has);
            if (i < marks.Length) marks[i].SetActive(has && entries[i].PlayerId == mine);
            if (i < scores.Length) scores[i].gameObject.SetActive(has);
            if (i < watch.Length) watch[i].gameObject.SetActive(has);
            if (!has) continue;
            // Rank 48 straight after rank 5 gets the dots, since 5 + 1 is less than 48; rank 6
            // after rank 5 doesn't.
            var e = entries[i];
            // A jump in rank between the top and the player's neighbourhood.
            var gap = i > 0 && entries[i - 1].Rank + 1 < e.Rank ? "⋯ " : "";
            var colour = e.PlayerId == mine ? Theme.AccentText : Theme.Ink;
            var you = e.PlayerId == mine ? "  (you)" : "";
            lines[i].text = $"{gap}{e.Rank.ToString(CultureInfo.InvariantCulture)}.  {Short(e.Name)}{you}";
            lines[i].color = colour;
            if (i < scores.Length)
            {
                scores[i].text = e.Score.ToString("N0", CultureInfo.InvariantCulture);
                scores[i].color = colour;
            }
        }
    }

    public void Watch(int row)
    {
        // The list may have been emptied by a new load since the row was drawn.
        if (_services is null || row >= _shown.Count) return;
        // Taken before the download starts, so the callback saves the replay that was tapped even
        // if the list has changed by then.
        var entry = _shown[row];
        SetStatus($"Downloading {Short(entry.Name)}'s replay…");
        _services.Online.LoadReplay(entry.ScoreId, bytes =>
        {
            if (!IsAlive) return;
            if (bytes is null) { SetStatus("That replay could not be downloaded"); return; }
            // The replay window is given a path, not the bytes, so the file must be written before
            // playback is asked for.
            var saved = Keep(entry, bytes);
            if (saved is null) { SetStatus("That replay could not be saved"); return; }
            SetStatus("");
            Hide();
            // The window plays it back over the game.
            ReplayRequests.Of(Host).Watch(saved);
        });
    }

    /// <summary>Keeps a downloaded replay in "replays/online/" of the data folder, apart from the player's own.</summary>
    private string? Keep(OnlineEntry entry, byte[] bytes)
    {
        // Without a data folder, as after a failed write, the result is null, which Watch turns
        // into a message for the player.
        var folder = Host.TryService<DataFolder>()?.Path;
        if (folder is null) return null;
        // The score id in the name keeps the replays of different scores apart.
        var path = Path.Combine(ReplayStore.FolderOf(folder), "online", $"{Boards[_board]}-{entry.ScoreId}{ReplayFile.Extension}");
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            Log.Info($"Online: replay {entry.ScoreId} saved as {path}");
            return path;
        }
        catch (Exception e) when (AtomicFile.IsIoFailure(e))
        {
            Log.Info($"Online: replay {entry.ScoreId} not saved ({e.Message})");
            return null;
        }
    }

    private void SetStatus(string text)
    {
        if (status is not null) status.text = text;
    }

    /// <summary>
    /// Names up to 14 characters stay whole; one of 15 becomes its first 13 and the ellipsis, so no
    /// result is longer than 14.
    /// </summary>
    private static string Short(string name) => name.Length <= 14 ? name : name[..13] + "…";

    // The same tabs as the local table's.
    private static void Tint(UIButton b, bool on)
    {
        if (b.gameObject.GetComponent<UIImage>() is { } face) face.color = on ? Theme.Violet : Theme.Hex("#EEF0FF");
        if (b.gameObject.GetComponentInChildren<UIText>() is { } label) label.color = on ? Color.White : Theme.InkSoft;
    }

    public static void Build(Scene scene)
    {
        var root = SceneKit.FullScreen(scene, "OnlineLeaderboardOverlay", order: 400);
        SceneKit.Panel(root, Theme.Dim);
        var blocker = root.AddComponent<UIBlocker>();
        var card = ScreenKit.Card(scene, "OnlineLeaderboardCard", Vector2.Zero, new Vector2(500, 900), root.transform).transform;
        var top = new Vector2(0.5f, 0);
        SceneKit.Text(scene, "OnlineLeaderboardTitle", card, top, new Vector2(0, 50), new Vector2(440, 56), "Online leaderboard", 36, Theme.Ink);
        // The component sits on an object of its own, not under root: root is switched off while
        // the overlay is hidden, and the component must still hear the request to show it.
        var holder = scene.CreateObject("OnlineLeaderboard");
        var overlay = holder.AddComponent<OnlineLeaderboardOverlay>();
        overlay.panel = root;
        overlay.boardButtons =
        [
            SceneKit.Button(scene, "OnlineClassic", card, top, new Vector2(-105, 115), new Vector2(200, 54), "Classic", Theme.Violet, () => overlay.SelectBoard(0), fontSize: 24),
            SceneKit.Button(scene, "OnlineArcade", card, top, new Vector2(105, 115), new Vector2(200, 54), "Arcade", Theme.Violet, () => overlay.SelectBoard(1), fontSize: 24),
        ];
        // Four tabs 106 wide with centres 112 apart, which leaves 6 between neighbours.
        overlay.periodButtons =
        [
            SceneKit.Button(scene, "OnlineDay", card, top, new Vector2(-168, 180), new Vector2(106, 48), "Today", Theme.Violet, () => overlay.SelectPeriod(0), fontSize: 20),
            SceneKit.Button(scene, "OnlineWeek", card, top, new Vector2(-56, 180), new Vector2(106, 48), "Week", Theme.Violet, () => overlay.SelectPeriod(1), fontSize: 20),
            SceneKit.Button(scene, "OnlineAll", card, top, new Vector2(56, 180), new Vector2(106, 48), "All time", Theme.Violet, () => overlay.SelectPeriod(2), fontSize: 20),
            SceneKit.Button(scene, "OnlineDaily", card, top, new Vector2(168, 180), new Vector2(106, 48), "Daily", Theme.Violet, () => overlay.SelectPeriod(3), fontSize: 20),
        ];
        overlay.status = SceneKit.Text(scene, "OnlineStatus", card, top, new Vector2(0, 232), new Vector2(440, 36), "", 22, Theme.InkSoft);
        var lines = new UIText[Rows];
        var scores = new UIText[Rows];
        var watch = new UIButton[Rows];
        var marks = new GameObject[Rows];
        for (var i = 0; i < Rows; i++)
        {
            // Row centres lie 52 apart, from 280 for the first to 748 for the tenth, above the two
            // buttons at the foot of the 900-high card.
            var y = 280 + i * 52;
            marks[i] = SceneKit.Element(scene, "OnlineMine" + i, card, top, new Vector2(0, y), new Vector2(468, 50));
            var band = SceneKit.Panel(marks[i], Theme.Gold.WithAlpha(0.28f), 14);
            band.outlineColor = Theme.Gold;
            band.outlineWidth = 2;
            lines[i] = SceneKit.Text(scene, "OnlineLine" + i, card, top, new Vector2(-95, y), new Vector2(260, 46), "", 22, Theme.Ink, TextAlign.Left);
            scores[i] = SceneKit.Text(scene, "OnlineScore" + i, card, top, new Vector2(40, y), new Vector2(110, 46), "", 22, Theme.Ink, TextAlign.Right);
            // A copy for each row: the lambdas would share the loop's i, which is 10 once the loop
            // ends, and Watch would ignore such a row number.
            var row = i;
            watch[i] = SceneKit.Button(scene, "OnlineWatch" + i, card, top, new Vector2(170, y), new Vector2(108, 42), "Watch", Theme.Teal, () => overlay.Watch(row), fontSize: 19);
        }
        overlay.lines = lines;
        overlay.scores = scores;
        overlay.watch = watch;
        overlay.marks = marks;
        blocker.onBack = overlay.Hide;
        // Hides this overlay first, so that the local table isn't opened beneath it.
        SceneKit.Button(scene, "OnlineLocal", card, new Vector2(0.5f, 1), new Vector2(-115, -60), new Vector2(210, 66), "This device", Theme.Accent, () =>
        {
            overlay.Hide();
            scene.Host.TryService<LocalGameServices>()?.ShowLeaderboardUI();
        }, fontSize: 23);
        blocker.defaultFocus = SceneKit.Button(scene, "OnlineClose", card, new Vector2(0.5f, 1), new Vector2(115, -60), new Vector2(210, 66), "Close", Theme.Violet, overlay.Hide, ArtPaths.UiClose, 24);
        root.SetActive(false);
    }
}
