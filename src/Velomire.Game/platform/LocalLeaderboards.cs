using System.Text.Json;
using Velomire.Engine;
using Velomire.Game.Shell;

namespace Velomire.Game.Platform;

/// <summary>
/// The two leaderboards of the local profile, kept in "leaderboards.json" in the data folder:
/// an object of leaderboard id → best entries, highest first. Saved whole on every new score;
/// a damaged file is set aside as "leaderboards.json.corrupt" and the boards start empty.
/// </summary>
public sealed class LocalLeaderboards
{
    public const string FileName = "leaderboards.json";


    private readonly Dictionary<string, List<LeaderboardEntry>> _boards = new(StringComparer.Ordinal);
    private readonly IClock _clock;
    private readonly int _size;

    public LocalLeaderboards(string folder, IClock? clock = null, int size = 10)
    {
        FilePath = Path.Combine(folder, FileName);
        _clock = clock ?? SystemClock.Instance;
        _size = Math.Max(1, size);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Raised after a score was recorded (leaderboard id).</summary>
    public event Action<string>? Changed;

    /// <summary>The board's entries, highest first (empty for an unknown board).</summary>
    public IReadOnlyList<LeaderboardEntry> Top(string leaderboardId) =>
        _boards.TryGetValue(leaderboardId, out var list) ? list.ToArray() : [];

    public long? Best(string leaderboardId) =>
        _boards.TryGetValue(leaderboardId, out var list) && list.Count > 0 ? list[0].Score : null;

    /// <summary>Records a score; true when it was saved to disk (it stays in memory either way).</summary>
    public bool Submit(string leaderboardId, string player, long score)
    {
        // A match that ended without a point is no result: nothing is ranked or written.
        if (score <= 0) return true;
        if (!_boards.TryGetValue(leaderboardId, out var list)) _boards[leaderboardId] = list = new();
        var entry = new LeaderboardEntry(player, score, DateConverter.DateTimeInString(_clock));
        // Among equal scores the earlier one stays ahead.
        var at = list.FindIndex(e => e.Score < score);
        list.Insert(at < 0 ? list.Count : at, entry);
        if (list.Count > _size) list.RemoveRange(_size, list.Count - _size);
        Changed?.Invoke(leaderboardId);
        return Save();
    }

    private bool Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(_boards, FilesJson.Default.DictionaryStringListLeaderboardEntry));
            return true;
        }
        catch (Exception e) when (AtomicFile.IsIoFailure(e))
        {
            Log.Info($"Leaderboards: could not save {FilePath} ({e.Message}); scores are kept until the game closes.");
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string problem;
        try
        {
            var boards = JsonSerializer.Deserialize(File.ReadAllBytes(FilePath), FilesJson.Default.DictionaryStringListLeaderboardEntry);
            if (boards is not null && boards.Values.All(l => l is not null && l.All(e => e is not null && e.Player is not null && e.Date is not null)))
            {
                foreach (var (id, list) in boards)
                {
                    _boards[id] = list.Where(e => e.Score > 0).OrderByDescending(e => e.Score).Take(_size).ToList();
                }
                return;
            }
            problem = "unexpected contents";
        }
        catch (JsonException e) { problem = e.Message; }
        catch (Exception e) when (AtomicFile.IsIoFailure(e)) { problem = e.Message; }

        _boards.Clear();
        var aside = AtomicFile.SetAside(FilePath);
        Log.Info(aside is not null
            ? $"Leaderboards: {FilePath} is damaged ({problem}); kept it as {aside} and started empty."
            : $"Leaderboards: {FilePath} is damaged ({problem}) and could not be moved aside; started empty.");
    }
}
