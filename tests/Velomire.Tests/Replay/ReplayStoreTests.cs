/*
 * Checks which matches ReplayStore still holds after more have been saved than it keeps. Each test
 * saves made-up matches into a temporary data folder of its own, reads back what is left through
 * List and Best, and deletes the folder at the end. The matches are told apart by score, seed and
 * start date alone, as their input is empty.
 */
using Velomire.Game;

namespace Velomire.Tests.Replay;

public class ReplayStoreTests
{
    /// <summary>
    /// The minute sets both the start date and the seed, so a kept match's seed tells which save it
    /// came from.
    /// </summary>
    private static ReplayFile Match(ReplayMode mode, int score, int minute) => new(new ReplayHeader
    {
        GameVersion = ReplayFile.CurrentGameVersion, Mode = mode, Seed = minute, SettingsHash = "", Designs = new ReplayDesigns("b", "p", ""),
        StartDate = new DateTime(2026, 12, 1).AddMinutes(minute), FinalScore = score, Stars = 0, EndStateHash = "",
    }, []);

    [Fact]
    public void The_folder_keeps_the_last_twenty_and_each_modes_best_and_no_temporary_file()
    {
        var data = Path.Combine(Path.GetTempPath(), "velomire-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The best of each mode comes early; 30 weaker matches follow.
            ReplayStore.Save(data, Match(ReplayMode.Classic, 50, 0));
            ReplayStore.Save(data, Match(ReplayMode.Arcade, 40, 1));
            ReplayStore.Save(data, Match(ReplayMode.Arcade, 40, 2));
            // Minutes 10 to 39 with scores 0 to 29, so none beats the 50 or the 40 saved before.
            for (var i = 0; i < 30; i++) ReplayStore.Save(data, Match(i % 2 == 0 ? ReplayMode.Classic : ReplayMode.Arcade, i, 10 + i));
            File.WriteAllText(Path.Combine(ReplayStore.FolderOf(data), "not-a-replay" + ReplayFile.Extension), "hello");

            var kept = ReplayStore.List(data);

            // The last twenty and one best for each mode: the second arcade 40 is gone, and the
            // unreadable file is not counted.
            Assert.Equal(22, kept.Count);
            // List gives the newest first, here minutes 39 down to 20.
            Assert.Equal(Enumerable.Range(20, 20).Reverse().Select(m => (double)m), kept.Take(20).Select(k => (k.Header.StartDate - new DateTime(2026, 12, 1)).TotalMinutes));
            Assert.Equal((50, 0), (ReplayStore.Best(data, ReplayMode.Classic)!.Value.Header.FinalScore, ReplayStore.Best(data, ReplayMode.Classic)!.Value.Header.Seed));
            // Of two equal bests the earlier stays.
            Assert.Equal((40, 1), (ReplayStore.Best(data, ReplayMode.Arcade)!.Value.Header.FinalScore, ReplayStore.Best(data, ReplayMode.Arcade)!.Value.Header.Seed));
            var names = Directory.GetFiles(ReplayStore.FolderOf(data)).Select(Path.GetFileName).ToList();
            Assert.DoesNotContain(names, n => n!.EndsWith(".tmp", StringComparison.Ordinal));
            // A file the store cannot read is left alone.
            Assert.Contains("not-a-replay" + ReplayFile.Extension, names);
        }
        finally
        {
            // A folder that is missing or still in use must not hide the test's own result.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_recent_daily_challenge_s_best_stays_however_many_matches_follow_and_an_old_one_goes()
    {
        var data = Path.Combine(Path.GetTempPath(), "velomire-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            // An ordinary match turned into a daily one: the day's own seed, the day itself, and a
            // start shortly after noon on it.
            ReplayFile Daily(DateOnly day, int score, int minute)
            {
                var m = Match(ReplayMode.Arcade, score, minute);
                return new ReplayFile(m.Header with { Seed = DailyField.SeedFor(day, ReplayMode.Arcade), Daily = day, StartDate = day.ToDateTime(new TimeOnly(12, 0)).AddMinutes(minute) }, []);
            }
            var old = new DateOnly(2026, 11, 1);
            var recent = new DateOnly(2026, 11, 28);
            ReplayStore.Save(data, Daily(old, 3, 0));
            ReplayStore.Save(data, Daily(recent, 2, 1));
            ReplayStore.Save(data, Daily(recent, 5, 2));
            // A week of later dailies, then the month's ordinary matches.
            for (var d = 1; d <= ReplayStore.KeepDailyDays - 1; d++) ReplayStore.Save(data, Daily(recent.AddDays(d), 1, d));
            // These start on 11 December, ten days after the base date. Thirty of them fill the
            // last twenty, and their scores of 10 to 39 beat the dailies' 5, so a daily can stay
            // only as its day's best.
            for (var i = 0; i < 30; i++) ReplayStore.Save(data, Match(ReplayMode.Arcade, 10 + i, 60 * 24 * 10 + i));

            // DayOf gives null for an ordinary match, which leaves just the dailies.
            var days = ReplayStore.List(data).Select(r => (Day: DailyField.DayOf(r.Header), r.Header.FinalScore)).Where(r => r.Day is not null).ToList();
            Assert.Contains((recent, 5), days.Select(d => (d.Day!.Value, d.FinalScore)));
            Assert.DoesNotContain((recent, 2), days.Select(d => (d.Day!.Value, d.FinalScore)));
            Assert.DoesNotContain(days, d => d.Day == old);
            // One match for each day: the recent one and the KeepDailyDays - 1 days after it.
            Assert.Equal(ReplayStore.KeepDailyDays, days.Count);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
