using System.Numerics;
using Raylib_cs;
using Velomire.Engine;

namespace Velomire.Desktop;

/// <summary>
/// Puts a configured host on a real window: per frame it reads the devices, runs the host's frame,
/// plays the queued sounds, draws the scene into the canvas and shows the canvas letterboxed.
/// Stops when the window closes, the game quits, or a frame or scene limit is reached.
/// </summary>
public sealed class DesktopApp
{
    private static readonly Raylib_cs.Color BarColor = new(10, 10, 14, 255);
    private readonly GameHost _host;
    private readonly DesktopOptions _options;
    private readonly InputFrame _input = new();
    private readonly RaylibInput _reader = new();
    private bool _exitSceneShown;
    private bool _vsync;
    private int _targetFps = int.MinValue;

    public DesktopApp(GameHost host, DesktopOptions options)
    {
        _host = host;
        _options = options;
        _host.SceneLoaded += name =>
        {
            Log.Info($"scene \"{name}\" loaded");
            if (name == _options.ExitOnScene) _exitSceneShown = true;
        };
    }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Opens the window, loads <paramref name="firstScene"/> and runs until done; returns the process exit code.</summary>
    public int Run(string firstScene)
    {
        if (!DisplayCheck.CanTry(Environment.GetEnvironmentVariable, File.Exists, out var noDisplay))
        {
            Log.Info($"the window could not be opened: {noDisplay}");
            return 1;
        }
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow;
        _vsync = _host.VSync;
        if (_vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_host.ScreenWidth, _host.ScreenHeight, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Info("the window could not be opened");
            return 1;
        }
        RaylibRenderer? renderer = null;
        RaylibAudioSink? audio = null;
        var exitCode = 0;
        try
        {
            // Escape is the game's back key, not a way out of the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            FitWindowToMonitor();
            renderer = new RaylibRenderer(_host.ScreenWidth, _host.ScreenHeight, _options.Supersample);
            if (!_options.Mute)
            {
                audio = new RaylibAudioSink();
                _host.Audio = audio;
            }
            else _host.Audio = null;
            Log.Info($"window open: logical {_host.ScreenWidth}x{_host.ScreenHeight}, canvas x{renderer.Supersample}, audio {(audio?.IsReady == true ? "on" : "off")}");

            _host.LoadScene(firstScene);
            Loop(renderer, audio);
        }
        finally
        {
            if (renderer is not null && FramesDrawn > 0 && _options.Screenshot is { } shot)
            {
                if (!Screenshot.Write(renderer.Canvas, _host.ScreenWidth, _host.ScreenHeight, shot)) exitCode = 1;
            }
            else if (_options.Screenshot is not null)
            {
                Log.Info("no frame was drawn; no screenshot written");
                exitCode = 1;
            }
            if (_host.Audio == audio) _host.Audio = null;
            audio?.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private void Loop(RaylibRenderer renderer, RaylibAudioSink? audio)
    {
        var clipboard = _host.TryService<IClipboard>() as RaylibClipboard;
        var fpsClock = 0f;
        var fpsFrames = 0;
        while (!Raylib.WindowShouldClose() && !_host.QuitRequested)
        {
            ApplyFrameSettings();
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _host.ScreenWidth, _host.ScreenHeight);
            _reader.Read(_input, box);
            _options.BeforeFrame?.Invoke(_input);
            HandleWindowKeys();

            var dt = Raylib.GetFrameTime();
            _host.Frame(dt, _input);
            audio?.Flush();
            clipboard?.Flush();

            renderer.BeginFrame();
            _host.Draw(renderer, _options.Shake?.Invoke() ?? Vector2.Zero);
            renderer.EndFrame();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(BarColor);
            renderer.Blit(box);
            Raylib.EndDrawing();
            FramesDrawn++;
            if (FramesDrawn == 1) Log.Info($"first frame drawn {StartupClock.SinceProcessStart().TotalMilliseconds:F0} ms after the process started");

            fpsFrames++;
            if (_options.Verbose && (fpsClock += dt) >= 5f)
            {
                Log.Info($"fps {fpsFrames / fpsClock:0}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, textures {renderer.UploadedTextures}");
                fpsClock = 0;
                fpsFrames = 0;
            }
            if (_options.Frames is { } n && FramesDrawn >= n) break;
            if (_exitSceneShown) { Log.Info($"scene {_options.ExitOnScene} shown; quitting"); break; }
        }
    }

    /// <summary>The game may change vertical sync and the frame-rate cap at any time (a ball asks for 300 fps).</summary>
    private void ApplyFrameSettings()
    {
        if (_host.VSync != _vsync)
        {
            _vsync = _host.VSync;
            if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        var fps = Math.Max(0, _host.TargetFrameRate);
        if (fps != _targetFps)
        {
            _targetFps = fps;
            Raylib.SetTargetFPS(fps);
        }
    }

    /// <summary>F11 or Alt+Enter switches between a window and borderless full screen.</summary>
    private void HandleWindowKeys()
    {
        var alt = _input.KeysHeld.Contains(Key.LeftAlt) || _input.KeysHeld.Contains(Key.RightAlt);
        var altEnter = alt && _input.KeysDown.Contains(Key.Enter);
        if (!altEnter && !_input.KeysDown.Contains(Key.F11)) return;
        Raylib.ToggleBorderlessWindowed();
        // The Enter of Alt+Enter belongs to the window, not to a focused button.
        if (altEnter) _input.KeysDown.Remove(Key.Enter);
    }

    /// <summary>Starts at the logical size, shrunk to fit the monitor's height with room for the title bar.</summary>
    private void FitWindowToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        Raylib.SetWindowMinSize(Math.Max(1, _host.ScreenWidth / 4), Math.Max(1, _host.ScreenHeight / 4));
        if (mw <= 0 || mh <= 0) return;
        var scale = MathF.Min(1f, MathF.Min(mw * 0.9f / _host.ScreenWidth, mh * 0.9f / _host.ScreenHeight));
        if (scale >= 1f) return;
        var w = (int)(_host.ScreenWidth * scale);
        var h = (int)(_host.ScreenHeight * scale);
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }
}
