/*
 * Drives one soak from start-up to a pass or fail code. The session owns the game host and its
 * frames, the player taps through screens and matches, the ledger checks the stored stars, and the
 * memory watch follows growth. Each pass of the loop picks a mode, snapshots the ledger, plays one
 * match, compares the result with the snapshot, and only then leaves the game-over screen.
 * Problems from all of them collect in one list, which decides the result together with the
 * exception count and the matches left to play.
 */
using System.Diagnostics;
using Velomire.Game;

namespace Velomire.Bench.Soak;

/// <summary>One soak: plays the matches, checks after each one, prints the figures.</summary>
public sealed class SoakRun
{
    /// <summary>
    /// Counts matches of both modes, so a run of 5 classic and 5 arcade matches just reaches it.
    /// Growth is measured from this match on, which leaves out what the first matches load.
    /// </summary>
    private const int BaselineMatch = 10;
    private readonly string _dataDir;
    private readonly int _matches;
    private readonly int _points;
    private readonly int _seed;

    public SoakRun(string dataDir, int matches, int points, int seed)
    {
        _dataDir = dataDir;
        _matches = matches;
        _points = points;
        _seed = seed;
    }

    public int Run(Stopwatch clock)
    {
        using var session = new SoakSession(_dataDir, _seed);
        using var ledger = new LedgerCheck(_dataDir);
        // The player gets the same seed as the session, so the host's and the player's random
        // draws both follow from one number.
        var player = new SoakPlayer(session, ledger, _seed, _points);
        var memory = new MemoryWatch();
        var failures = new List<string>();
        var classicLeft = _matches;
        var arcadeLeft = player.HasArcade ? _matches : 0;
        int played = 0, classicPlayed = 0, arcadePlayed = 0;
        long scoreTotal = 0;
        var powerUpTaps = 0;

        Console.WriteLine($"soak: {_matches} classic + {(player.HasArcade ? _matches.ToString() : "no (not built yet)")} arcade matches, bot stops saving balls at {_points} points, seed {_seed}");
        session.Load(SceneNames.Home);
        session.Step();
        // Checked before any play, so a bad starting state is not blamed on the first match.
        failures.AddRange(ledger.Run("at start"));
        player.Tour();
        failures.AddRange(player.Problems);
        // Cleared once copied, or the same problems would be reported again with the next batch.
        player.Problems.Clear();

        // The cap is tested between matches only. Stopping on it leaves matches unplayed, and the
        // run fails.
        while (classicLeft + arcadeLeft > 0 && failures.Count < 2000)
        {
            // A replay may already have started the next match; otherwise pick the mode at random.
            bool arcade;
            if (player.InMatchOf(false) && classicLeft > 0) arcade = false;
            else if (player.InMatchOf(true) && arcadeLeft > 0) arcade = true;
            else
            {
                // The coin is drawn only while both modes have matches left; after that the
                // remaining mode is forced.
                arcade = classicLeft == 0 || (arcadeLeft > 0 && player.Next(2) == 0);
                player.MaybeComeBackLater();
                player.WanderFromHome();
                failures.AddRange(player.Problems);
                player.Problems.Clear();
            }

            // Taken after the side trips, because a store visit or star video there may change the
            // balance. The checks below must see the match alone.
            var rowsBefore = ledger.StarRows;
            var balanceBefore = ledger.Balance;
            var exceptionsBefore = session.ExceptionCount;
            var match = player.PlayMatch(arcade);
            played++;
            // A match that could not start or end is still counted, so the loop always runs out.
            if (arcade) { arcadeLeft--; arcadePlayed++; } else { classicLeft--; classicPlayed++; }
            scoreTotal += match.Score;
            powerUpTaps += match.PowerUpTaps;
            var label = $"after match {played} ({(arcade ? "arcade" : "classic")}, score {match.Score})";

            var problems = ledger.Run(label);
            if (!arcade)
            {
                ledger.Expect(ledger.StarRows == rowsBefore, problems, $"{label}: a classic match wrote {ledger.StarRows - rowsBefore} star rows");
            }
            else
            {
                // The match's stars as one row at the end, each revive a debit of its own at once.
                var expected = balanceBefore + (match.Score > 0 ? match.Stars : 0) - ArcadeGameManager.ReviveCost * match.Revives;
                // A match with score 0 earns no stars, but its revives are still paid for.
                ledger.Expect(ledger.Balance == expected, problems,
                    $"{label}: balance {ledger.Balance}, expected {balanceBefore} + {match.Stars} stars - {match.Revives} revives = {expected}");
                // A score of 12 with 2 revives gives 1 + 2 = 3 rows; a score of 0 with no revive
                // gives none.
                var rows = (match.Score > 0 ? 1 : 0) + match.Revives;
                ledger.Expect(ledger.StarRows == rowsBefore + rows, problems, $"{label}: {ledger.StarRows - rowsBefore} star rows written, expected {rows}");
            }
            // The session catches what a frame throws, so a higher count is the only sign of it
            // here.
            ledger.Expect(session.ExceptionCount == exceptionsBefore, problems, $"{label}: {session.ExceptionCount - exceptionsBefore} exceptions");
            // PlayMatch adds its reason to Problems whenever it returns without setting Ended, so
            // the message says why.
            ledger.Expect(match.Ended, problems, $"{label}: " + string.Join("; ", player.Problems));
            player.Problems.Clear();

            memory.Sample();
            // Must come after the sample it is based on and before the check that compares with
            // it.
            if (played == BaselineMatch) memory.SetBaseline();
            var grew = memory.Check();
            ledger.Expect(grew is null, problems, $"{label}: {grew}");
            failures.AddRange(problems);

            if (played % 25 == 0)
                Console.WriteLine($"  {played} matches, {clock.Elapsed.TotalSeconds:F0} s, heap {MemoryWatch.Mb(memory.LastHeap)}, working set {MemoryWatch.Mb(memory.LastWorkingSet)}, GC committed {MemoryWatch.Mb(GC.GetGCMemoryInfo().TotalCommittedBytes)}, balance {ledger.Balance}");
            // Left until the checks are done, since a reward video may be watched here. The counts
            // were already lowered above, so a mode's last match offers no replay.
            player.LeaveGameOver(replayAllowed: arcade ? arcadeLeft > 0 : classicLeft > 0);
        }

        // Frames become minutes of game time: 36,000 frames at 1/60 s are 600 s, or 10 min.
        Console.WriteLine($"matches played: {played} ({classicPlayed} classic, {arcadePlayed} arcade), mean score {(played > 0 ? (double)scoreTotal / played : 0):F1}, {session.Frames:N0} frames ({session.Frames * SoakSession.FrameTime / 60:F0} min of play), {session.ScenesLoaded} scenes loaded");
        Console.WriteLine($"store visits: {player.StoreVisits} ({player.StoreTaps} taps), wheel spins: {player.Spins}, videos: {player.VideosWatched} watched, {player.VideosSkipped} skipped, {player.VideosUnfilled} not filled");
        Console.WriteLine($"spent: {ledger.SpentOnDesigns} stars on {ledger.DesignsBought} designs, {ledger.SpentOnPowerUps} stars on power-ups; stock wide paddle {ledger.Stock(OnDemandPowerUpType.onDemandWidePaddle)}, slow ball {ledger.Stock(OnDemandPowerUpType.onDemandSlowBall)}");
        Console.WriteLine($"side trips: {player.Detours}, revives taken: {player.Revives}, power-up taps: {powerUpTaps}, star rows: {ledger.StarRows}, balance {ledger.Balance}");
        Console.WriteLine($"invariant checks passed: {ledger.Passed} of {ledger.Passed + ledger.Failed}");
        Console.WriteLine($"exceptions: {session.ExceptionCount}");
        if (memory.BaseHeap is { } heap && memory.BaseWorkingSet is { } ws)
            Console.WriteLine($"memory since match {BaselineMatch}: heap {MemoryWatch.Mb(heap)} -> {MemoryWatch.Mb(memory.LastHeap)} (max growth {memory.MaxHeapGrowth:P1}), working set {MemoryWatch.Mb(ws)} -> {MemoryWatch.Mb(memory.LastWorkingSet)} (max growth {memory.MaxWorkingSetGrowth:P1}); allowed {MemoryWatch.AllowedGrowth:P0}");
        else
            Console.WriteLine($"memory: heap {MemoryWatch.Mb(memory.LastHeap)}, working set {MemoryWatch.Mb(memory.LastWorkingSet)} (fewer than {BaselineMatch} matches: no growth check)");
        Console.WriteLine($"time: {clock.Elapsed.TotalSeconds:F1} s");

        // The session keeps the text of the first ten only; the count printed above covers them
        // all.
        foreach (var e in session.Exceptions) Console.WriteLine("EXCEPTION " + e);
        foreach (var f in failures.Take(20)) Console.WriteLine("FAILED " + f);
        // The exception count is tested again because frames outside a match, on side trips or the
        // game-over screen, can throw too.
        var ok2 = failures.Count == 0 && session.ExceptionCount == 0 && classicLeft + arcadeLeft == 0;
        Console.WriteLine(ok2 ? "soak: ok" : "soak: FAILED");
        return ok2 ? 0 : 1;
    }
}
