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
    private bool _cursorHidden;
    // The windowed size the player last settled on, and whether this run changed the window at all.
    private (int W, int H) _windowedSize;
    private bool _placementChanged;
    private float _resizeSettle = -1;
    private const int SettleFrames = 30;
    private bool _vsync;
    private bool _canvasHoldsLastFrame;
    private int _targetFps = int.MinValue;
    // The player's preferences, the window's to use once the set-up has handed them over.
    private PreferenceStore? _prefs;

    public DesktopApp(GameHost host, DesktopOptions options)
    {
        _host = host;
        _options = options;
        _host.SceneLoaded += name =>
        {
            Log.Info($"Scene loaded: {name}");
            if (name == _options.ExitOnScene) _exitSceneShown = true;
        };
    }

    // Said on the console too: a player who started the game from a terminal sees why at once.
    private void CannotOpenWindow(string why)
    {
        Log.Info($"the window could not be opened{why}");
        if (!_options.Verbose) Console.Error.WriteLine($"Velomire: the window could not be opened{why}");
    }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Opens the window on a host already set up, loads <paramref name="firstScene"/> and runs until done; returns the process exit code.</summary>
    public int Run(string firstScene)
    {
        _host.LoadScene(firstScene);
        return Run(Task.FromResult(StartupHandoff.Placed(firstScene, _host.TryService<PreferenceStore>())));
    }

    /// <summary>
    /// Opens the window while <paramref name="setUp"/> (the host's set-up, on its own thread) runs,
    /// and makes the renderer (with the <paramref name="fonts"/> baked meanwhile) and the audio device;
    /// at the hand-off places the window as stored, and runs the scene the set-up built until done.
    /// Nothing of the host is read here before the hand-off. A set-up that fails throws here, with the
    /// window closed again; one that stops the start ends the run before the first frame with its exit code.
    /// </summary>
    public int Run(Task<StartupHandoff> setUp, Task<(FontAtlasBake Regular, FontAtlasBake Bold)>? fonts = null)
    {
        if (!DisplayCheck.CanTry(Environment.GetEnvironmentVariable, File.Exists, out var noDisplay))
        {
            // The set-up's own fault (a database that cannot be used) is the one to report.
            DisposeFonts(fonts);
            var stopped = HandOff(setUp);
            stopped.Release();
            if (stopped.FirstScene is null) return stopped.ExitCode;
            CannotOpenWindow($": {noDisplay}");
            return 1;
        }
        // No multisampling: everything is drawn at whole pixels or with anti-aliased textures, and a
        // multisampled window only costs fill rate (four samples a pixel in software renderers).
        var flags = ConfigFlags.ResizableWindow;
        // Raylib's high-DPI mode is only sound where window points and pixels differ (macOS). On X11
        // and Windows it keeps a 2× drawing scale after the first resize while the screen size has
        // become pixels, so the picture is drawn twice too big; there the window is in pixels anyway
        // and is sized by the display scale below, and the canvas is drawn at those pixels.
        if (RaylibHighDpi) flags |= ConfigFlags.HighDpiWindow;
        // Vertical sync to begin with; the game's own wish is taken from the first frame on.
        _vsync = true;
        flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        _reader.PrepareClickQueue();
        Raylib.InitWindow(_host.ScreenWidth, _host.ScreenHeight, _options.Title);
        _options.Marks?.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            DisposeFonts(fonts);
            var stopped = HandOff(setUp);
            stopped.Release();
            if (stopped.FirstScene is null) return stopped.ExitCode;
            CannotOpenWindow(_options.Verbose ? "" : "; --verbose shows the graphics driver's messages");
            return 1;
        }
        RaylibRenderer? renderer = null;
        RaylibAudioSink? audio = null;
        StartupHandoff? handoff = null;
        var exitCode = 0;
        try
        {
            // Escape is the game's back key, not a way out of the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            _reader.AttachToWindow();
            FitWindowToMonitor();
            // The window's own parts while the set-up may still run: they need nothing of it. The
            // renderer follows the window's size from the first frame, so a stored size changes nothing here.
            var canvas = CanvasSize.For(Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _host.ScreenWidth, _host.ScreenHeight),
                PixelsPerWindowUnit(), _options.Supersample);
            var baked = fonts?.GetAwaiter().GetResult();
            fonts = null;
            renderer = new RaylibRenderer(_host.ScreenWidth, _host.ScreenHeight, _options.Supersample, canvas.FontPixels, baked);
            if (!_options.Mute) audio = new RaylibAudioSink();
            _options.Marks?.Mark("renderer");
            handoff = HandOff(setUp);
            _options.Marks?.Mark("handed over");
            if (handoff.FirstScene is null) return handoff.ExitCode;
            WindowIcon.Set(handoff.Icons);
            handoff = handoff with { Icons = [] };
            _prefs = handoff.Prefs;
            RestorePlacement(handoff);
            _host.Audio = audio;
            Log.Info($"window open: logical {_host.ScreenWidth}x{_host.ScreenHeight}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, canvas x{renderer.Supersample}, display scale {ContentScale():0.##}, audio {(audio?.IsReady == true ? "on" : "off")}");
            if (_options.Replay is { } replay) Velomire.Game.Replay.ReplayRequests.Of(_host).Watch(replay);
            Loop(renderer, audio);
            if (ReplayFailed) exitCode = 1;
        }
        finally
        {
            // Nothing of the set-up may still be running once the window is gone.
            if (!setUp.IsCompleted) ((IAsyncResult)setUp).AsyncWaitHandle.WaitOne();
            handoff?.Release();
            DisposeFonts(fonts);
            if (renderer is not null && FramesDrawn > 0 && _options.Screenshot is { } shot)
            {
                // Closed from outside after a frame drawn in the window: draw that frame again off-screen.
                if (!_canvasHoldsLastFrame)
                {
                    renderer.BeginFrame();
                    DrawScene(renderer, Vector2.Zero);
                    renderer.EndFrame();
                }
                if (!Screenshot.Write(renderer.Canvas, _host.ScreenWidth, _host.ScreenHeight, shot)) exitCode = 1;
            }
            else if (_options.Screenshot is not null && handoff?.FirstScene is not null)
            {
                Log.Info("no frame was drawn; no screenshot written");
                exitCode = 1;
            }
            _viewer?.Dispose();
            SavePlacement();
            if (_host.Audio == audio) _host.Audio = null;
            audio?.Dispose();
            renderer?.Dispose();
            _reader.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private static void DisposeFonts(Task<(FontAtlasBake Regular, FontAtlasBake Bold)>? fonts)
    {
        if (fonts is null) return;
        try
        {
            var (regular, bold) = fonts.GetAwaiter().GetResult();
            regular.Dispose();
            bold.Dispose();
        }
        catch (Exception e) { Log.Info("font bake failed: " + e.Message); }
    }

    /// <summary>Waits for the set-up; from here on the host and the player's files belong to this thread.</summary>
    private static StartupHandoff HandOff(Task<StartupHandoff> setUp) => setUp.GetAwaiter().GetResult();

    private void Loop(RaylibRenderer renderer, RaylibAudioSink? audio)
    {
        var clipboard = _host.TryService<IClipboard>() as RaylibClipboard;
        var fpsClock = 0f;
        var fpsFrames = 0;
        while (!_replayDone)
        {
            // The close button asks as the game's own quit does: something unsaved holds it for a word first.
            if (Raylib.WindowShouldClose()) _host.Quit();
            if (_host.QuitRequested) break;
            if (_options.StopRequested?.Invoke() == true)
            {
                Log.Info("Velomire asked to stop by the system; saving what can be saved");
                break;
            }
            ApplyFrameSettings();
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _host.ScreenWidth, _host.ScreenHeight);
            _reader.Read(_input, box);
            if (_viewer is null) _options.BeforeFrame?.Invoke(_input);
            HandleWindowKeys();

            // On the replay grid, so a recorded match stores its frame times in a byte or two.
            var dt = Velomire.Game.Replay.ReplayGrid.FrameTime(Raylib.GetFrameTime());
            if (!PlayBack(dt)) _host.Frame(dt, _input);
            audio?.Flush();
            clipboard?.Flush();
            UpdateCursor(box);
            TrackWindowSize(dt);

            renderer.FitTo(CanvasSize.For(box, PixelsPerWindowUnit(), _options.Supersample));
            var shake = _options.Shake?.Invoke() ?? Vector2.Zero;
            // The screenshot is read from the canvas, so a frame known to be the last goes there.
            var last = _host.QuitRequested || _exitSceneShown || (_options.Frames is { } limit && FramesDrawn + 1 >= limit);
            var direct = renderer.FitsWindowExactly(box) && !(last && _options.Screenshot is not null);
            if (direct)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(BarColor);
                renderer.BeginFrame(box);
                DrawScene(renderer, shake);
                renderer.EndFrame();
                Raylib.EndDrawing();
            }
            else
            {
                renderer.BeginFrame();
                DrawScene(renderer, shake);
                renderer.EndFrame();

                Raylib.BeginDrawing();
                Raylib.ClearBackground(BarColor);
                renderer.Blit(box);
                Raylib.EndDrawing();
            }
            _canvasHoldsLastFrame = !direct;
            FramesDrawn++;
            if (FramesDrawn == 1)
            {
                Log.Info($"first frame drawn {StartupClock.SinceProcessStart().TotalMilliseconds:F0} ms after the process started");
                if (_options.Marks is { } marks)
                {
                    marks.Mark("drawn");
                    Log.Info(marks.Summary());
                }
            }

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

    // A replay being watched: the game's own host waits, untouched, until the viewer closes.
    private Velomire.Game.Replay.ReplayViewer? _viewer;
    private bool _replayDone;

    private void DrawScene(RaylibRenderer renderer, Vector2 shake)
    {
        if (_viewer is not null) _viewer.Draw(renderer);
        else _host.Draw(renderer, shake);
    }

    /// <summary>Runs the viewer's frame instead of the game's when a replay is open (or was asked for); false when none is.</summary>
    private bool PlayBack(float dt)
    {
        if (_viewer is null && Velomire.Game.Replay.ReplayRequests.Of(_host).Take() is { } path) _viewer = OpenViewer(path);
        if (_viewer is null) return false;
        _viewer.Update(dt, _input);
        if (!_viewer.Closed) return true;
        _viewer.Dispose();
        _viewer = null;
        _replayDone = _options.QuitAfterReplay;
        return true;
    }

    private Velomire.Game.Replay.ReplayViewer? OpenViewer(string path)
    {
        try
        {
            if (new FileInfo(path).Length > Velomire.Game.Replay.ReplayFile.MaxFileBytes) throw new Velomire.Game.Replay.ReplayFormatException("the file is larger than any replay");
            var file = Velomire.Game.Replay.ReplayFile.Read(File.ReadAllBytes(path));
            if ((file.Header.ScreenWidth, file.Header.ScreenHeight) != (_host.ScreenWidth, _host.ScreenHeight))
                throw new Velomire.Game.Replay.ReplayFormatException($"it was recorded on a {file.Header.ScreenWidth}x{file.Header.ScreenHeight} screen; start the game with --size {file.Header.ScreenWidth}x{file.Header.ScreenHeight} to watch it");
            // A match under other rules may play out otherwise than it was played; it is shown all the same.
            if (file.Header.RulesVersion != Velomire.Game.Replay.MatchRules.Version)
                Log.Info($"replay {Path.GetFileName(path)} was recorded under rules {file.Header.RulesVersion} (by {file.Header.GameVersion}); this game plays rules {Velomire.Game.Replay.MatchRules.Version}");
            var viewer = new Velomire.Game.Replay.ReplayViewer(file, _host.Service<Velomire.Game.Config.GameConfig>());
            viewer.Session.Host.Audio = _host.Audio;
            viewer.Session.Host.MasterVolume = _host.MasterVolume;
            Log.Info($"playing replay {Path.GetFileName(path)}: {file.Header.Mode}, score {file.Header.FinalScore}");
            return viewer;
        }
        catch (Exception e) when (e is Velomire.Game.Replay.ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Info($"cannot play replay {path}: {e.Message}");
            if (_options.QuitAfterReplay) { Console.Error.WriteLine($"cannot play replay {path}: {e.Message}"); _replayDone = true; ReplayFailed = true; }
            return null;
        }
    }

    /// <summary>True when --replay named a file that could not be played.</summary>
    public bool ReplayFailed { get; private set; }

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

    /// <summary>
    /// F11 or Alt+Enter switches between a window and borderless full screen. The window owns both
    /// keys: they are taken out of the frame so no screen acts on them as well.
    /// </summary>
    private void HandleWindowKeys()
    {
        var alt = _input.KeysHeld.Contains(Key.LeftAlt) || _input.KeysHeld.Contains(Key.RightAlt);
        var altEnter = alt && _input.KeysDown.Contains(Key.Enter);
        var f11 = _input.KeysDown.Remove(Key.F11);
        if (!altEnter && !f11) return;
        // The Enter of Alt+Enter belongs to the window, not to a focused button.
        if (altEnter) _input.KeysDown.Remove(Key.Enter);
        ToggleFullscreen();
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _placementChanged = true;
        Log.Info(IsFullscreen ? "full screen" : "windowed");
        SavePlacement();
    }

    private static bool RaylibHighDpi => OperatingSystem.IsMacOS();

    /// <summary>The display's scale (1.25 at 125 %, 2 at 200 %), from the monitor's content scale.</summary>
    private static float ContentScale()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        return float.IsFinite(dpi.Y) && dpi.Y > 0 ? dpi.Y : 1f;
    }

    /// <summary>Framebuffer pixels per window unit: the display scale on macOS, 1 where windows are sized in pixels.</summary>
    private static float PixelsPerWindowUnit() => RaylibHighDpi ? ContentScale() : 1f;

    /// <summary>Window units per logical pixel at start, so the game has the same size on the glass at any display scale.</summary>
    private static float WindowUnitsPerLogicalPixel() => RaylibHighDpi ? 1f : ContentScale();

    /// <summary>The game may ask for the pointer to be hidden; only over the picture, not over the bars.</summary>
    private void UpdateCursor(Letterbox box)
    {
        var hide = _host.CursorHidden && Raylib.IsWindowFocused() && box.Contains(Raylib.GetMousePosition());
        if (hide == _cursorHidden) return;
        _cursorHidden = hide;
        if (hide) Raylib.HideCursor();
        else Raylib.ShowCursor();
    }

    /// <summary>The size and full-screen state stored by an earlier run, as handed over, applied once the window is open.</summary>
    private void RestorePlacement(StartupHandoff stored)
    {
        _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (stored.StoredSize is { } size)
        {
            var monitor = Raylib.GetCurrentMonitor();
            var mw = Raylib.GetMonitorWidth(monitor);
            var mh = Raylib.GetMonitorHeight(monitor);
            var k = WindowUnitsPerLogicalPixel();
            var (w, h) = WindowPlacement.Fit(size.Width, size.Height, mw, mh,
                Math.Max(1, (int)(_host.ScreenWidth * k / 4)), Math.Max(1, (int)(_host.ScreenHeight * k / 4)));
            Raylib.SetWindowSize(w, h);
            if (mw > 0 && mh > 0) CentreOnMonitor(monitor, w, h);
            _windowedSize = (w, h);
        }
        if (stored.StoredFullscreen && !IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>A resized window is remembered once the size has held still for half a second.</summary>
    private void TrackWindowSize(float dt)
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var now = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (now != _windowedSize)
        {
            _windowedSize = now;
            // The first frames may still see the size asked for at start arrive; that is no choice of the player's.
            if (FramesDrawn < SettleFrames) return;
            _placementChanged = true;
            _resizeSettle = 0.5f;
        }
        if (_resizeSettle >= 0 && (_resizeSettle -= dt) < 0) SavePlacement();
    }

    private void SavePlacement()
    {
        _resizeSettle = -1;
        // A run that never touched the window leaves the preferences as they were.
        if (!_placementChanged || _prefs is not { } prefs) return;
        WindowPlacement.Save(prefs, _windowedSize.W, _windowedSize.H, IsFullscreen);
    }

    /// <summary>Starts at the logical size, shrunk to fit the monitor's height with room for the title bar.</summary>
    private void FitWindowToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        var k = WindowUnitsPerLogicalPixel();
        Raylib.SetWindowMinSize(Math.Max(1, (int)(_host.ScreenWidth * k / 4)), Math.Max(1, (int)(_host.ScreenHeight * k / 4)));
        var w = _host.ScreenWidth * k;
        var h = _host.ScreenHeight * k;
        if (mw > 0 && mh > 0) { var fit = MathF.Min(1f, MathF.Min(mw * 0.9f / w, mh * 0.9f / h)); w *= fit; h *= fit; }
        if ((int)w == Raylib.GetScreenWidth() && (int)h == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize((int)w, (int)h);
        if (mw > 0 && mh > 0) CentreOnMonitor(monitor, (int)w, (int)h);
    }

    private static void CentreOnMonitor(int monitor, int w, int h)
    {
        var origin = Raylib.GetMonitorPosition(monitor);
        var x = Math.Max(0, (Raylib.GetMonitorWidth(monitor) - w) / 2);
        var y = Math.Max(0, (Raylib.GetMonitorHeight(monitor) - h) / 2);
        Raylib.SetWindowPosition((int)origin.X + x, (int)origin.Y + y);
    }
}
