/*
 * Times simulated arcade frames at three ball counts and prints each median as a share of the
 * frame budget. Run calls Measure once per count, and each call builds its own headless game on a
 * temporary data folder. Measure writes the energy ball choice to the database before the scene
 * loads, fills the match up to the wanted count, lets it run on for a while and only then times
 * batches of steps.
 */
using System.Diagnostics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Bench;

/// <summary>Cost of one arcade frame (logic, physics and the energy ball's fire) at 300 fps, against the 3.33 ms budget.</summary>
public static class ArcadeFrameCostBench
{
    public static int Run(string[] args)
    {
        Console.WriteLine("Arcade match with an energy ball design, one frame of logic and physics at 300 fps (budget 3.33 ms)");
        // A goal of 0 prints no verdict. A missed goal only changes the printed text; the exit
        // code stays 0.
        foreach (var (n, goal) in new[] { (1, 0.0), (10, 5.0), (100, 30.0) })
        {
            var ms = Measure(n);
            var share = ms / FrameCostBench.BudgetMs * 100;
            var verdict = goal > 0 ? (share < goal ? $"  (goal < {goal:F0} %: met)" : $"  (goal < {goal:F0} %: MISSED)") : "";
            Console.WriteLine($"  {n,3} balls: {ms * 1000,8:F1} us per frame = {share,6:F2} % of the budget{verdict}");
        }
        return 0;
    }

    private static double Measure(int balls)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velomire-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var headless = new HeadlessHost(540, 960, seed: 3) { FrameTime = 1f / 300f };
            var host = headless.Host;
            host.AddService(GameConfig.Load(GameConfig.DefaultPath));
            host.AddService(new DataFolder(folder));
            DesktopServices.Register(host, folder);
            // The selection is written and this connection closed before any scene is loaded.
            using (var data = new DataService(folder, null))
            {
                DatabaseManager.RunStartup(data);
                SelectEnergyBall(data);
            }
            VelomireGame.RegisterScenes(host);
            headless.Load(SceneNames.ArcadeGame);
            headless.Step();
            // The floor bounces instead of catching, so the count of balls stays steady.
            headless.Scene.FindWithTag("FallCheck")!.tag = "Untagged";
            var gm = ArcadeGameManager.instance!;
            // Stops the bench rather than reporting figures for the wrong design.
            if (!gm.allBalls[0].isEnergyBall) throw new InvalidOperationException("the energy design is not in use");
            headless.StepSeconds(1.1f);
            while (gm.allBalls.Count < balls) gm.SpawnBall();
            headless.StepSeconds(1f);
            // Each run steps 600 frames, which is 2 s of game time at 300 fps, and divides to get
            // one frame's cost.
            var ms = FrameCostBench.Median(() =>
            {
                const int frames = 600;
                var sw = Stopwatch.StartNew();
                headless.Step(frames);
                return sw.Elapsed.TotalMilliseconds / frames;
            }, runs: 9);
            headless.Load(SceneNames.Home);
            headless.Step();
            return ms;
        }
        finally
        {
            // Cleanup is best effort: a locked file leaves the folder behind instead of replacing
            // the result or an earlier exception.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void SelectEnergyBall(DataService data)
    {
        // Both rows are changed and saved together, so the old choice is cleared as the new one is
        // set.
        var previous = data.GetSelectedProduct(StoreCategoryEnum.BALLS)!;
        var energy = data.FetchProductListByType(StoreCategoryEnum.BALLS).First(p => p.imageName == "energyBall1_svg");
        previous.isSelected = 0;
        energy.isSelected = 1;
        data.UpadateStoreData(previous, energy);
    }
}
