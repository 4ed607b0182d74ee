/*
 * Opens four menu screens one after another in a single headless host and prints the bytes each
 * allocates per logic step and per draw. Run prepares the data folder, the services and the
 * countdown dates, lets each screen settle, then hands one kind of frame at a time to PerFrame.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Bench;

/// <summary>
/// Garbage the menu screens make while they sit open: bytes allocated per frame of logic and per
/// drawn frame, for the home, game-over, prize and store screens (goal: none beyond the frame's own context).
/// </summary>
public sealed class ScreenGarbageBench : IBenchCase
{
    /// <summary>
    /// At 1/300 s a frame this is 10 seconds of game time for each logic figure.
    /// </summary>
    private const int Frames = 3000;

    public string Name => "screens";

    public int Run(string[] args)
    {
        var dir = Path.Combine(args.Length > 0 ? args[0] : Path.GetTempPath(), "velomire-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var headless = new HeadlessHost(540, 960, seed: 3) { FrameTime = 1f / 300f };
            headless.Host.AddService(GameConfig.Load(GameConfig.DefaultPath));
            headless.Host.AddService(new DataFolder(dir));
            DesktopServices.Register(headless.Host, dir);
            // This comes after DesktopServices.Register because it asks the host for the
            // preferences.
            using (var data = new DataService(dir, null)) DatabaseManager.RunStartup(data, headless.Host.Service<IIntPreferences>());
            VelomireGame.RegisterScenes(headless.Host);
            // The wheel's wait is running, so both countdowns tick every frame.
            var now = DateConverter.ToText(DateTime.Now.AddHours(-1));
            headless.Host.Service<PreferenceStore>().SetInt(Utility.DailySpinCount, 5);
            headless.Host.Service<PreferenceStore>().SetString(Utility.SpinStarDate, now);
            headless.Host.Service<PreferenceStore>().SetString(Utility.MagicBoxTimerStarDate, now);

            Console.WriteLine($"menu screens at rest, bytes allocated per frame (mean of {Frames} frames at 300 fps)");
            foreach (var scene in new[] { SceneNames.Home, SceneNames.GameOver, SceneNames.Prize, SceneNames.Cart })
            {
                headless.Load(scene);
                // Sixty steps and sixty draws go uncounted, so what a screen allocates on first
                // use doesn't weigh on the means.
                headless.Step(60);
                for (var i = 0; i < 60; i++) headless.Host.Draw(headless.Renderer);
                var update = PerFrame(() => headless.Step());
                // No step runs between these draws, so the figure holds drawing alone.
                var draw = PerFrame(() => headless.Host.Draw(headless.Renderer));
                Console.WriteLine($"  {scene,-9} logic {update,8:F1} B   draw {draw,8:F1} B");
            }
            headless.Load(SceneNames.Menu);
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static double PerFrame(Action frame)
    {
        // The delegate is created before this first reading, so it isn't counted. A one-off 3,000
        // bytes during the loop would show as 1.0 B.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++) frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
    }
}
