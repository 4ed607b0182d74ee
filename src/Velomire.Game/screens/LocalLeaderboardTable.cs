using System.Globalization;
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Platform;
using Velomire.Game.Scenes;
using Velomire.Game.Shell;

namespace Velomire.Game.Screens;

/// <summary>
/// The local leaderboard as a table: one mode at a time (two tabs), its top ten with rank, score,
/// who and when; the player's own rows say "You" and the newest one is lit. A view of its own, so
/// another board can be shown beside it.
/// </summary>
public sealed class LocalLeaderboardTable : Component
{
    public const int Rows = 10;
    private const float RowHeight = 42;

    public string shownBoard = Utility.ClassicLeaderBoardId;
    public UIText? emptyText;
    public UIImage? classicTab, arcadeTab;
    public UIText? classicTabText, arcadeTabText;
    public readonly List<Row> rows = new();
    private IReadOnlyList<LeaderboardEntry> _entries = [];
    private string _player = "";

    public sealed record Row(GameObject root, UIImage band, UIText rank, UIText score, UIText who, UIText date);

    /// <summary>Fills the table from the board's entries, highest first.</summary>
    public void Show(LocalLeaderboards boards, string player, string? board = null)
    {
        shownBoard = board ?? shownBoard;
        _player = player;
        // A match that ended without a point is no result to rank.
        _entries = boards.Top(shownBoard).Where(e => e.Score > 0).Take(Rows).ToList();
        var newest = _entries.Count == 0 ? null : _entries.MaxBy(e => e.Date, StringComparer.Ordinal);
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var shown = i < _entries.Count;
            row.root.SetActive(shown);
            if (!shown) continue;
            var e = _entries[i];
            var own = string.Equals(e.Player, _player, StringComparison.Ordinal);
            row.rank.text = (i + 1).ToString(CultureInfo.InvariantCulture);
            row.score.text = e.Score.ToString(CultureInfo.InvariantCulture);
            row.who.text = own ? "You" : e.Player;
            row.who.color = own ? Theme.AccentText : Theme.InkSoft;
            row.date.text = DateText(e.Date);
            row.band.color = ReferenceEquals(e, newest) ? Theme.Gold.WithAlpha(0.28f) : i % 2 == 0 ? Theme.Hex("#F1F2FA") : Color.White;
        }
        if (emptyText is not null) emptyText.gameObject.SetActive(_entries.Count == 0);
        var classic = shownBoard == Utility.ClassicLeaderBoardId;
        Tab(classicTab, classicTabText, classic);
        Tab(arcadeTab, arcadeTabText, !classic);
    }

    /// <summary>The rows now shown, as "rank score who date" lines (for the log and tests).</summary>
    public IEnumerable<string> Lines() =>
        rows.Where(r => r.root.activeSelf).Select(r => $"{r.rank.text} {r.score.text} {r.who.text} {r.date.text}");

    private static void Tab(UIImage? face, UIText? label, bool selected)
    {
        if (face is not null) face.color = selected ? Theme.Violet : Theme.Hex("#EEF0FF");
        if (label is not null) label.color = selected ? Color.White : Theme.InkSoft;
    }

    /// <summary>"24 Dec 2026" from the stored timestamp; the text itself when it cannot be read.</summary>
    public static string DateText(string stored) =>
        DateConverter.TryParse(stored, out var d) ? d.ToString("d MMM yyyy", CultureInfo.InvariantCulture) : stored;

    /// <summary>Builds the table under <paramref name="card"/>, from <paramref name="top"/> down.</summary>
    public static LocalLeaderboardTable Build(Scene scene, Transform card, float top, Action<string> showBoard)
    {
        var table = scene.CreateObject("LocalLeaderboardTable").AddComponent<LocalLeaderboardTable>();
        table.classicTab = TabButton(scene, card, "ClassicTab", -105, top, "Classic", () => showBoard(Utility.ClassicLeaderBoardId), out table.classicTabText);
        table.arcadeTab = TabButton(scene, card, "ArcadeTab", 105, top, "Arcade", () => showBoard(Utility.ArcadeLeaderBoardId), out table.arcadeTabText);

        var head = top + 52;
        Cell(scene, card, "HeadRank", head, -175, 40, "#", 18, Theme.InkSoft, TextAlign.Center);
        Cell(scene, card, "HeadScore", head, -110, 100, "Score", 18, Theme.InkSoft, TextAlign.Right);
        Cell(scene, card, "HeadWho", head, 30, 120, "Player", 18, Theme.InkSoft, TextAlign.Left);
        Cell(scene, card, "HeadDate", head, 145, 120, "Date", 18, Theme.InkSoft, TextAlign.Right);

        for (var i = 0; i < Rows; i++)
        {
            var y = head + 40 + i * RowHeight;
            var row = SceneKit.Element(scene, "LeaderboardRow" + i, card, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(420, RowHeight - 4));
            var band = SceneKit.Panel(row, Color.White, 12);
            var t = row.transform;
            table.rows.Add(new Row(row, band,
                Cell(scene, t, "Rank" + i, 0, -175, 40, "", 20, Theme.InkSoft, TextAlign.Center, inRow: true),
                Cell(scene, t, "Score" + i, 0, -110, 100, "", 26, Theme.Ink, TextAlign.Right, inRow: true),
                Cell(scene, t, "Who" + i, 0, 30, 120, "", 20, Theme.AccentText, TextAlign.Left, inRow: true),
                Cell(scene, t, "Date" + i, 0, 145, 120, "", 18, Theme.InkSoft, TextAlign.Right, inRow: true)));
            row.SetActive(false);
        }
        table.emptyText = SceneKit.Text(scene, "LeaderboardEmpty", card, new Vector2(0.5f, 0), new Vector2(0, head + 150), new Vector2(400, 80),
            "No scores yet.\nPlay a match to get on the board.", 22, Theme.InkSoft);
        return table;
    }

    private static UIImage TabButton(Scene scene, Transform card, string name, float x, float y, string label, Action onClick, out UIText text)
    {
        var b = SceneKit.Button(scene, name, card, new Vector2(0.5f, 0), new Vector2(x, y), new Vector2(200, 52), label, Theme.Violet, onClick, fontSize: 24);
        b.gameObject.GetComponent<UIImage>()!.shadow = 0;
        text = b.transform.children[^1].gameObject.GetComponent<UIText>()!;
        return b.gameObject.GetComponent<UIImage>()!;
    }

    // Columns are placed by their centre across the card; a row's cells sit in its middle.
    private static UIText Cell(Scene scene, Transform parent, string name, float y, float x, float width, string text, float size, Color color, TextAlign align, bool inRow = false) =>
        SceneKit.Text(scene, name, parent, inRow ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f, 0), new Vector2(x, y), new Vector2(width, 36), text, size, color, align);
}
