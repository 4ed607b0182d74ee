using System.Globalization;
using Raylib_cs;
using Velomire.Bench.Window;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Bench;

/// <summary>
/// `startup [--runs N] [--game DLL]` (needs a display; DLL: another build of the game to time, for comparing): process start to the first frame drawn, which shows
/// Home's content, for the game on a fresh data folder and on an existing one, beside a bare raylib
/// window of the same size whose first frame uploads as many pictures of the same sizes and draws
/// as many textured quads as Home's; the runs of the three take turns, and medians are compared.
/// Before the timed runs, the game's first frame is taken as a screenshot on both folders and
/// checked for content. Goal: within 1.3x.
/// </summary>
public sealed class StartupBenchCase : IBenchCase
{
    private const double Goal = 1.3;
    // A frame of one colour (the background only) has a handful; Home's has thousands.
    private const int MinColours = 500;

    public string Name => "startup";

    public int Run(string[] args)
    {
        if (!ChildProgram.HasDisplay(out var why)) { Console.Error.WriteLine("startup: " + why); return 2; }
        var i = Array.IndexOf(args, "--runs");
        var runs = i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : 9;

        var root = Path.Combine(Path.GetTempPath(), "velomire-startup-" + Guid.NewGuid().ToString("N"));
        var existing = Path.Combine(root, "existing");
        var g = Array.IndexOf(args, "--game");
        var game = g >= 0 && g + 1 < args.Length ? Path.GetFullPath(args[g + 1]) : ChildProgram.GameDll();
        var bare = ChildProgram.Dll("BareWindow");
        try
        {
            Directory.CreateDirectory(root);
            var frame = Path.Combine(root, "home-frame.txt");
            var (pictures, quads) = HomeFirstFrame(Path.Combine(root, "tally"), frame);

            // The existing folder is made by the game itself; these unmeasured runs also warm the
            // disk cache for all three, and show what the measured frame holds.
            var freshColours = Colours(game, Path.Combine(root, "shot-fresh"), Path.Combine(root, "fresh.png"));
            Game(game, existing);
            var existingColours = Colours(game, existing, Path.Combine(root, "existing.png"));
            Bare(bare, frame);

            var fresh = new List<double>();
            var again = new List<double>();
            var plain = new List<double>();
            for (var r = 0; r < runs; r++)
            {
                plain.Add(Bare(bare, frame));
                fresh.Add(Game(game, Path.Combine(root, "fresh" + r)));
                again.Add(Game(game, existing));
            }

            var b = ChildProgram.Median(plain);
            Console.WriteLine($"start-up to the first frame, median of {runs} runs each (540x960 window); the game from {game}");
            Console.WriteLine($"  the first frame is Home with its content: {freshColours} colours on a fresh folder, {existingColours} on an existing one (a blank frame has a handful)");
            Console.WriteLine($"  bare raylib window, uploading {pictures} pictures and drawing {quads} textured quads as Home's first frame does: {b,6:F0} ms");
            var met = Report("game, fresh data folder:", ChildProgram.Median(fresh), b);
            met &= Report("game, existing data folder:", ChildProgram.Median(again), b);
            return met ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static bool Report(string what, double ms, double bare)
    {
        var ratio = ms / bare;
        Console.WriteLine($"  {what,-29} {ms,6:F0} ms = {ratio:F2}x the bare window (goal <= {Goal}x) {(ratio <= Goal ? "ok" : "MISSED")}");
        return ratio <= Goal;
    }

    /// <summary>What Home's first frame draws, headless: the pictures (their sizes) and the quads, written for the bare window.</summary>
    private static (int Pictures, int Quads) HomeFirstFrame(string folder, string file)
    {
        Directory.CreateDirectory(folder);
        var host = new GameHost(LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight, 1);
        host.AddService<IClipboard>(new MemoryClipboard());
        GameBootstrap.Configure(host, new LaunchOptions { DataDir = folder, Mute = true });
        host.RegisterScene(NoScene, _ => { });
        host.LoadScene(SceneNames.Home);
        host.Frame(1 / 60f, new InputFrame());
        var tally = new DrawTally();
        host.Draw(tally);
        host.LoadScene(NoScene);
        File.WriteAllLines(file, tally.Pictures.Values.Select(p => FormattableString.Invariant($"t {p.Width} {p.Height}"))
            .Concat(tally.Quads.Select(q => FormattableString.Invariant($"q {q.W:F1} {q.H:F1}"))));
        return (tally.Pictures.Count, tally.Sprites);
    }

    // An empty scene to leave Home for: leaving closes its screens' database connections before the folder goes.
    private const string NoScene = "__BenchEnd";

    private static int Colours(string dll, string dataDir, string png)
    {
        var (code, output) = ChildProgram.Run(dll, "--data-dir", dataDir, "--exit-on-scene", "Home", "--mute", "--screenshot", png);
        if (code != 0) throw new InvalidOperationException($"the game exited with {code}:\n{output}");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(png);
        try
        {
            var colours = new HashSet<uint>();
            for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                colours.Add((uint)(c.R | c.G << 8 | c.B << 16));
            }
            if (colours.Count < MinColours)
                throw new InvalidOperationException($"the game's first frame on {dataDir} is blank: {colours.Count} colours");
            return colours.Count;
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static bool _packMissingSaid;

    private static double Game(string dll, string dataDir)
    {
        var (code, output) = ChildProgram.Run(dll, "--data-dir", dataDir, "--exit-on-scene", "Home", "--mute");
        var log = Path.Combine(dataDir, "velomire.log");
        if (code != 0) throw new InvalidOperationException($"the game exited with {code}:\n{output}\n{(File.Exists(log) ? File.ReadAllText(log) : "")}");
        var text = File.ReadAllText(log);
        // Said, so a build that draws its pictures at start is not taken for one that reads them.
        if (text.Contains("no picture pack", StringComparison.Ordinal) && !_packMissingSaid)
        {
            _packMissingSaid = true;
            Console.WriteLine($"  note: {dll} starts without its picture pack and draws the pictures at start");
        }
        return ChildProgram.FirstFrameMs(text, "the game");
    }

    private static double Bare(string dll, string frame)
    {
        var (code, output) = ChildProgram.Run(dll, "--first-frame", frame);
        if (code != 0) throw new InvalidOperationException($"the bare window exited with {code}:\n{output}");
        return ChildProgram.FirstFrameMs(output, "the bare window");
    }
}
