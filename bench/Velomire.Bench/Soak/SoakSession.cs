using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Bench.Soak;

/// <summary>
/// The game put on a host exactly as the desktop app puts it (same start-up code), stepped on a
/// fixed frame time with no window. Every frame runs inside a catch, so an exception thrown by any
/// handler is counted instead of ending the run.
/// </summary>
public sealed class SoakSession : IDisposable
{
    public const float FrameTime = 1f / 60f;
    private readonly InputFrame _input = new();
    private readonly Queue<string> _recentLog = new();
    private readonly object _logGate = new();

    public SoakSession(string dataDir, int seed)
    {
        DataDir = dataDir;
        Host = new GameHost(LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight, seed);
        Log.AddSink(Remember);
        Host.AddService<IClipboard>(new MemoryClipboard());
        // The advertising network the game would make, but with seeded fills, so a run can be repeated.
        // Loads answer sooner than on a real network (the soak steps the usual load time itself).
        var ads = GameConfig.Load(GameConfig.DefaultPath).Section<AdsSettings>("ads");
        ads.loadDelaySeconds = Math.Min(ads.loadDelaySeconds, 0.3);
        Ads = new SimulatedAdNetwork(Host, ads, seed);
        Host.AddService<IAdNetwork>(Ads);
        Host.AddService(Ads);
        GameBootstrap.Configure(Host, new LaunchOptions { DataDir = dataDir, Seed = seed, Mute = true });
        // Web pages stay closed: a soak must not start a browser.
        Host.AddService<IUrlOpener>(new SoakUrlOpener());
        // The calendar moves with the frames (and jumps when the player comes back later).
        Host.AddService<IClock>(Clock);
        Host.Audio = null;
        Host.SceneLoaded += name => ScenesLoaded++;
    }

    public string DataDir { get; }
    public SimulatedAdNetwork Ads { get; }
    public ManualClock Clock { get; } = new(new DateTime(2026, 12, 23, 9, 0, 0));
    public GameHost Host { get; }
    public Scene Scene => Host.CurrentScene ?? throw new InvalidOperationException("no scene");
    public long Frames { get; private set; }
    public int ScenesLoaded { get; private set; }
    public List<string> Exceptions { get; } = new();
    public int ExceptionCount { get; private set; }

    /// <summary>The input of the next frame; one-frame events are cleared after it.</summary>
    public InputFrame Next => _input;

    /// <summary>Called before each frame with the input about to be used (the match bot).</summary>
    public Action<GameHost, InputFrame>? BeforeFrame { get; set; }

    public void Load(string scene) => Host.LoadScene(scene);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke(Host, _input);
            try
            {
                Host.Frame(FrameTime, _input);
            }
            catch (Exception e)
            {
                ExceptionCount++;
                if (Exceptions.Count < 10) Exceptions.Add($"frame {Frames} in \"{Host.CurrentScene?.name}\": {e}\n  last log lines:\n    " + string.Join("\n    ", RecentLog()));
            }
            _input.Reset();
            Clock.AdvanceSeconds(FrameTime);
            Frames++;
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Steps until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Waits for the scene to change to <paramref name="name"/> (transitions take 0.3 s).</summary>
    public bool WaitForScene(string name, float maxSeconds = 5) => StepUntil(() => Host.CurrentScene?.name == name, maxSeconds);

    /// <summary>An active, interactable button of the current scene by its object's name.</summary>
    public UIButton? Button(string name)
    {
        var b = Scene.Find(name)?.GetComponent<UIButton>();
        return b is not null && b.isActiveAndEnabled && b.interactable ? b : null;
    }

    /// <summary>Active, interactable buttons of the current scene (a dialog may still cover some of them).</summary>
    public List<UIButton> VisibleButtons()
    {
        var all = new List<UIButton>();
        Scene.FindComponents(all);
        return all.Where(b => b.isActiveAndEnabled && b.interactable && b.gameObject.GetComponent<UIElement>() is not null).ToList();
    }

    /// <summary>A player's tap on the button: press over its middle, hold a few frames, release there.</summary>
    public bool Tap(UIButton? button)
    {
        var e = button?.gameObject.GetComponent<UIElement>();
        if (button is null || e is null) return false;
        var r = e.ScreenRect;
        TapAt(r.centerX, r.centerY);
        return true;
    }

    public bool Tap(string name) => Tap(Button(name));

    /// <summary>A tap at a top-left screen point.</summary>
    public void TapAt(float x, float yFromTop)
    {
        var p = new Vector2(x, Host.ScreenHeight - yFromTop);
        _input.MousePosition = p; _input.MouseDown = true; _input.MouseHeld = true;
        Step();
        _input.MousePosition = p; _input.MouseHeld = true;
        Step(3);
        _input.MousePosition = p; _input.MouseUp = true; _input.MouseHeld = false;
        Step();
    }

    public void PressKey(Key key)
    {
        _input.KeysDown.Add(key);
        _input.KeysHeld.Add(key);
        Step();
        _input.KeysHeld.Remove(key);
    }

    public IReadOnlyCollection<string> RecentLog()
    {
        lock (_logGate) return _recentLog.ToArray();
    }

    private void Remember(string line)
    {
        lock (_logGate)
        {
            _recentLog.Enqueue(line);
            while (_recentLog.Count > 30) _recentLog.Dequeue();
        }
    }

    public void Dispose() => Log.RemoveSink(Remember);
}
