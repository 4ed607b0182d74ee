using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests;

/// <summary>
/// A headless game on a manual clock with its own data folder, deleted afterwards: the preference
/// store, a manual wall clock, the play-service stand-ins and a seeded progress database.
/// </summary>
public sealed class TestGame : IDisposable
{
    public static readonly DateTime Start = new(2025, 3, 14, 9, 30, 0, DateTimeKind.Local);
    private const string EmptyScene = "__TestEnd";
    private readonly Action<string> _sink;

    public TestGame(int width = 540, int height = 960, int seed = 1, string? configJson = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "velomire-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Headless = new HeadlessHost(width, height, seed);
        Config = configJson is null ? GameConfig.Load(GameConfig.DefaultPath) : GameConfig.Parse(configJson);
        Host.AddService(Config);
        Host.AddService(new DataFolder(DataDir));
        DesktopServices.Register(Host, DataDir, clock: Clock);
        using (var data = new DataService(DataDir, null)) DatabaseManager.RunStartup(data);
        VelomireGame.RegisterScenes(Host);
        Host.RegisterScene(EmptyScene, _ => { });
        _sink = line => { lock (Lines) Lines.Add(line); };
        Log.AddSink(_sink);
    }

    public string DataDir { get; }
    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public GameConfig Config { get; }
    public ManualClock Clock { get; } = new(Start);
    public PreferenceStore Prefs => Host.Service<PreferenceStore>();
    public List<string> Lines { get; } = new();
    public Scene Scene => Headless.Scene;

    public void Load(string scene) => Headless.Load(scene);
    public void Step(int frames = 1) => Headless.Step(frames);
    public void StepSeconds(float s) => Headless.StepSeconds(s);

    public int Count(string line)
    {
        lock (Lines) return Lines.Count(l => l == line);
    }

    /// <summary>A fresh connection to this game's database, for checking what the screens wrote.</summary>
    public DataService Data() => new(DataDir, null);

    public void Dispose()
    {
        // Closing the scene lets every screen withdraw its listeners and close its database connection.
        if (Host.CurrentScene is not null) Host.LoadScene(EmptyScene);
        Log.RemoveSink(_sink);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
