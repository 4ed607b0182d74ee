using System.Numerics;

namespace Velomire.Engine;

/// <summary>
/// Runs the game: the current scene, game time, input, sound requests and the frame order.
/// Per frame: input → fixed physics steps (FixedUpdate, step, contacts) → UI routing → Update →
/// timed routines and delayed calls → destroy queue → scene load (and the new scene's Starts).
/// Drawing is a separate pass.
/// </summary>
public sealed class GameHost
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pendingScene;
    private float _accumulator;
    private bool _paused;

    // The host whose code runs in this flow of execution; it follows work handed to other threads.
    private static readonly AsyncLocal<GameHost?> Running = new();
    /// <summary>The host running the code on this thread (the last one made current here), or null.</summary>
    public static GameHost? Current => Running.Value;

    /// <summary>Makes this the host the running code belongs to; stepping, loading and drawing do it themselves.</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(Running.Value, this)) Running.Value = this;
    }

    /// <summary>Makes this host current until the scope ends, then puts back the one that was.</summary>
    public Scope Enter()
    {
        var previous = Running.Value;
        MakeCurrent();
        return new Scope(previous);
    }

    public readonly struct Scope(GameHost? previous) : IDisposable
    {
        public void Dispose()
        {
            if (!ReferenceEquals(Running.Value, previous)) Running.Value = previous;
        }
    }

    /// <summary>This host's class-wide values (the scene controllers' shared instances).</summary>
    public SlotTable Slots { get; } = new();

    /// <summary>Where this host's log lines go.</summary>
    public LogBook LogBook { get; } = new();

    /// <summary>This host's pictures and sounds by resource path.</summary>
    public ResourceRegistry Resources { get; } = new();

    public GameHost(int screenWidth, int screenHeight, long? seed = null)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Random = new GameRandom(seed);
    }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public Scene? CurrentScene { get; private set; }
    public IAudioSink? Audio { get; set; }
    /// <summary>0..1, applied to every sound.</summary>
    public float MasterVolume { get; set; } = 1f;

    // Application settings the backend obeys.
    public bool VSync { get; set; } = true;
    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }
    public bool IsApplicationPaused => _paused;
    /// <summary>The game asks for the pointer to be hidden over the playfield (a running match); every scene starts with it shown.</summary>
    public bool CursorHidden { get; set; }

    /// <summary>Raised just before a scene is built (name of the scene): a recorder fixes the match's start here.</summary>
    public event Action<string>? SceneLoading;

    /// <summary>Raised at the start of each frame with the frame time and input it runs on, before anything reads them.</summary>
    public event Action<float, InputFrame>? FrameStarting;

    /// <summary>Raised after each frame's logic, before a scene load it asked for.</summary>
    public event Action? FrameEnded;

    /// <summary>Raised after a scene has been built (name of the scene).</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised each frame on the main loop just before the scene's Update pass (services that queue work for the main thread).</summary>
    public event Action? Updating;

    /// <summary>Raised when the application goes to the background (true) and when it returns (false), after the scene heard it.</summary>
    public event Action<bool>? ApplicationPaused;

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Services the game hangs on the host (configuration, preferences, platform stand-ins).</summary>
    public void AddService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Service<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"no service {typeof(T).Name}");

    public T? TryService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void RegisterScene(string name, Action<Scene> builder) => _builders[name] = builder;
    public bool HasScene(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene at the end of the current frame (at once when no frame is running).</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        MakeCurrent();
        if (_inFrame) _pendingScene = name;
        else SwapTo(name);
    }

    /// <summary>Asks to quit; <see cref="HoldQuit"/> may hold it (the game asks the player first).</summary>
    public void Quit()
    {
        if (QuitRequested || HoldQuit?.Invoke() == true) return;
        QuitRequested = true;
    }

    /// <summary>Quits without asking anyone.</summary>
    public void QuitNow() => QuitRequested = true;

    /// <summary>True holds a quit back: the game has something to ask before the window goes.</summary>
    public Func<bool>? HoldQuit { get; set; }

    /// <summary>
    /// When true, an exception thrown by one component's hook is logged and that hook alone is
    /// skipped, so one fault never stops the game. Tests leave it off so failures surface.
    /// </summary>
    public bool ContainFaults { get; set; }

    /// <summary>Number of faults contained so far.</summary>
    public int FaultCount { get; private set; }

    internal bool Contain(Exception e, object where, string hook)
    {
        if (!ContainFaults) return false;
        FaultCount++;
        var owner = where is Component c ? $"{c.GetType().Name} on \"{c.gameObject.name}\"" : where.GetType().Name;
        Log.Info($"Error in {owner} {hook}: {e}");
        return true;
    }

    public void SetScreenSize(int w, int h) { ScreenWidth = w; ScreenHeight = h; }

    private bool _inFrame;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta, InputFrame input)
    {
        var scene = CurrentScene ?? throw new InvalidOperationException("no scene loaded");
        MakeCurrent();
        FrameStarting?.Invoke(realDelta, input);
        _inFrame = true;
        try
        {
            // A scene loaded outside a frame starts here, on the clock it was built on, exactly as a
            // scene loaded at the end of a frame starts then: a match begins the same way however
            // it was opened, which is what lets its replay begin in the same state.
            scene.RunPendingStarts();
            Input.Set(input);
            if (input.FocusLost && !_paused) { _paused = true; scene.BroadcastPause(true); ApplicationPaused?.Invoke(true); }
            if (input.FocusGained && _paused) { _paused = false; scene.BroadcastPause(false); ApplicationPaused?.Invoke(false); }

            var real = MathF.Min(MathF.Max(realDelta, 0), Time.maximumDeltaTime);
            Time.unscaledDeltaTime = real;
            Time.deltaTime = real * Time.timeScale;
            Time.frameCount++;
            Time.time += Time.deltaTime;
            Time.unscaledTime += real;

            scene.RunPendingStarts();
            _accumulator += Time.deltaTime;
            var steps = 0;
            while (_accumulator >= Time.fixedDeltaTime && steps < Time.maxFixedStepsPerFrame)
            {
                scene.RunFixedUpdate();
                scene.Physics.Step(Time.fixedDeltaTime);
                _accumulator -= Time.fixedDeltaTime;
                steps++;
            }
            // After a long frame, drop what the cap did not step rather than jump.
            if (steps == Time.maxFixedStepsPerFrame) _accumulator = 0;

            scene.RunPendingStarts();
            scene.UI.Process(Input);
            Updating?.Invoke();
            scene.RunUpdate();
            scene.Coroutines.Tick(Time.deltaTime, Time.unscaledDeltaTime, Time.frameCount);
            scene.FlushDestroyed();
        }
        finally
        {
            _inFrame = false;
        }
        FrameEnded?.Invoke();
        if (_pendingScene is { } next)
        {
            _pendingScene = null;
            SwapTo(next);
            // The frame's draw comes next and shows the new scene: its objects start first, so
            // that draw is the scene as it opens, not its bare build.
            CurrentScene!.RunPendingStarts();
        }
    }

    private void SwapTo(string name)
    {
        CurrentScene?.Unload();
        SceneLoading?.Invoke(name);
        var scene = new Scene(this, name);
        CurrentScene = scene;
        CursorHidden = false;
        _accumulator = 0;
        scene.BeginBuild();
        _builders[name](scene);
        scene.EndBuild();
        SceneLoaded?.Invoke(name);
    }

    public void Draw(IRenderer renderer, Vector2 shake = default)
    {
        MakeCurrent();
        CurrentScene?.Draw(renderer, shake);
    }

    internal void PlaySound(AudioClip clip, float volume)
    {
        if (MasterVolume <= 0) return;
        Audio?.Play(clip, volume * MasterVolume);
    }
}
