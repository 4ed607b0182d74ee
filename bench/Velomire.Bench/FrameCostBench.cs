/*
 * Times the classic match with 1, 10 and 100 balls and prints the cost of a frame in microseconds
 * and as a share of the budget. Each count gets its own host and folder; the inner MeasureClassic
 * builds the match and the outer one removes the folder even if that fails.
 */
using System.Diagnostics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Bench;

/// <summary>Cost of one game frame (logic and physics) at a 300 fps frame time, against the 3.33 ms budget.</summary>
public static class FrameCostBench
{
    public const double BudgetMs = 1000.0 / 300.0;

    public static int RunClassic(string[] args)
    {
        Console.WriteLine("Classic match, one frame of logic and physics at 300 fps (budget 3.33 ms)");
        foreach (var n in new[] { 1, 10, 100 })
        {
            var ms = MeasureClassic(n);
            // The figure is in milliseconds: 0.0333 ms prints as about 33.3 us and 1.00 % of the
            // budget.
            Console.WriteLine($"  {n,3} balls: {ms * 1000,8:F1} us per frame = {ms / BudgetMs * 100,6:F2} % of the budget");
        }
        return 0;
    }

    private static double MeasureClassic(int balls)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velomire-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try { return MeasureClassic(balls, folder); }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static double MeasureClassic(int balls, string folder)
    {
        var headless = new HeadlessHost(540, 960, seed: 3) { FrameTime = 1f / 300f };
        headless.Host.AddService(GameConfig.Load(GameConfig.DefaultPath));
        // The match reads the sound and haptic switches from the preferences.
        headless.Host.AddService(new DataFolder(folder));
        DesktopServices.Register(headless.Host, folder);
        VelomireGame.RegisterScenes(headless.Host);
        headless.Load(SceneNames.Game);
        headless.Step();
        // The floor bounces instead of catching, so the count of balls stays steady.
        headless.Scene.FindWithTag("FallCheck")!.tag = "Untagged";
        var gm = GameManager.instance!;
        headless.StepSeconds(1.1f);
        while (gm.allBalls.Count < balls) gm.SpawnBall();
        headless.StepSeconds(1f);
        // A sample is the mean of 600 frames, two seconds of game time. The samples follow one
        // another in the same match, not from a fresh start.
        return Median(() =>
        {
            const int frames = 600;
            var sw = Stopwatch.StartNew();
            headless.Step(frames);
            return sw.Elapsed.TotalMilliseconds / frames;
        }, runs: 9);
    }

    /// <summary>
    /// The first sample is thrown away, so one-time costs such as compiling stay out of the result.
    /// With 9 runs the sorted index 4 is the median; an even count gives the upper of the middle
    /// two.
    /// </summary>
    public static double Median(Func<double> sample, int runs)
    {
        var xs = new double[runs];
        sample();
        for (var i = 0; i < runs; i++) xs[i] = sample();
        Array.Sort(xs);
        return xs[runs / 2];
    }
}
