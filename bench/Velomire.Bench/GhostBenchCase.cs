using System.Diagnostics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Bench;

/// <summary>
/// `ghost [classic|arcade]`: what racing a ghost costs a frame. The bot plays the same match twice on a
/// headless host at 60 frames a second, once with the best run of the mode raced beside it and once
/// without, and the frames' logic (the ghost's own frames included) is timed; also what setting the
/// ghost up at the match's start costs. Goal: under 1 ms a frame more.
/// </summary>
public sealed class GhostBenchCase : IBenchCase
{
    public string Name => "ghost";

    public int Run(string[] args)
    {
        var mode = args.Length > 0 && args[0] == "classic" ? ReplayMode.Classic : ReplayMode.Arcade;
        var config = GameConfig.Load(GameConfig.DefaultPath);
        Console.WriteLine($"Recording the bot's {mode.ToString().ToLowerInvariant()} run to race ...");
        var best = BotMatch.Record(config, mode, seed: 40, stopAt: 30, maxFrames: 60 * 60 * 15);
        Console.WriteLine($"  the ghost: score {best.Header.FinalScore}, {best.Header.FrameCount} frames ({best.Header.Duration:0} s)");
        // The first pass of each leaves out the compiler's first work.
        Play(config, mode, best);
        Play(config, mode, null);
        var with = new List<(double Mean, double P99, double SceneLoad, double SetUp, int Frames)>();
        var without = new List<(double Mean, double P99, double SceneLoad, double SetUp, int Frames)>();
        for (var i = 0; i < 5; i++)
        {
            with.Add(Play(config, mode, best));
            without.Add(Play(config, mode, null));
        }
        var w = with.OrderBy(x => x.Mean).ElementAt(2);
        var o = without.OrderBy(x => x.Mean).ElementAt(2);
        Console.WriteLine($"  match frames timed: {w.Frames} (the bot stops saving balls at 40)");
        Console.WriteLine($"  without a ghost: {o.Mean * 1000,7:0.0} us a frame (99th percentile {o.P99 * 1000:0.0} us)");
        Console.WriteLine($"  with a ghost:    {w.Mean * 1000,7:0.0} us a frame (99th percentile {w.P99 * 1000:0.0} us)");
        var extra = w.Mean - o.Mean;
        Console.WriteLine($"  the ghost costs  {extra * 1000,7:0.0} us a frame (goal < 1000 us: {(extra < 1 ? "met" : "MISSED")})");
        Console.WriteLine($"  the match's scene loads in {w.SceneLoad:0.0} ms with a ghost, {o.SceneLoad:0.0} ms without; the ghost is ready {w.SetUp:0.0} ms after, set up on a spare core");
        return 0;
    }

    private static (double Mean, double P99, double SceneLoad, double SetUp, int Frames) Play(GameConfig config, ReplayMode mode, ReplayFile? ghost)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velomire-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var headless = new HeadlessHost(540, 960, seed: 9);
        var host = headless.Host;
        try
        {
            host.MakeCurrent();
            host.AddService(config);
            host.AddService(new DataFolder(folder));
            DesktopServices.Register(host, folder, clock: new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0)));
            using (var data = new DataService(folder, DataService.DefaultAssetPath)) DatabaseManager.RunStartup(data, host.Service<IIntPreferences>());
            VelomireGame.RegisterScenes(host);
            host.RegisterScene("BenchEnd", _ => { });
            if (ghost is not null) ReplayStore.Save(folder, ghost);
            GhostRace.AttachToDataFolder(host, folder);
            var bot = new AutoplayBot(stopAtPoints: 40, seed: 5);
            var load = Stopwatch.StartNew();
            headless.Load(MatchProbe.SceneOf(mode));
            var sceneLoad = load.Elapsed.TotalMilliseconds;
            // The set-up runs on a spare core; timed here as the whole of it, apart from the match's frames.
            var setUp = 0.0;
            if (host.TryService<GhostRace>()?.Current is { } g) { g.WaitReady(); setUp = load.Elapsed.TotalMilliseconds; }
            var times = new List<double>(60 * 60 * 10);
            var sw = new Stopwatch();
            while (host.CurrentScene?.name == MatchProbe.SceneOf(mode) && times.Count < 60 * 60 * 10)
            {
                bot.Fill(host, headless.Next);
                sw.Restart();
                headless.Step();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            // Only the frames both runs play alike: the match's, not the scene change at its end.
            times.RemoveAt(times.Count - 1);
            var sorted = times.Order().ToArray();
            return (times.Average(), sorted[(int)(sorted.Length * 0.99)], sceneLoad, setUp, times.Count);
        }
        finally
        {
            if (host.CurrentScene is not null) host.LoadScene("BenchEnd");
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
