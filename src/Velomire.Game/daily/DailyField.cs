using System.Globalization;
using System.IO.Hashing;
using System.Text;
using Velomire.Game.Replay;

namespace Velomire.Game.Daily;

/// <summary>
/// The daily challenge's field: one seed per mode and UTC day, derived from the date alone, so the game
/// (offline too) and the leaderboard server, which both call this code, give every player the same one.
/// </summary>
public static class DailyField
{
    /// <summary>
    /// How long after its day ends a day's challenge still takes scores: a match played offline late in
    /// the day (on a train, say) still ranks when it is sent within two hours of midnight UTC.
    /// </summary>
    public static readonly TimeSpan Grace = TimeSpan.FromHours(2);

    /// <summary>Whether a score of <paramref name="day"/>'s challenge may still rank at <paramref name="nowUtc"/>; why not when it may not.</summary>
    public static string? RefusalFor(DateOnly day, DateTime nowUtc)
    {
        var today = DayAt(nowUtc);
        if (day > today) return $"the daily challenge of {Text(day)} has not begun";
        if (day < today && nowUtc >= EndOf(day) + Grace)
            return $"the daily challenge of {Text(day)} ended at {Text(day.AddDays(1))} 00:00 UTC and took scores for {Grace.TotalHours:0} hours after";
        return null;
    }

    /// <summary>The UTC day a moment falls on.</summary>
    public static DateOnly DayAt(DateTime utc) => DateOnly.FromDateTime(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc);

    /// <summary>When the day's challenge ends: the next midnight, UTC.</summary>
    public static DateTime EndOf(DateOnly day) => day.AddDays(1).ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc);

    /// <summary>The day written as the boards and the file name show it (yyyy-MM-dd).</summary>
    public static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>The match seed of the day's field in one mode.</summary>
    /// <remarks>
    /// A plain (managed, non-cryptographic) hash: the seed is public by design, and a system without
    /// OpenSSL, where the runtime ends the process at the first cryptographic hash, still plays it.
    /// </remarks>
    public static long SeedFor(DateOnly day, ReplayMode mode) =>
        (long)XxHash64.HashToUInt64(Encoding.UTF8.GetBytes($"velomire daily {Text(day)} {mode.ToString().ToLowerInvariant()}"));

    /// <summary>
    /// The day whose challenge a replay played: the day its header names, when its seed is that day's
    /// field seed. Null for an ordinary match, and for a header naming a day whose field it did not play.
    /// </summary>
    public static DateOnly? DayOf(ReplayHeader h) =>
        h.Daily is { } named && SeedFor(named, h.Mode) == h.Seed ? named : null;
}
