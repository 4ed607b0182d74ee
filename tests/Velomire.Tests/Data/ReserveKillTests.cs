using System.Diagnostics;
using System.Globalization;
using Velomire.Game;
using Xunit.Abstractions;

namespace Velomire.Tests.Data;

/// <summary>
/// SIGKILLs of a process that rewrites the reserve in place as fast as it can: what is read back
/// is always one whole write (the last one finished or the one in flight), never damaged, and its
/// kept stars reach the database once. Three kills here; VELOMIRE_RESERVE_KILLS=N for a series
/// (.ci/reserve-kill-test.sh).
/// </summary>
public sealed class ReserveKillTests(ITestOutputHelper output)
{
    private const int StarsEach = 8;

    [Fact]
    public void A_reserve_killed_while_it_is_rewritten_is_read_back_whole_and_never_doubled()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("VELOMIRE_RESERVE_KILLS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 3;
        using var folder = new DataFolder();
        folder.Start().Dispose();
        var random = new Random(11);
        var rows = 0;
        var inFlight = 0;
        for (var round = 1; round <= kills; round++)
        {
            var written = new List<int>();
            using (var child = Start(folder.Path, round))
            {
                try
                {
                    var first = child.StandardOutput.ReadLine();
                    if (first is null || !first.StartsWith("wrote ", StringComparison.Ordinal)) Assert.Fail("writer did not write: " + first + child.StandardError.ReadToEnd());
                    Thread.Sleep(random.Next(300));
                }
                finally
                {
                    child.Kill();
                    child.WaitForExit();
                }
                for (var line = child.StandardOutput.ReadLine(); line is not null; line = child.StandardOutput.ReadLine())
                    if (line.StartsWith("wrote ", StringComparison.Ordinal)) written.Add(int.Parse(line[6..], CultureInfo.InvariantCulture));
            }

            var last = written.Count == 0 ? 1 : written[^1];
            int kept;
            using (var reserve = ProgressReserve.Open(folder.Path))
            {
                var read = reserve.Read();
                kept = read.Numbers[Velomire.Game.Shell.Utility.BestScoreKey];
                // The last write it reported, or the one it was making when it died.
                Assert.InRange(kept, last, last + 1);
                if (kept == last + 1) inFlight++;
                Assert.Equal(kept, read.Entries.Count);
                Assert.Equal(kept, read.Entries.Select(e => e.Id).Distinct().Count());
                Assert.All(read.Entries, e => Assert.Null(KeptWriteRules.Problem(e, DateTime.Now)));
            }
            using (var progress = ProgressStartup.Open(folder.Path, null, null))
            {
                rows += kept;
                Assert.Equal(rows * StarsEach, progress.TotalStars("check"));
                Assert.Equal(0, progress.PendingCount);
            }
            var raw = folder.Raw();
            Assert.Equal("ok", raw.ExecuteScalar<string>("pragma integrity_check"));
            Assert.Equal(rows, raw.ExecuteScalar<int>("select count(*) from PlayingStars"));
            raw.Dispose();
        }
        output.WriteLine($"{kills} kills; {inFlight} of them after a write finished on disk but before it was reported; {rows} kept stars rows written once");
    }

    /// <summary>The child: ever longer lists of kept stars, each written whole over the last, until it is killed.</summary>
    public static int Write(string folder, int round)
    {
        using var reserve = ProgressReserve.Open(folder);
        var entries = new List<PendingWrites.Entry>();
        for (var k = 1; ; k++)
        {
            entries.Add(new PendingWrites.Entry
            {
                Kind = "stars",
                Id = new Guid(round, (short)(k >> 16), (short)k, new byte[8]).ToString("D"),
                Amount = StarsEach,
                Type = (int)PlayingStarTypeEnum.PLAYING_STARS,
                Date = DataService.Now(),
            });
            var contents = new ProgressReserve.Contents { Entries = entries, Numbers = new() { [Velomire.Game.Shell.Utility.BestScoreKey] = k } };
            if (!reserve.Write(contents, out _)) return 1;
            Console.Out.WriteLine("wrote " + k.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
            // Past this the record would outgrow a slot: start a new list of the same round over.
            if (k >= 1500) return 0;
        }
    }

    private static Process Start(string folder, int round)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", typeof(ReserveKillTests).Assembly.Location, "reserve-writer", folder, round.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }
}
