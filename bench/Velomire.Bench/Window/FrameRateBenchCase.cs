using System.Diagnostics;
using System.Globalization;
using Velomire.Bench.Window;
using Velomire.Desktop;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Bench;

/// <summary>
/// `framerate [--seconds S] [--rounds N] [--field as-spawned] [--screenshot PNG]` (needs a display): an arcade match at its busiest in a real window —
/// energy ball design, balls from the levels and the more-balls power-up, blockers and star pickups
/// — with vsync off, beside a bare raylib loop in a window of the same size that draws the game's own
/// frames again as a plain raylib program draws that picture: the 600 frames after the measured ones
/// are recorded in drawing order, and the bare loop draws each picture from its own texture (its size,
/// sampled as the game samples it) where the game drew it, the background wash with the game's own
/// code, panels, rings, circles and lines with raylib's shape calls and text with the game's fonts.
/// The figure is the processor time a frame (every thread, the software rasteriser's too: it hardly
/// depends on how busy the machine is), bare loop over game; goal: at least 1.0, the game no heavier
/// than the plain program. Beside it, the frame rates of a pass with Mesa's software rasteriser on one
/// thread (`LP_NUM_THREADS=1`), where a shared machine's other loads disturb the ratio less. The
/// busiest frame's fill is the pixels it draws (quads, shapes and the wash) over the window's.
/// For reference: the floor (the same frames' quads from one nearest-sampled texture, each shape or
/// text a plain square of its area, a plain clear: a cheaper picture than the game's), one frame's
/// quads scattered over the window, and small fixed-size quads.
/// The balls are spread over the field, each at its own place and heading, and turned back at the
/// paddle's line as a player who catches every one would (`--field as-spawned` keeps them where the
/// bench spawns them: five in one frame at one place, so they fly as one, and under the paddle, the
/// scene of the earlier figures). `--screenshot` keeps the game's busy frame and the bare loop's
/// (`-bare.png` beside it), to see that both draw the same picture, and the last frame of the match
/// played for the memory figure (`-played.png`).
/// The last line is `framerate cpu_ratio=R fill=F`.
/// </summary>
public sealed class FrameRateBenchCase : IBenchCase
{
    private const double Goal = 1.0;
    private const int LevelBalls = 6;
    private const int DefaultRounds = 5;
    // A little over a second of the busy field at the bare loop's pace: it draws them in turn.
    private const int RecordedFrames = 600;

    public string Name => "framerate";

    public int Run(string[] args)
    {
        if (!ChildProgram.HasDisplay(out var why)) { Console.Error.WriteLine("framerate: " + why); return 2; }
        var i = Array.IndexOf(args, "--seconds");
        var seconds = i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], CultureInfo.InvariantCulture) : 4;
        var r = Array.IndexOf(args, "--rounds");
        var rounds = r >= 0 && r + 1 < args.Length ? int.Parse(args[r + 1], CultureInfo.InvariantCulture) : DefaultRounds;
        var s = Array.IndexOf(args, "--supersample");
        var shotAt = Array.IndexOf(args, "--screenshot");
        _screenshot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
        var supersample = s >= 0 && s + 1 < args.Length ? int.Parse(args[s + 1], CultureInfo.InvariantCulture) : new DesktopOptions().Supersample;
        var f = Array.IndexOf(args, "--field");
        _spread = !(f >= 0 && f + 1 < args.Length && args[f + 1] == "as-spawned");

        var folder = Path.Combine(Path.GetTempPath(), "velomire-fps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Game and bare loops take turns, so a busy machine slows all alike.
            var games = new List<double>();
            var matched = new List<double>();
            var floor = new List<double>();
            var floorCpu = new List<double>();
            var scattered = new List<double>();
            var fixedSize = new List<double>();
            var gameCpu = new List<double>();
            var bareCpu = new List<double>();
            var oneThread = new List<(double Game, double Bare)>();
            var fills = new List<double>();
            var rasterisers = (Many: 0, One: 0);
            var barePeak = 0.0;
            DrawTally tally = new();
            var balls = 0;
            var places = 0;
            var quads = Path.Combine(folder, "quads.txt");
            var recording = Path.Combine(folder, "frames.txt");
            var secs = seconds.ToString(CultureInfo.InvariantCulture);
            for (var round = 0; round < rounds; round++)
            {
                var (fps, cpu, t, n, apart, threads) = Game(Path.Combine(folder, "round" + round), recording, seconds, supersample);
                games.Add(fps);
                gameCpu.Add(cpu);
                fills.Add(t.BusiestFill);
                tally = t;
                balls = n;
                places = apart;
                rasterisers.Many = threads;
                // The yardstick: the game's own frames drawn again by plain raylib, the same picture.
                var (bareFps, bareMs) = Bare([.. AsDrawnArgs(recording, secs, supersample, round == rounds - 1 ? _screenshot : null), .. Window(scaled: true)]);
                // Memory: the busiest frame alone, so the bare loop's peak holds no recording.
                if (round == 0 && t.BusiestRecordedFrame >= 0)
                {
                    Bare(["--only-frame", t.BusiestRecordedFrame.ToString(CultureInfo.InvariantCulture), .. AsDrawnArgs(recording, secs, supersample, null), .. Window(scaled: true)]);
                    barePeak = _barePeakMb;
                }
                matched.Add(bareFps);
                bareCpu.Add(bareMs);
                // The floor: the same quads and shapes' areas where the game drew them, the cheapest way.
                var (floorFps, floorMs) = Bare(["--recorded", recording, "--seconds", secs, .. Window(scaled: true)]);
                floor.Add(floorFps);
                floorCpu.Add(floorMs);
                // For reference: one frame's quads and shapes at the game's sizes, scattered over the
                // window, moving (the yardstick of earlier figures).
                File.WriteAllLines(quads, tally.Quads.Select(q => FormattableString.Invariant($"q {q.W:F1} {q.H:F1}"))
                    .Concat(tally.ShapeAreas.Select(a => FormattableString.Invariant($"c {MathF.Sqrt(a / MathF.PI):F1}"))));
                scattered.Add(Bare(["--quads", quads, "--seconds", secs, .. Window(scaled: false)]).Fps);
                // The fixed-size loop is only a reference; once is enough.
                if (round == 0) fixedSize.Add(Bare(["--sprites", tally.Sprites.ToString(CultureInfo.InvariantCulture),
                    "--circles", tally.Shapes.ToString(CultureInfo.InvariantCulture), "--seconds", secs, .. Window(scaled: false)]).Fps);
                // The same pair with the software rasteriser on one thread.
                var single = Path.Combine(folder, "frames-1.txt");
                NativeEnvironment.Set(OneRasteriser.Key, OneRasteriser.Value);
                try
                {
                    var one = Game(Path.Combine(folder, "one" + round), single, seconds, supersample);
                    rasterisers.One = one.rasterisers;
                    var bareOne = Bare(OneRasteriser, [.. AsDrawnArgs(single, secs, supersample, null), .. Window(scaled: true)]);
                    oneThread.Add((one.fps, bareOne.Fps));
                }
                finally { NativeEnvironment.Unset(OneRasteriser.Key); }
            }
            var game = ChildProgram.Median(games);
            var bare = ChildProgram.Median(matched);
            var small = ChildProgram.Median(fixedSize);
            // Each round's game and bare loop run back to back, so their ratio sees the same load on a
            // shared machine; the median of those ratios is the figure.
            var ratio = ChildProgram.Median(games.Zip(matched, (a, b) => a / b).ToList());
            var spread = ChildProgram.Median(games.Zip(scattered, (a, b) => a / b).ToList());
            var floorRatio = ChildProgram.Median(games.Zip(floor, (a, b) => a / b).ToList());
            Console.WriteLine($"frame rate, vsync off, {_window.Width}x{_window.Height} window (the game's, fitted to the screen; the bare loops open the same), median of {rounds} rounds of {seconds:F0} s each");
            Console.WriteLine($"  arcade at its busiest ({balls} energy balls at {places} places, {(_spread ? "spread over the field" : "as spawned")}; blockers, star pickups), its last frame: {tally.Sprites} sprites covering {tally.SpritePixels / 1000:F0}k pixels + {tally.Shapes} shapes covering {tally.ShapePixels / 1000:F0}k");
            foreach (var (name, (count, pixels)) in tally.ByPicture.OrderByDescending(k => k.Value.Pixels).Take(4))
                Console.WriteLine($"    {name}: {count} quads, {pixels / 1000:F0}k pixels");
            Console.WriteLine($"  game (canvas drawn at x{supersample}): {game:F0} fps");
            Console.WriteLine($"  bare raylib loop drawing the game's {RecordedFrames} frames after the measured ones as plain raylib draws that picture (each picture its own texture sampled as the game samples it, the wash drawn by the game's own code, panels, rings and circles with raylib's shape calls, text with the game's fonts): {bare:F0} fps");
            Console.WriteLine($"  fps ratio {ratio:F2}, the median of the rounds' own ({string.Join(", ", games.Zip(matched, (a, b) => (a / b).ToString("F2", CultureInfo.InvariantCulture)))})");
            // Processor time a frame (every thread, the software rasteriser's too) hardly depends on how
            // busy the machine is, so it says what the frame rate would on a quiet one.
            var cpuRatios = bareCpu.Zip(gameCpu, (b, g) => b / g).ToList();
            var cpuRatio = ChildProgram.Median(cpuRatios);
            Console.WriteLine($"  processor time a frame: game {ChildProgram.Median(gameCpu):F2} ms, bare loop {ChildProgram.Median(bareCpu):F2} ms; bare / game {cpuRatio:F2}, the median of the rounds' own ({string.Join(", ", cpuRatios.Select(c => c.ToString("F2", CultureInfo.InvariantCulture)))}) (goal >= {Goal:F2}) {(cpuRatio >= Goal ? "ok" : "MISSED")}");
            var oneRatio = ChildProgram.Median(oneThread.Select(o => o.Game / o.Bare).ToList());
            Console.WriteLine($"  rasteriser on one thread ({OneRasteriser.Key}={OneRasteriser.Value}; the game's process had {rasterisers.One} rasteriser threads, {rasterisers.Many} without it): game {ChildProgram.Median(oneThread.Select(o => o.Game).ToList()):F0} fps, bare loop {ChildProgram.Median(oneThread.Select(o => o.Bare).ToList()):F0} fps; game / bare {oneRatio:F2}, the median of the rounds' own ({string.Join(", ", oneThread.Select(o => (o.Game / o.Bare).ToString("F2", CultureInfo.InvariantCulture)))})");
            var fill = ChildProgram.Median(fills);
            Console.WriteLine($"  the busiest frame's fill: {fill:F2} window areas (quads, shapes and the wash over the window's pixels; the median of the rounds' busiest of {RecordedFrames + 1} frames)");
            var (busiest, shapes) = tally.Busiest;
            Console.WriteLine($"    the last round's busiest ({tally.BusiestFill:F2}): the wash 1.00, shapes {shapes / _windowPixels:F2}, " +
                string.Join(", ", busiest.OrderByDescending(k => k.Value.Pixels).Take(8).Select(k => $"{k.Key} {k.Value.Pixels / _windowPixels:F2} ({k.Value.Count} quads)")));
            Console.WriteLine($"  for reference, the floor: the same frames' quads from one nearest-sampled texture and each shape or text as a plain square of its area over a plain clear: {ChildProgram.Median(floor):F0} fps (game at {floorRatio:F2} of it, median of the rounds'; processor time a frame {ChildProgram.Median(floorCpu):F2} ms)");
            Console.WriteLine($"  for reference, the last frame's quads and shapes scattered over the window: {ChildProgram.Median(scattered):F0} fps (game at {spread:F2} of it, median of the rounds')");
            Console.WriteLine($"  for reference, a bare loop of {tally.Sprites} 36-pixel quads and {tally.Shapes} small circles: {small:F0} fps (game at {game / small:F2} of it)");
            // The game as players run it (its own build, compiled ahead), in an arcade match the bot
            // plays with the same ball design, beside the bare loop's peak on the busiest frame.
            var played = GamePeak(Path.Combine(folder, "played"));
            if (played > 0 && barePeak > 0)
                Console.WriteLine($"  peak working set: the game's own build in an arcade match the bot plays ({PlayedFrames} frames, the energy ball) {played:F0} MB, the bare loop drawing the busiest frame over and over {barePeak:F0} MB; game / bare {played / barePeak:F2} (goal <= 1.25) {(played / barePeak <= 1.25 ? "ok" : "MISSED")}");
            if (_gameMemory is { } mem && barePeak > 0)
                Console.WriteLine($"    in this process (the game's IL compiled as it runs, the bench beside it), at the busiest: {mem.PeakMb:F0} MB ({mem.PeakMb / barePeak:F2}), managed heap {mem.HeapMb:F0} MB, {mem.CommittedMb:F0} MB committed");
            Console.WriteLine(FormattableString.Invariant($"framerate cpu_ratio={cpuRatio:F2} fill={fill:F2}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static string? _screenshot;
    // The last bare loop's peak working set, and the game's at its busiest (its first run in this process).
    private static double _barePeakMb;
    private static (double PeakMb, double HeapMb, double CommittedMb)? _gameMemory;
    private static bool _spread = true;
    // The game's window as it opened (it fits itself to the screen) and its pixels per logical pixel.
    private static (int Width, int Height) _window = (LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight);
    private static float _scale = 1;
    // The game's logical screen, as the tally counts pixels.
    private static readonly double _windowPixels = (double)LaunchOptions.DefaultWidth * LaunchOptions.DefaultHeight;

    /// <summary>The bare loop's window the size of the game's; recorded frames (in logical pixels) drawn at the game's scale.</summary>
    private static string[] Window(bool scaled) => scaled
        ? ["--size", $"{_window.Width}x{_window.Height}", "--scale", _scale.ToString("R", CultureInfo.InvariantCulture)]
        : ["--size", $"{_window.Width}x{_window.Height}"];

    private static string[] AsDrawnArgs(string recording, string secs, int supersample, string? screenshot)
    {
        var regular = FontFiles.Find(FontFiles.Regular);
        var bold = FontFiles.Find(FontFiles.Bold);
        var args = new List<string> { "--as-drawn", recording, "--seconds", secs };
        // The window renderer's atlas size at the game's canvas scale; without the files both draw raylib's own font.
        if (regular is not null && bold is not null)
            args.AddRange(["--fonts", regular, bold, new CanvasSize(0, 0, _scale * supersample).FontPixels.ToString(CultureInfo.InvariantCulture),
                RaylibRenderer.DefaultBoldFromSize.ToString(CultureInfo.InvariantCulture)]);
        if (screenshot is not null) args.AddRange(["--screenshot", Path.ChangeExtension(screenshot, null) + "-bare.png"]);
        return args.ToArray();
    }

    private const int PlayedFrames = 900;

    /// <summary>The game's own build in a bot-played arcade match with the energy ball: its peak working set in MB (0 when it failed).</summary>
    private static double GamePeak(string folder)
    {
        Directory.CreateDirectory(folder);
        // The shipped database, stocked as the game's first start stocks it.
        using (var data = new DataService(folder, DataService.DefaultAssetPath))
        {
            DatabaseManager.RunStartup(data, null);
            SelectEnergyBall(data);
        }
        string[] shot = _screenshot is null ? [] : ["--screenshot", Path.ChangeExtension(_screenshot, null) + "-played.png"];
        var (code, _, peak) = ChildProgram.RunWatchingPeak(ChildProgram.GameDll(), ["--scene", SceneNames.ArcadeGame, "--autoplay",
            "--frames", PlayedFrames.ToString(CultureInfo.InvariantCulture), "--mute", "--data-dir", folder, .. shot]);
        return code == 0 ? peak : 0;
    }

    private static readonly KeyValuePair<string, string> OneRasteriser = new("LP_NUM_THREADS", "1");

    private static (double Fps, double CpuMs) Bare(params string[] args) => Bare(null, args);

    private static (double Fps, double CpuMs) Bare(KeyValuePair<string, string>? env, params string[] args)
    {
        var (code, output) = ChildProgram.Run(ChildProgram.Dll("BareWindow"), env is { } e ? new Dictionary<string, string> { [e.Key] = e.Value } : null, args);
        if (code != 0) throw new InvalidOperationException("the bare loop failed:\n" + output);
        _barePeakMb = ChildProgram.PeakMb(output);
        return (ChildProgram.FramesPerSecond(output, "the bare loop"), ChildProgram.CpuMsPerFrame(output, "the bare loop"));
    }

    private static (double fps, double cpuMs, DrawTally tally, int balls, int places, int rasterisers) Game(string folder, string recording, double seconds, int supersample)
    {
        Directory.CreateDirectory(folder);
        var host = new GameHost(LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight, 3);
        host.AddService<IClipboard>(new MemoryClipboard());
        GameBootstrap.Configure(host, new LaunchOptions { DataDir = folder, Mute = true });
        using (var data = new DataService(folder, null)) SelectEnergyBall(data);

        var clock = new Stopwatch();
        var frames = 0;
        var stage = 0;
        double fps = 0, cpuMs = 0;
        var cpuStart = TimeSpan.Zero;
        using var self = Process.GetCurrentProcess();
        var tally = new DrawTally();
        var balls = 0;
        var places = 0;
        var rasterisers = 0;
        StreamWriter? record = null;
        var recorded = 0;
        var app = new DesktopApp(host, new DesktopOptions
        {
            Mute = true,
            Supersample = supersample,
            // The busiest frame, to look at; the last round's wins.
            Screenshot = _screenshot,
            BeforeFrame = _ =>
            {
                // Uncapped, whatever the ball asked for.
                host.VSync = false;
                host.TargetFrameRate = 0;
                var gm = ArcadeGameManager.instance;
                if (host.CurrentScene?.name != SceneNames.ArcadeGame || gm is null) return;
                if (_spread && stage >= 1) TurnBackAtPaddle(gm);
                switch (stage)
                {
                    case 0 when host.Time.time > 1.2:
                        // The floor bounces instead of catching, so the field stays full.
                        host.CurrentScene.FindWithTag("FallCheck")!.tag = "Untagged";
                        while (gm.allBalls.Count < LevelBalls) gm.SpawnBall();
                        gm.AddMoreBalls();
                        gm.AddBlocker();
                        gm.AddStarPowertUp();
                        stage = 1;
                        clock.Restart();
                        break;
                    case 1 when clock.Elapsed.TotalSeconds > 1.5:
                        if (_spread) Spread(host.CurrentScene, gm);
                        stage = 2;
                        frames = 0;
                        self.Refresh();
                        cpuStart = self.TotalProcessorTime;
                        clock.Restart();
                        break;
                    case 2:
                        frames++;
                        if (clock.Elapsed.TotalSeconds < seconds) break;
                        fps = frames / clock.Elapsed.TotalSeconds;
                        self.Refresh();
                        cpuMs = (self.TotalProcessorTime - cpuStart).TotalMilliseconds / frames;
                        balls = gm.allBalls.Count;
                        _window = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                        _scale = _window.Height / (float)host.ScreenHeight;
                        places = gm.allBalls.Select(b => (MathF.Round(b.transform.position.X * 10), MathF.Round(b.transform.position.Y * 10))).Distinct().Count();
                        rasterisers = NativeEnvironment.RasteriserThreads();
                        if (_gameMemory is null)
                        {
                            var gc = GC.GetGCMemoryInfo();
                            _gameMemory = (PeakMemory.Megabytes(), gc.HeapSizeBytes / 1048576.0, gc.TotalCommittedBytes / 1048576.0);
                        }
                        tally.DrawFrame(host);
                        // The frames after the measured ones, as they were drawn, for the bare loop to draw
                        // the same: written only now, so tallying costs the measured frames nothing.
                        record = new StreamWriter(recording);
                        tally.Record = record;
                        recorded = 0;
                        stage = 3;
                        break;
                    case 3:
                        tally.DrawFrame(host);
                        if (++recorded < RecordedFrames) break;
                        tally.Record = null;
                        record!.Dispose();
                        host.Quit();
                        stage = 4;
                        break;
                }
            },
        });
        var code = app.Run(SceneNames.ArcadeGame);
        record?.Dispose();
        if (code != 0 || fps <= 0 || stage != 4) throw new InvalidOperationException($"the game's window run failed (exit {code}, stage {stage})");
        return (fps, cpuMs, tally, balls, places, rasterisers);
    }

    /// <summary>
    /// Each ball to its own place in the field and its own heading, at its speed: balls spawned in one
    /// frame start at one place with one velocity and would fly as one for good.
    /// </summary>
    private static void Spread(Scene scene, ArcadeGameManager gm)
    {
        var paddleY = PaddleY(gm);
        var top = scene.MainCamera?.ScreenBounds ?? new System.Numerics.Vector2(2.8f, 5f);
        for (var i = 0; i < gm.allBalls.Count; i++)
        {
            var ball = gm.allBalls[i];
            if (ball.rb is not { } rb) continue;
            // Golden-ratio steps fill the field evenly for any number of balls.
            var u = (i * 0.618034f + 0.3f) % 1f;
            var w = (i * 0.381966f + 0.15f) % 1f;
            rb.position = new System.Numerics.Vector2((2 * u - 1) * (top.X - 0.6f), paddleY + 1f + w * (top.Y - 2f - paddleY));
            var a = (i * 137.5f + 20f) * MathF.PI / 180f;
            rb.velocity = MatchBall.Held(new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)), rb.velocity.Length(), ball.xVelocity, ball.yVelocity);
        }
    }

    /// <summary>A ball heading down past the paddle's line goes back up, as if the paddle had caught it.</summary>
    private static void TurnBackAtPaddle(ArcadeGameManager gm)
    {
        // Runs on every measured frame: the match's own references, no search of the scene.
        var paddleY = PaddleY(gm);
        foreach (var b in gm.allBalls)
        {
            if (b.rb is { } rb && b.transform.position.Y < paddleY && rb.velocity.Y < 0)
                rb.velocity = new System.Numerics.Vector2(rb.velocity.X, -rb.velocity.Y);
        }
    }

    private static float PaddleY(ArcadeGameManager gm) => gm.paddle?.transform.position.Y ?? gm.settings.paddleY;

    private static void SelectEnergyBall(DataService data)
    {
        var previous = data.GetSelectedProduct(StoreCategoryEnum.BALLS)!;
        var energy = data.FetchProductListByType(StoreCategoryEnum.BALLS).First(p => p.imageName == "energyBall1_svg");
        previous.isSelected = 0;
        energy.isSelected = 1;
        data.UpadateStoreData(previous, energy);
    }
}
