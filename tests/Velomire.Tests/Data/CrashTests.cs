/*
 * Kills a separate process while it writes to the database, three times over on the same folder,
 * and checks after each kill that the file is whole and its rows are complete. The writer is this
 * test assembly started as a program; it reports on standard output when it is ready and when it
 * has first committed. Only then does the test wait a little and kill it, so every round has
 * something to find.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Velomire.Game;

namespace Velomire.Tests.Data;

public class CrashTests
{
    private static readonly Regex DateText = new(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$");
    private static readonly Regex NewId = new("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$");

    [Fact]
    public void AWriterKilledMidWriteLeavesAWholeDatabase()
    {
        using var folder = new DataFolder();
        folder.Start().Dispose();
        // The fixed seed repeats the same series of waits, each from 150 to 399 ms, so the kills
        // fall at varied points of the writer's work.
        var random = new Random(7);
        var rows = 0;
        for (var round = 1; round <= 3; round++)
        {
            using (var child = StartWriter(folder.Path))
            {
                try
                {
                    var first = child.StandardOutput.ReadLine();
                    if (first != "ready") Assert.Fail("writer did not start: " + first + child.StandardError.ReadToEnd());
                    var committed = child.StandardOutput.ReadLine();
                    if (committed != "committed") Assert.Fail("writer did not commit: " + committed + child.StandardError.ReadToEnd());
                    Thread.Sleep(150 + random.Next(250));
                    Assert.False(child.HasExited, "writer stopped by itself");
                }
                finally
                {
                    child.Kill(); // SIGKILL: no chance to finish the statement or close the file
                    child.WaitForExit();
                }
            }

            var raw = folder.Raw();
            Assert.Equal("ok", raw.ExecuteScalar<string>("pragma integrity_check"));
            var stars = raw.Query<PlayingStars>("select * from PlayingStars");
            // Rows pile up over the rounds, so the count must exceed that of the round before, not
            // just zero.
            Assert.True(stars.Count > rows, $"round {round} wrote nothing");
            rows = stars.Count;
            Assert.All(stars, s =>
            {
                Assert.Equal((1, 0, 0, 1, 0), (s.stars, s.starsType, s.isArchived, s.isClouldUpdate, s.isClouldSync));
                Assert.Matches(NewId, s.uniqueId);
                Assert.Matches(DateText, s.date);
                Assert.Matches(DateText, s.lastUpdatedDate);
            });
            var used = Assert.Single(raw.Query<OnDemandPowerUp>("select * from OnDemandPowerUp where Source = 2"));
            // Uses are stored as a negative quantity: 41 star rows and -40 give 1, one star whose
            // use was never written. Each kill can add one such gap, so round 3 allows up to 3,
            // and a sum below 0 would mean a use without its star.
            Assert.InRange(rows + used.Quantity, 0, round); // at most one star row per kill ahead of its use
            Assert.Equal(1, raw.ExecuteScalar<int>("select count(*) from StoreProduct where productType = 0 and isSelected = 1"));
            Assert.Equal(77, raw.ExecuteScalar<int>("select count(*) from StoreProduct"));
            raw.Dispose();
        }
    }

    /// <summary>
    /// Picks the dotnet host from the environment if that file exists, then the current process if
    /// it is dotnet itself, and otherwise leaves it to the search path. Output is redirected
    /// because the caller waits on its lines.
    /// </summary>
    private static Process StartWriter(string folder)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(CrashTests).Assembly.Location);
        info.ArgumentList.Add("ledger-writer");
        info.ArgumentList.Add(folder);
        return Process.Start(info)!;
    }
}
