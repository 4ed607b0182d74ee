/*
 * Starts a worker process on a data folder, kills it after a seeded delay, then opens the folder
 * here and reads the database with plain SQL to see what survived. The scenario folders last for
 * the whole run, so each kill lands on the state earlier ones left. The baseline is the newest
 * balance and star row the worker reported, or those read before it started if it reported
 * nothing. ProgressStartup.Open has to come before Check and the final balance, because it is the
 * start that must put the folder right. KillFactAttribute keeps the run out of ordinary test
 * sessions.
 */
using System.Diagnostics;
using System.Globalization;
using SQLite;
using Velomire.Game;
using Xunit.Abstractions;

namespace Velomire.Tests.Data;

/// <summary>
/// 100 seeded SIGKILLs across first starts, arcade matches, store purchases and the salvage of a
/// damaged database. After each, the next start must succeed and leave a whole database whose
/// ledger holds, with nothing paid for without its design, no design without its payment, and no
/// temporary file left. About two minutes, so it runs from CI's own script (VELOMIRE_KILL_TEST=1).
/// </summary>
public sealed class KillTests(ITestOutputHelper output)
{
    private const int Kills = 100;
    /// <summary>
    /// Fixes the order of scenarios, the worker seeds and the delays. Where in its work a worker is
    /// hit still depends on the machine's speed, so a failure may not repeat exactly.
    /// </summary>
    private const int Seed = 2026;
    /// <summary>
    /// Each name is both a folder under the root and a case in KillWorker.Run, which returns at
    /// once for a name it does not know. Add a scenario in both places.
    /// </summary>
    private static readonly string[] Scenarios = ["first-start", "match", "store", "salvage"];

    [KillFact]
    public void The_progress_survives_100_random_kills()
    {
        var root = Path.Combine(Path.GetTempPath(), "velomire-kills-" + Guid.NewGuid().ToString("N"));
        var random = new Random(Seed);
        var counts = Scenarios.ToDictionary(s => s, _ => 0);
        var midRound = 0;
        try
        {
            // The folders must exist beforehand: the first-start worker lists its folder straight
            // away, and listing a missing one throws.
            foreach (var s in Scenarios) Directory.CreateDirectory(Path.Combine(root, s));
            for (var kill = 1; kill <= Kills; kill++)
            {
                var scenario = Scenarios[random.Next(Scenarios.Length)];
                var folder = Path.Combine(root, scenario);
                counts[scenario]++;
                var existed = File.Exists(Path.Combine(folder, DataService.FileName));
                // On a scenario's first turn there is no database yet, so both baselines are 0 and
                // every row found later counts as new.
                var before = existed ? Balance(folder) : 0;
                var rowsBefore = existed ? LastStarRow(folder) : 0;
                // The delay is 20 to 899 ms, as the upper bound is exclusive. Both draws come from
                // the one seeded sequence, so an added or removed draw changes every later kill.
                var reported = RunAndKill(scenario, folder, random.Next(), random.Next(20, 900));
                if (reported.Count == 0) midRound++;
                var where = $"kill {kill} ({scenario}, after {reported.Count} rounds)";

                // Closed before Check runs, so the checks see what the start left on disk. A null
                // total means the balance could not be read.
                using (var next = ProgressStartup.Open(folder, DataService.DefaultAssetPath, null))
                    Assert.True(next.TotalStars("check") is not null, where + ": the next start cannot read the balance");
                Check(folder, where);
                var balance = Balance(folder);
                var (last, lastRow) = reported.Count > 0 ? reported[^1] : (before, rowsBefore);
                // Salvage has no case: its worker overwrites a page that may hold star rows, so no
                // exact balance can be expected. It must still open and pass Check.
                switch (scenario)
                {
                    case "match":
                    {
                        // The round cut short may have paid one revive and credited its stars once: the
                        // balance is the last one reported plus those rows, and nothing else.
                        var added = StarRowsAfter(folder, lastRow);
                        Assert.True(added.Count(r => r.Type == (int)PlayingStarTypeEnum.PLAYING_STARS) <= 1, $"{where}: a match credited twice");
                        Assert.True(added.Count(r => r.Type == (int)PlayingStarTypeEnum.REVIVE_STARS) <= 1, $"{where}: a revive paid twice");
                        // The two limits above say nothing of other types of row; this one rules
                        // them out, since one of each already makes two.
                        Assert.True(added.Count <= 2, $"{where}: {added.Count} star rows from one round");
                        // With 40 stars reported and one new row of 8, the balance must be 48.
                        // Power-ups used in the unfinished round must therefore cost no stars.
                        Assert.Equal(last + added.Sum(r => r.Stars), balance);
                        break;
                    }
                    case "store":
                        // The store never spends what is not there.
                        Assert.True(balance >= 0, $"{where}: balance {balance}");
                        // The 300 is the reward that opens each store round, and the lower bound
                        // leaves room for what the round buys. From 500 the range reaches far
                        // below zero, so only the check above catches an overspent balance.
                        Assert.InRange(balance, last - 14_100, last + 300);
                        break;
                    case "first-start":
                        // A new database holds a starting stock of power-ups but no stars.
                        Assert.Equal(0, balance);
                        break;
                }
            }
            output.WriteLine($"kill test: {Kills} kills (seed {Seed}): " +
                             string.Join(", ", counts.Select(c => $"{c.Key} {c.Value}")) +
                             $"; {midRound} before the worker's first round ended; every check held");
        }
        finally
        {
            // Cleaning up is best effort: an exception thrown here would replace the failed check
            // that explains the run.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Starts the worker, kills it (SIGKILL) the given time after it is ready; returns the balances (and last star rows) it reported.</summary>
    private static List<(int Balance, long Row)> RunAndKill(string scenario, string folder, int seed, int afterMs)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Takes the host named by the environment, else this very process if it is dotnet, else
        // whatever the PATH finds.
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", typeof(KillTests).Assembly.Location, "kill-worker", scenario, folder, seed.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        var reported = new List<(int Balance, long Row)>();
        var ready = new ManualResetEventSlim();
        // Runs on another thread, hence the lock. "balance 120 rows 41" splits into four parts and
        // adds (120, 41); other lines, and the null that marks the end of output, are ignored.
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "ready") ready.Set();
            else if (e.Data?.Split(' ') is ["balance", var b, "rows", var r])
                lock (reported) reported.Add((int.Parse(b, CultureInfo.InvariantCulture), long.Parse(r, CultureInfo.InvariantCulture)));
        };
        child.BeginOutputReadLine();
        // Read in the background, because a child that fills an unread pipe blocks.
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            if (!ready.Wait(TimeSpan.FromSeconds(60))) Assert.Fail("the worker did not start: " + errors.Result);
            // Counted from "ready", so the time a process takes to load does not use up the delay.
            Thread.Sleep(afterMs);
            Assert.False(child.HasExited, $"the {scenario} worker stopped by itself: {(child.HasExited ? errors.Result : "")}");
        }
        finally
        {
            // Nothing in the worker gets to run after this, neither a Dispose nor a rollback. It
            // sits in the finally so that a failed check leaves no worker behind.
            if (!child.HasExited) child.Kill();
            // Without a timeout this also waits for the end of the redirected output, so the lines
            // already written are in the list before it is copied.
            child.WaitForExit();
        }
        lock (reported) return reported.ToList();
    }

    /// <summary>The row id of the last star row, 0 when there is none.</summary>
    public static long LastStarRow(string folder)
    {
        using var c = new SQLiteConnection(Path.Combine(folder, DataService.FileName), SQLiteOpenFlags.ReadOnly);
        return c.ExecuteScalar<long>("select ifnull(max(rowid), 0) from PlayingStars");
    }

    private static List<(int Stars, int Type)> StarRowsAfter(string folder, long row)
    {
        // Leaves out archived rows as Balance does; otherwise the added rows would not sum to the
        // change in balance.
        using var c = new SQLiteConnection(Path.Combine(folder, DataService.FileName), SQLiteOpenFlags.ReadOnly);
        return c.Query<StarRow>("select stars as Stars, starsType as Type from PlayingStars where rowid > ? and ifnull(isArchived, 0) = 0", row)
            .Select(r => (r.Stars, r.Type)).ToList();
    }

    /// <summary>
    /// Filled by column name, which is why the query renames its columns to these properties.
    /// </summary>
    private sealed class StarRow
    {
        public int Stars { get; set; }
        public int Type { get; set; }
    }

    /// <summary>
    /// Works the balance out in SQL, apart from the game's own code, so that Check can compare the
    /// two. A sum over no rows is null in SQL, hence the ifnull.
    /// </summary>
    private static int Balance(string folder)
    {
        using var c = new SQLiteConnection(Path.Combine(folder, DataService.FileName), SQLiteOpenFlags.ReadOnly);
        return c.ExecuteScalar<int>("select ifnull(sum(stars), 0) from PlayingStars where ifnull(isArchived, 0) = 0")
               - c.ExecuteScalar<int>("select ifnull(sum(usedStars), 0) from StoreProduct")
               - c.ExecuteScalar<int>("select ifnull(sum(UserdStars), 0) from OnDemandPowerUp");
    }

    private static void Check(string folder, string where)
    {
        using var c = new SQLiteConnection(Path.Combine(folder, DataService.FileName), SQLiteOpenFlags.ReadWrite);
        Assert.True(c.ExecuteScalar<string>("pragma integrity_check") == "ok", where + ": integrity");
        // The game's balance is the ledger's: star rows less stars on designs less stars on power-ups.
        using (var data = new DataService(folder, null)) Assert.True(data.GetTotalStars() == Balance(folder), where + ": balance");
        Assert.True(c.ExecuteScalar<int>("select count(*) from StoreProduct") == 77, where + ": designs");
        // Both sides are 0 or 1 and must agree. A design priced 250 that is unlocked with 0 stars
        // used gives 1 and 0 and is counted; locked and unpaid gives 0 and 0 and passes.
        Assert.True(c.ExecuteScalar<int>("select count(*) from StoreProduct where (isUnlocked = 1) <> (usedStars = startsToUnlock)") == 0,
            where + ": a design owned without its payment, or paid for without being owned");
        // Changing design updates two rows, so a change half done would leave none or two
        // selected.
        for (var type = 0; type <= 2; type++)
            Assert.True(c.ExecuteScalar<int>("select count(*) from StoreProduct where productType = ? and isSelected = 1", type) == 1, where + ": designs in use");
        Assert.True(c.ExecuteScalar<int>("select count(*) from OnDemandPowerUp where Source = 3") == 3, where + ": starting stock");
        Assert.True(c.ExecuteScalar<int>("select count(*) from OnDemandPowerUp where Source = 1 and (Quantity <> 1 or UserdStars <> 100)") == 0,
            where + ": a power-up bought for other than one at 100 stars");
        // The worker's matches use two kinds of power-up, each with one running row. A row for
        // every use would soon pass this limit.
        Assert.True(c.ExecuteScalar<int>("select count(*) from OnDemandPowerUp where Source = 2") <= 2, where + ": running rows of uses");
        // A journal whose header the killed process never wrote is not a hot one: SQLite leaves it
        // until the next write, which must clear it.
        if (File.Exists(Path.Combine(folder, DataService.FileName + "-journal")))
        {
            // Rewriting the version number is a real write that leaves the tables alone, so SQLite
            // has to deal with the old journal.
            c.Execute("pragma user_version = " + (c.ExecuteScalar<int>("pragma user_version") + 1).ToString(CultureInfo.InvariantCulture));
            Assert.True(c.ExecuteScalar<string>("pragma integrity_check") == "ok", where + ": integrity after the next write");
        }
        var stray = Directory.GetFiles(folder, "*.tmp").Concat(Directory.GetFiles(folder, "*-journal")).ToList();
        Assert.True(stray.Count == 0, where + ": stray files " + string.Join(", ", stray));
    }
}

/// <summary>Runs only when VELOMIRE_KILL_TEST=1 (CI's .ci/kill-test.sh sets it).</summary>
public sealed class KillFactAttribute : FactAttribute
{
    public KillFactAttribute()
    {
        // Setting Skip makes the runner list the test as skipped with this reason, not as passed.
        if (Environment.GetEnvironmentVariable("VELOMIRE_KILL_TEST") != "1")
            Skip = "two minutes of killed processes; run with VELOMIRE_KILL_TEST=1 (.ci/kill-test.sh does)";
    }
}
