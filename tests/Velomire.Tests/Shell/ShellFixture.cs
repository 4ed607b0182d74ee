/*
 * Gives the shell tests a game host with desktop services whose outside effects land in memory or
 * in a folder of its own. The constructor makes the folder, hooks the log and builds the first
 * host; Scene then loads the managers into it. Restart replaces the host but keeps the folder,
 * settings, clock, clipboard and the Opened and Logs lists, so a test can see what survives.
 * Dispose has to run, because the log sink and the manager instances are static and outlive the
 * fixture.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Shell;

/// <summary>A temporary data folder, a manual clock, captured log lines and a headless host with the desktop services.</summary>
public sealed class ShellFixture : IDisposable
{
    /// <summary>
    /// Fixed, so that stored dates can be compared as exact text.
    /// </summary>
    public static readonly DateTime Start = new(2025, 3, 14, 9, 30, 0, DateTimeKind.Local);

    private readonly Action<string> _sink;

    public ShellFixture(PlayServicesSettings? settings = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "velomire-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Settings = settings ?? new PlayServicesSettings
        {
            AndroidStoreLink = "https://stores.velomire.example/android/app",
            IPhoneStoreLink = "https://stores.velomire.example/ios/app",
        };
        // Adding takes the same lock as Logged and LogCount, so a line logged on another thread
        // cannot disturb a search.
        _sink = line => { lock (Logs) Logs.Add(line); };
        Log.AddSink(_sink);
        Headless = NewHost();
    }

    public string Folder { get; }
    public PlayServicesSettings Settings { get; }
    public ManualClock Clock { get; } = new(Start);
    public MemoryClipboard Clipboard { get; } = new();
    public List<string> Opened { get; } = new();
    public List<string> Logs { get; } = new();
    public HeadlessHost Headless { get; private set; }
    public GameHost Host => Headless.Host;
    public PreferenceStore Prefs => Host.Service<PreferenceStore>();

    /// <summary>Loads a scene holding a <see cref="GameManager"/> (and optionally an <see cref="IARManager"/>) and returns the manager.</summary>
    public GameManager Scene(bool withReviewManager = false)
    {
        // The registration belongs to the current host, so Scene has to be called again after
        // Restart.
        Host.RegisterScene("Home", s =>
        {
            s.CreateObject("GameManager").AddComponent<GameManager>();
            if (withReviewManager) s.CreateObject("IARManager").AddComponent<IARManager>();
        });
        Headless.Load("Home");
        return Headless.Scene.FindComponent<GameManager>()!;
    }

    /// <summary>A new host on the same data folder, as after a restart of the game.</summary>
    public void Restart() => Headless = NewHost();

    public bool Logged(string line)
    {
        lock (Logs) return Logs.Contains(line);
    }

    public int LogCount(Func<string, bool> match)
    {
        lock (Logs) return Logs.Count(match);
    }

    private HeadlessHost NewHost()
    {
        var h = new HeadlessHost();
        // The opener records the link and starts no browser; returning true reports it as opened.
        // Single throws if a link arrives with more than one argument.
        DesktopServices.Register(h.Host, Folder, Settings, Clock, Clipboard,
            new DesktopUrlOpener(info => { Opened.Add(info.ArgumentList.Single()); return true; }));
        return h;
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        GameManager.instance = null;
        IARManager.instance = null;
        // A file still in use must not turn a passed test into a failed one, so the folder is then
        // left behind.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
