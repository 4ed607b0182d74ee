using System.Globalization;
using Velomire.Bench.Window;

namespace Velomire.Bench;

/// <summary>
/// `startup [--runs N]` (needs a display): process start to first frame drawn, for the game on a
/// fresh data folder and on an existing one, beside a bare raylib window of the same size drawing
/// one frame; the runs of the three take turns, and medians are compared. Goal: within 1.5x.
/// </summary>
public sealed class StartupBenchCase : IBenchCase
{
    private const double Goal = 1.5;

    public string Name => "startup";

    public int Run(string[] args)
    {
        if (!ChildProgram.HasDisplay(out var why)) { Console.Error.WriteLine("startup: " + why); return 2; }
        var i = Array.IndexOf(args, "--runs");
        var runs = i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : 9;

        var root = Path.Combine(Path.GetTempPath(), "velomire-startup-" + Guid.NewGuid().ToString("N"));
        var existing = Path.Combine(root, "existing");
        var game = ChildProgram.GameDll();
        var bare = ChildProgram.Dll("BareWindow");
        try
        {
            // The existing folder is made by the game itself, and every program runs once unmeasured
            // so the disk cache is warm for all three.
            Game(game, existing);
            Game(game, Path.Combine(root, "warm"));
            Bare(bare);

            var fresh = new List<double>();
            var again = new List<double>();
            var plain = new List<double>();
            for (var r = 0; r < runs; r++)
            {
                plain.Add(Bare(bare));
                fresh.Add(Game(game, Path.Combine(root, "fresh" + r)));
                again.Add(Game(game, existing));
            }

            var b = ChildProgram.Median(plain);
            Console.WriteLine($"start-up to the first frame, median of {runs} runs each (540x960 window); the game from {game}");
            Console.WriteLine($"  bare raylib window:           {b,6:F0} ms");
            Report("game, fresh data folder:", ChildProgram.Median(fresh), b);
            Report("game, existing data folder:", ChildProgram.Median(again), b);
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static void Report(string what, double ms, double bare)
    {
        var ratio = ms / bare;
        Console.WriteLine($"  {what,-29} {ms,6:F0} ms = {ratio:F2}x the bare window (goal <= {Goal}x) {(ratio <= Goal ? "ok" : "MISSED")}");
    }

    private static double Game(string dll, string dataDir)
    {
        var (code, output) = ChildProgram.Run(dll, "--data-dir", dataDir, "--exit-on-scene", "Home", "--mute");
        var log = Path.Combine(dataDir, "velomire.log");
        if (code != 0) throw new InvalidOperationException($"the game exited with {code}:\n{output}\n{(File.Exists(log) ? File.ReadAllText(log) : "")}");
        return ChildProgram.FirstFrameMs(File.ReadAllText(log), "the game");
    }

    private static double Bare(string dll)
    {
        var (code, output) = ChildProgram.Run(dll);
        if (code != 0) throw new InvalidOperationException($"the bare window exited with {code}:\n{output}");
        return ChildProgram.FirstFrameMs(output, "the bare window");
    }
}
