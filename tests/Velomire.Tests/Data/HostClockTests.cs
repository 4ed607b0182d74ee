/*
 * Adds stars under a fixed manual clock, then reads the database file and a salvage name to see
 * that both carry that clock's time.
 */
using SQLite;

namespace Velomire.Tests.Data;

/// <summary>Dates written to the player's files come from the host's clock, never the machine's.</summary>
public sealed class HostClockTests
{
    private static readonly DateTime At = new(2031, 2, 3, 4, 5, 6);

    [Fact]
    public void Star_rows_kept_writes_and_a_set_aside_file_are_dated_by_the_host_clock()
    {
        using var folder = new DataFolder();
        var clock = new ManualClock(At);
        var progress = ProgressStartup.Open(folder.Path, DataFolder.Asset, null, clock: clock);
        progress.AddStars("test credit", 7, PlayingStarTypeEnum.PLAYING_STARS);
        // Closed first, so the rows are read from the file by a separate read-only connection.
        progress.Dispose();

        using (var db = new SQLiteConnection(folder.DatabasePath, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: false))
        {
            // Reduced to distinct texts, so one row with another date, or no row at all, fails the
            // comparison.
            var dates = db.Query<PlayingStars>("select * from PlayingStars").Select(r => r.date).Distinct().ToList();
            Assert.Equal([DataService.DateText(At)], dates);
        }
        Assert.Contains("20310203-040506", DatabaseSalvage.KeptName(folder.Path, clock), StringComparison.Ordinal);
    }
}
