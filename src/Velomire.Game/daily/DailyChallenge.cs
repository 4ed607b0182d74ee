using Velomire.Engine;
using Velomire.Game.Data;
using Velomire.Game.Platform.Online;
using Velomire.Game.Replay;
using Velomire.Game.Shell;

namespace Velomire.Game.Daily;

/// <summary>
/// Whether the host's next matches are the daily challenge: the Daily button chooses a mode, the
/// ordinary play buttons leave it. Each match of that mode then plays the field of the UTC day it starts on.
/// </summary>
public sealed class DailyChallenge
{
    private readonly GameHost _host;

    private DailyChallenge(GameHost host) => _host = host;

    public static DailyChallenge Of(GameHost host)
    {
        var d = host.TryService<DailyChallenge>();
        if (d is null) host.AddService(d = new DailyChallenge(host));
        return d;
    }

    /// <summary>The mode whose matches are the daily challenge, or null for ordinary matches.</summary>
    public ReplayMode? Mode { get; private set; }

    public void Begin(ReplayMode mode) => Mode = mode;
    public void Leave() => Mode = null;

    /// <summary>The UTC day now, by the host's clock.</summary>
    public DateOnly Today => DailyField.DayAt(HostClock.Of(_host).UtcNow);

    /// <summary>The day whose field the next match of <paramref name="mode"/> plays, or null when it is an ordinary match.</summary>
    public DateOnly? DayOfNextMatch(ReplayMode mode) => Mode == mode ? Today : null;

    /// <summary>Time left of today's challenge.</summary>
    public TimeSpan TimeLeft => DailyField.EndOf(Today) - (HostClock.Of(_host).UtcNow);

    /// <summary>The day's best score of every player, per mode, as the leaderboard last told it; absent offline.</summary>
    public Dictionary<(DateOnly Day, ReplayMode Mode), long> DayBest { get; } = new();

    private readonly Dictionary<(DateOnly, ReplayMode), long> _ghostOf = new();

    /// <summary>Raised by every change of what the leaderboard told (a screen shows it again).</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Asks the leaderboard (when there is one) for today's best run of each mode: its score for Home,
    /// its replay for the ghost of that mode's daily. Answers come on the main thread.
    /// </summary>
    public void FetchDayBest()
    {
        if (_host.TryService<OnlineScores>() is not { } online) return;
        var day = Today;
        foreach (var mode in Enum.GetValues<ReplayMode>())
        {
            var board = mode == ReplayMode.Arcade ? "arcade" : "classic";
            online.LoadBoard(board, "daily", 1, (top, _) =>
            {
                if (top is null || top.Entries.Count == 0) return;
                var best = top.Entries[0];
                DayBest[(day, mode)] = best.Score;
                Version++;
                // The same best as last time is the ghost already.
                if (_ghostOf.TryGetValue((day, mode), out var had) && had == best.ScoreId) return;
                _ghostOf[(day, mode)] = best.ScoreId;
                online.LoadReplay(best.ScoreId, bytes =>
                {
                    // Not to be had now: the next visit of Home asks again.
                    if (bytes is null) { _ghostOf.Remove((day, mode)); return; }
                    try
                    {
                        var file = ReplayFile.Read(bytes);
                        // Only a run of that day's field in that mode is its ghost.
                        if (file.Header.Mode == mode && DailyField.DayOf(file.Header) == day) _host.TryService<GhostRace>()?.OfferDayBest(day, file);
                    }
                    catch (ReplayFormatException e) { Log.Info($"Daily: the day's best replay cannot be read ({e.Message})"); }
                });
            });
        }
    }

    /// <summary>The player's own best score of a day's challenge in one mode, from the kept replays; null when none was played.</summary>
    public int? OwnBest(DateOnly day, ReplayMode mode)
    {
        if (_host.TryService<DataFolder>() is not { } folder) return null;
        int? best = null;
        foreach (var (_, h) in ReplayStore.List(folder.Path))
            if (h.Mode == mode && DailyField.DayOf(h) == day && (best is null || h.FinalScore > best)) best = h.FinalScore;
        return best;
    }

    /// <summary>The best score of the day to show: the board's when known, else the player's own.</summary>
    public long? BestOfDay(DateOnly day, ReplayMode mode)
    {
        var own = OwnBest(day, mode);
        return DayBest.TryGetValue((day, mode), out var all) ? Math.Max(all, own ?? 0) : own;
    }

    /// <summary>The player's place on a day's board in each mode, as the leaderboard last answered a daily match.</summary>
    public Dictionary<(DateOnly Day, ReplayMode Mode), long> DayRank { get; } = new();

    /// <summary>
    /// "Today's daily challenge (2026-12-23): arcade 14, rank 3 of the day; classic 9." for the share
    /// text; null when today's challenge was not played.
    /// </summary>
    public string? ShareLine()
    {
        var day = Today;
        var parts = new List<string>();
        foreach (var mode in Enum.GetValues<ReplayMode>().Reverse())
        {
            if (OwnBest(day, mode) is not { } best) continue;
            var name = mode.ToString().ToLowerInvariant();
            parts.Add(DayRank.TryGetValue((day, mode), out var rank) ? $"{name} {best}, rank {rank} of the day" : $"{name} {best}");
        }
        return parts.Count == 0 ? null : $"Today's daily challenge ({DailyField.Text(day)}): {string.Join("; ", parts)}.";
    }

    /// <summary>"5 h 12 min", "12 min", "under a minute".</summary>
    public static string Left(TimeSpan t)
    {
        if (t.TotalMinutes < 1) return "under a minute";
        var h = (int)t.TotalHours;
        return h > 0 ? $"{h} h {t.Minutes} min" : $"{t.Minutes} min";
    }
}
