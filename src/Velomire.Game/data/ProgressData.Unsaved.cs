using System.Globalization;
using Velomire.Game.Shell;

namespace Velomire.Game.Data;

// What is not yet in its real home, said the way the quit warning tells the player.
public sealed partial class ProgressData
{
    /// <summary>One line per thing not yet saved where it belongs; empty when everything is.</summary>
    public IReadOnlyList<string> UnsavedItems()
    {
        var items = new List<string>();
        static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        var stars = _pending.Entries.Where(e => e.Kind == PendingWrites.StarKind).ToList();
        var earned = stars.Where(e => e.Amount > 0).Sum(e => (long)e.Amount);
        var spent = -stars.Where(e => e.Amount < 0).Sum(e => (long)e.Amount);
        if (earned > 0) items.Add($"{N((int)Math.Min(earned, int.MaxValue))} stars earned");
        if (spent > 0) items.Add($"{N((int)Math.Min(spent, int.MaxValue))} stars spent on a revive");
        var uses = _pending.Entries.Count(e => e.Kind == PendingWrites.UseKind);
        if (uses > 0) items.Add(uses == 1 ? "a power-up used" : $"{N(uses)} power-ups used");
        if (_pending.Entries.Any(e => e.Kind == PendingWrites.PrizeKind)) items.Add("a prize of the wheel");
        var prefs = (_prefs?.UnsavedKeys ?? []).ToHashSet();
        if (prefs.Contains(Utility.BestScoreKey) || prefs.Contains(Utility.ScoreKey)) items.Add("your best and last scores");
        if (prefs.Contains(Utility.DailySpinCount) || prefs.Contains(Utility.SpinStarDate) || prefs.Contains(Utility.MagicBoxTimerStarDate)) items.Add("the spins of the prize wheel");
        if (UnsavedSettings) items.Add("your settings");
        var replays = _keptFiles.Count(f => f.Kind == ProgressReserve.KeptFile.Replay);
        if (replays > 0) items.Add(replays == 1 ? "the replay of your last match" : $"the replays of {N(replays)} matches");
        var outbox = _keptFiles.Count(f => f.Kind == ProgressReserve.KeptFile.Outbox);
        if (outbox > 0) items.Add(outbox == 1 ? "a score for the online leaderboard" : $"{N(outbox)} scores for the online leaderboard");
        return items;
    }

    /// <summary>Why they are not saved, in a player's words.</summary>
    public string UnsavedReason()
    {
        var why = LastFailure ?? _fileFailure ?? "";
        if (why.Contains("full", StringComparison.OrdinalIgnoreCase) || why.Contains("space", StringComparison.OrdinalIgnoreCase)) return "The disk is full.";
        if (why.Contains("locked", StringComparison.OrdinalIgnoreCase) || why.Contains("busy", StringComparison.OrdinalIgnoreCase)) return "Another program is holding the progress file.";
        if (why.Contains("read-only", StringComparison.OrdinalIgnoreCase) || why.Contains("readonly", StringComparison.OrdinalIgnoreCase) || why.Contains("denied", StringComparison.OrdinalIgnoreCase))
            return "The data folder cannot be written.";
        return why.Length > 0 ? "The disk refused the write." : "The data folder cannot be written.";
    }

    /// <summary>
    /// True when all of it is safe in the reserve and goes home at the next start; false when some
    /// of it is in memory only and quitting now loses it.
    /// </summary>
    public bool UnsavedIsKept => _reserve.Available && !_reserveFailed && _filesNotInReserve == 0;

    // Other preferences prefs.json refused (the switches, the game mode).
    private bool UnsavedSettings => _prefs?.UnsavedKeys.Any(k => !ReservedPreferences.Contains(k)) == true;
}
