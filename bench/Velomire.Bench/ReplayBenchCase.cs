/*
 * Records one bot-played arcade match per core, then measures how fast ReplayVerifier checks them.
 * Run first reports file sizes and the memory one check takes, then times the first replay alone,
 * and last times every replay at once on a thread of its own. Speeds are game seconds per second
 * of wall time, so the lone figure and the parallel ones can be compared directly.
 */
using System.Diagnostics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Bench;

/// <summary>
/// `replay`: how fast a recorded 5-minute arcade match is checked, as a multiple of real time, on one
/// core and with every core checking a replay of its own at once; and how large the files are.
/// </summary>
public sealed class ReplayBenchCase : IBenchCase
{
    private const double MatchSeconds = 300;
    public string Name => "replay";

    public int Run(string[] args)
    {
        // The count sets the number of matches, recording workers and checking threads alike. It
        // must be at least 1; text that isn't a number falls back to the processor count.
        var cores = args.Length > 0 && int.TryParse(args[0], out var c) ? c : Environment.ProcessorCount;
        Console.WriteLine($"Recording {cores} arcade matches of about {MatchSeconds / 60:0} minutes by the bot (one per core) ...");
        var replays = new (byte[] Bytes, ReplayHeader Header, int MaxBalls)[cores];
        // Each worker writes only its own slot, so the array needs no lock. The seeds run from 100
        // up, which gives each match a different one.
        Parallel.For(0, cores, new ParallelOptions { MaxDegreeOfParallelism = cores }, i => replays[i] = Record(seed: 100 + i));
        foreach (var (bytes, h, balls) in replays.Take(3))
            Console.WriteLine($"  seed {h.Seed,11}: {h.Duration,5:0} s, {h.FrameCount} frames, score {h.FinalScore}, up to {balls} balls, file {bytes.Length / 1024.0:0.0} KB");
        var sizes = replays.Select(r => r.Bytes.Length / 1024.0).Order().ToArray();
        Console.WriteLine($"  file sizes: {sizes[0]:0.0}–{sizes[^1]:0.0} KB (median {sizes[sizes.Length / 2]:0.0} KB)");

        var config = GameConfig.Load(GameConfig.DefaultPath);
        // One check first, so the figures leave out the compiler's first pass.
        Check(replays[0].Bytes, config);
        // The counter is per thread, so this covers what the check allocates on the calling
        // thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Check(replays[0].Bytes, config);
        Console.WriteLine($"  one check allocates {(GC.GetAllocatedBytesForCurrentThread() - before) / 1048576.0:0.0} MB");
        // Index 1 of three sorted speeds is the median, so one run that was disturbed doesn't
        // decide the figure.
        var single = Enumerable.Range(0, 3).Select(_ => Speed(replays[0], config)).Order().ToArray()[1];
        Console.WriteLine($"One core:   {single,6:0}x real time (median of 3; goal >= 100x, aim 200x: {(single >= 100 ? "met" : "MISSED")})");

        var speeds = new double[cores];
        // Dedicated threads are used rather than pool workers, so all the checks can start
        // together without waiting for the pool to grow.
        var threads = Enumerable.Range(0, cores).Select(i => new Thread(() => speeds[i] = Speed(replays[i], config))).ToList();
        var wall = Stopwatch.StartNew();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Total throughput is all the game time over the wall time: 8 matches of 300 s checked in
        // 2 s make 1200x. The ratio below divides the lone speed by the mean parallel one, so 300x
        // alone and 200x per core give 1.50, which still meets the goal.
        var total = replays.Sum(r => r.Header.Duration);
        var perCore = speeds.Average();
        Console.WriteLine($"All {cores} cores: {perCore,6:0}x real time per core (slowest {speeds.Min():0}x), {total / wall.Elapsed.TotalSeconds:0}x in total; " +
            $"one core / all-cores per core = {single / perCore:0.00} (goal <= 1.5: {(single / perCore <= 1.5 ? "met" : "MISSED")})");
        return 0;
    }

    private static double Speed((byte[] Bytes, ReplayHeader Header, int) replay, GameConfig config)
    {
        var sw = Stopwatch.StartNew();
        Check(replay.Bytes, config);
        return replay.Header.Duration / sw.Elapsed.TotalSeconds;
    }

    private static void Check(byte[] bytes, GameConfig config)
    {
        // A replay that is turned down stops the benchmark, so no speed is reported for a check
        // that failed.
        var verdict = ReplayVerifier.Verify(bytes, config);
        if (!verdict.Ok) throw new InvalidOperationException("a replay did not verify: " + verdict.Message);
    }

    /// <summary>The bot plays until five minutes are up, then lets the balls go.</summary>
    private static (byte[], ReplayHeader, int) Record(int seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velomire-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var headless = new HeadlessHost(540, 960, seed) { FrameTime = ReplayGrid.FrameTime(1f / 60f) };
        try
        {
            var host = headless.Host;
            // Several matches are recorded at once in this process, so each one is set up and
            // played inside its own host's scope.
            using var scope = host.Enter();
            host.AddService(GameConfig.Load(GameConfig.DefaultPath));
            host.AddService(new DataFolder(folder));
            DesktopServices.Register(host, folder);
            ProgressStartup.Open(folder, DataService.DefaultAssetPath, host.Service<IIntPreferences>()).Attach(host);
            VelomireGame.RegisterScenes(host);
            ReplayFile? file = null;
            // The recorder is attached before the scene loads, and its callback sets the file,
            // which is what ends the loop below.
            MatchRecorder.Attach(host, f => file = f);
            headless.Load(SceneNames.ArcadeGame);
            var bot = new AutoplayBot(stopAtPoints: null, seed);
            var maxBalls = 0;
            var givingUp = false;
            var start = host.Time.time;
            // The frame limit is 108,000, about 30 minutes at 60 fps, so a match that never ends
            // can't hang the run.
            for (var frame = 0; file is null && frame < 60 * 60 * 30; frame++)
            {
                // The flag makes the switch happen once; otherwise a new bot would be built on
                // every later frame.
                if (!givingUp && host.Time.time - start > MatchSeconds)
                {
                    givingUp = true;
                    bot = new AutoplayBot(stopAtPoints: 0, seed);
                }
                bot.Fill(host, headless.Next);
                headless.Step();
                if (ArcadeGameManager.instance is { } gm) maxBalls = Math.Max(maxBalls, gm.allBalls.Count);
            }
            if (file is null) throw new InvalidOperationException("the match did not end");
            return (file.ToBytes(), file.Header, maxBalls);
        }
        finally
        {
            headless.Host.TryService<ProgressData>()?.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
