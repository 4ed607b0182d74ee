/*
 * Runs each scene in a headless host of its own, with drawing on, and divides the bytes allocated
 * over 600 frames by that count. Measure lets the scene run for two seconds before PerFrame
 * counts, then counts again with the bodies stopped if the scene has any that move by physics.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Bench;

/// <summary>
/// Managed bytes allocated per frame on each screen once it has settled: the frame loop itself
/// should allocate nothing, so what remains comes from contacts and taps, not from every frame.
/// </summary>
public static class FrameAllocationBench
{
    public static int Run(string[] args)
    {
        Console.WriteLine("Bytes allocated per frame (update and drawing), 600 frames at 60 fps after 2 s on the screen");
        foreach (var scene in SceneNames.All)
        {
            var (moving, still) = Measure(scene);
            Console.WriteLine($"  {scene,-10} {moving,8:F1} B/frame" + (still is { } s ? $"   with the balls at rest: {s,6:F1} B/frame" : ""));
        }
        return 0;
    }

    private static (double moving, double? still) Measure(string scene)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velomire-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var headless = new HeadlessHost(540, 960, seed: 3) { DrawFrames = true };
            var host = headless.Host;
            host.AddService(GameConfig.Load(GameConfig.DefaultPath));
            host.AddService(new DataFolder(folder));
            DesktopServices.Register(host, folder);
            using (var data = new DataService(folder, null)) DatabaseManager.RunStartup(data);
            VelomireGame.RegisterScenes(host);
            headless.Load(scene);
            headless.Step();
            // The floor bounces instead of catching, so the match keeps going.
            if (headless.Scene.FindWithTag("FallCheck") is { } floor) floor.tag = "Untagged";
            headless.StepSeconds(2f);
            var moving = PerFrame(headless);
            double? still = null;
            var bodies = new List<Rigidbody2D>();
            headless.Scene.FindComponents(bodies);
            // Without a dynamic body there is nothing to bring to rest, so the second figure stays
            // null and Run leaves it off the line.
            if (bodies.Exists(b => b.bodyType == RigidbodyType2D.Dynamic))
            {
                foreach (var b in bodies) b.velocity = System.Numerics.Vector2.Zero;
                // Three uncounted frames separate the stop from the second count.
                headless.Step(3);
                still = PerFrame(headless);
            }
            // The measured scene is left before the finally block deletes the folder it ran on.
            headless.Load(SceneNames.Home);
            headless.Step();
            return (moving, still);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static double PerFrame(HeadlessHost headless)
    {
        const int frames = 600;
        // The counter covers the calling thread only. Since the result is a mean, a single
        // allocation of 6,000 bytes reads as 10 B/frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        headless.Step(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
}
