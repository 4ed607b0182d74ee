/*
 * Builds a complete headless game in its constructor so that a bench can drive a match frame by
 * frame. The host is made current and given its config, folder and desktop services before the
 * progress store opens, because that asks the host for `IIntPreferences`. Callers then load a
 * scene, call `Step` once per frame and dispose the object.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Bench.Feel;

/// <summary>A headless game of one seed with its own data folder, deleted afterwards.</summary>
public sealed class FeelHost : IDisposable
{
    public FeelHost(int seed, float frameTime)
    {
        Folder = Path.Combine(Path.GetTempPath(), "velomire-feel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Headless = new HeadlessHost(540, 960, seed) { FrameTime = frameTime };
        Host.MakeCurrent();
        Host.AddService(GameConfig.Load(GameConfig.DefaultPath));
        Host.AddService(new DataFolder(Folder));
        DesktopServices.Register(Host, Folder);
        ProgressStartup.Open(Folder, DataService.DefaultAssetPath, Host.Service<IIntPreferences>()).Attach(Host);
        VelomireGame.RegisterScenes(Host);
    }

    public string Folder { get; }
    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public Scene Scene => Headless.Scene;
    public float Now => (float)Host.Time.time;

    /// <summary>One frame with a bot's hand on the pointer.</summary>
    public void Step(IMatchHand? bot)
    {
        bot?.Fill(Host, Headless.Next);
        Headless.Step();
    }

    public void Dispose()
    {
        // Progress data is closed before its folder is deleted. A folder that still can't be
        // removed is left behind without failing the run.
        Host.TryService<ProgressData>()?.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
