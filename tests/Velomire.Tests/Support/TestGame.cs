using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests;

/// <summary>A headless game on a manual clock with its own data folder, deleted afterwards.</summary>
public sealed class TestGame : IDisposable
{
    private const string EmptyScene = "__TestEnd";
    private readonly Action<string> _sink;

    private readonly bool _ownsDataDir;

    /// <param name="dataDir">a folder of the caller's (a small file system, say), left in place afterwards</param>
    public TestGame(int width = 540, int height = 960, int seed = 1, string? configJson = null, string? dataDir = null)
    {
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "velomire-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Headless = new HeadlessHost(width, height, seed);
        Host.MakeCurrent();
        Config = configJson is null ? GameConfig.Load(GameConfig.DefaultPath) : GameConfig.Parse(configJson);
        Host.AddService(Config);
        Host.AddService(new DataFolder(DataDir));
        Clock = new ManualClock(new DateTime(2026, 12, 23, 10, 0, 0));
        Clipboard = new MemoryClipboard();
        DesktopServices.Register(Host, DataDir, clock: Clock, clipboard: Clipboard);
        Haptics = Host.Service<RecordingHaptics>();
        ProgressStartup.Open(DataDir, DataService.DefaultAssetPath, Host.Service<IIntPreferences>()).Attach(Host);
        VelomireGame.RegisterScenes(Host);
        Host.RegisterScene(EmptyScene, _ => { });
        // Advert answers may log from a worker thread.
        _sink = line => { lock (Lines) Lines.Add(line); };
        Host.LogBook.AddSink(_sink);
    }

    public string DataDir { get; }
    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public GameConfig Config { get; }
    public List<string> Lines { get; } = new();
    public ManualClock Clock { get; }
    public RecordingHaptics Haptics { get; }
    public MemoryClipboard Clipboard { get; }
    public PreferenceStore Prefs => Host.Service<PreferenceStore>();
    public Scene Scene => Headless.Scene;

    /// <summary>A connection of the test's own to the game's database; dispose it.</summary>
    public DataService OpenData() => new(DataDir, DataService.DefaultAssetPath);

    /// <summary>Every stored row of a table, read through a connection of the test's own.</summary>
    public List<T> OpenDataRows<T>() where T : new()
    {
        using var data = OpenData();
        return data.Connection.Table<T>().ToList();
    }

    public void Load(string scene) => Headless.Load(scene);
    public void Step(int frames = 1) => Headless.Step(frames);
    public void StepSeconds(float s) => Headless.StepSeconds(s);

    public int Count(string line)
    {
        lock (Lines) return Lines.Count(l => l == line);
    }

    /// <summary>A fresh connection to this game's database, for setting up or checking what the screens wrote.</summary>
    public DataService Data() => new(DataDir, null);

    public void Dispose()
    {
        // Closing the scene lets every screen withdraw its listeners and close its database connection.
        if (Host.CurrentScene is not null) Host.LoadScene(EmptyScene);
        Host.TryService<ProgressData>()?.Dispose();
        Host.LogBook.RemoveSink(_sink);
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
