using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Velomire.Game;

namespace Velomire;

/// <summary>Reads the command line into <see cref="LaunchOptions"/>; bad values give a message and exit code 2.</summary>
public static class LaunchOptionsParser
{
    public const int UsageError = 2;
    private const int MaxSide = 8192;

    public static LaunchParse Parse(IReadOnlyList<string> args, Func<string, string?> env, TextWriter output, TextWriter error)
    {
        // The usual command lines are read by a small scanner, which starts in no time; everything
        // else (help, mistakes, other spellings) goes to the full parser and its messages.
        var given = Scan(args);
        if (given is null)
        {
            var full = ParseInFull(args, output, error, out var stop);
            if (full is null) return stop;
            given = full;
        }

        var problems = new List<string>();
        var width = LaunchOptions.DefaultWidth;
        var height = LaunchOptions.DefaultHeight;
        if (given.Size is { } sizeText && !TryParseSize(sizeText, out width, out height))
            problems.Add($"--size must look like 540x960 with both sides from 1 to {MaxSide}, not \"{sizeText}\"");
        else if (given.Size is not null && !PortraitSize.Fits(width, height))
            problems.Add($"--size {width}x{height} is not a size the screens are laid out for; it must be {PortraitSize.Range}");
        if (given.Frames is <= 0) problems.Add($"--frames must be a positive number, not {given.Frames}");
        if (given.Points is < 0) problems.Add($"--autoplay POINTS must be 0 or more, not {given.Points}");
        if (given.SceneGiven && string.IsNullOrWhiteSpace(given.Scene)) problems.Add($"--scene needs a scene name: {LaunchOptionsHelp.SceneList}");
        else if (SceneProblem("--scene", given.Scene) is { } badScene) problems.Add(badScene);
        if (given.ExitOnSceneGiven && string.IsNullOrWhiteSpace(given.ExitOnScene)) problems.Add($"--exit-on-scene needs a scene name: {LaunchOptionsHelp.SceneList}");
        else if (SceneProblem("--exit-on-scene", given.ExitOnScene) is { } badExit) problems.Add(badExit);
        if (given.DataDirGiven && string.IsNullOrWhiteSpace(given.DataDir)) problems.Add("--data-dir needs a folder name");
        if (given.ScreenshotGiven && string.IsNullOrWhiteSpace(given.Screenshot)) problems.Add("--screenshot needs a file name");
        else if (given.Screenshot is not null && ScreenshotProblem(given.Screenshot) is { } badShot) problems.Add(badShot);
        if (given.Server is { } server && !Velomire.Game.OnlineSettings.TryParse(server, out _))
            problems.Add($"--server must be an http or https address such as http://127.0.0.1:5080, not \"{server}\"");
        if (given.Replay is not null && string.IsNullOrWhiteSpace(given.Replay)) problems.Add("--replay needs a file name");
        if (given.VerifyReplay is not null && string.IsNullOrWhiteSpace(given.VerifyReplay)) problems.Add("--verify-replay needs a file name");

        if (problems.Count > 0) return Refuse(problems, error);

        var options = new LaunchOptions
        {
            Scene = given.Scene,
            Width = width,
            Height = height,
            DataDir = DataFolderPath.Resolve(given.DataDir, env),
            Seed = given.Seed,
            Mute = given.Mute,
            Autoplay = given.Autoplay,
            AutoplayPoints = given.Points,
            Frames = given.Frames,
            ExitOnScene = given.ExitOnScene,
            Screenshot = given.Screenshot is null ? null : Path.GetFullPath(given.Screenshot),
            Verbose = given.Verbose,
            Server = given.Server,
            Replay = given.Replay is null ? null : Path.GetFullPath(given.Replay),
            VerifyReplay = given.VerifyReplay is null ? null : Path.GetFullPath(given.VerifyReplay),
        };
        return new LaunchParse(options, 0);
    }

    /// <summary>True when the command line asks only for help or the version, so nothing is started.</summary>
    public static bool OnlyAsksForInfo(IReadOnlyList<string> args) =>
        args.Any(a => a is "--help" or "-h" or "-?" or "/?" or "/h" or "--version");

    /// <summary>The options as written, before they are checked.</summary>
    public sealed record Given
    {
        public string? Scene { get; set; }
        public bool SceneGiven { get; set; }
        public string? Size { get; set; }
        public string? DataDir { get; set; }
        public bool DataDirGiven { get; set; }
        public int? Seed { get; set; }
        public bool Mute { get; set; }
        public bool Autoplay { get; set; }
        public int? Points { get; set; }
        public int? Frames { get; set; }
        public string? ExitOnScene { get; set; }
        public bool ExitOnSceneGiven { get; set; }
        public string? Screenshot { get; set; }
        public bool ScreenshotGiven { get; set; }
        public bool Verbose { get; set; }
        public string? Server { get; set; }
        public string? Replay { get; set; }
        public string? VerifyReplay { get; set; }
    }

    /// <summary>
    /// Reads a command line made only of the options, each at most once, as "--name value" or a bare
    /// flag, with plain values (no leading '-' or '@') and whole decimal numbers. Null for anything
    /// else, which the full parser then reads; where both read a line, they agree.
    /// </summary>
    public static Given? Scan(IReadOnlyList<string> args)
    {
        var g = new Given();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!seen.Add(name)) return null;
            var next = i + 1 < args.Count ? args[i + 1] : null;
            var plain = next is not null && !next.StartsWith('-') && !next.StartsWith('@');
            switch (name)
            {
                case "--mute" or "--verbose":
                    // A flag may take true or false after it; that spelling is the full parser's.
                    if (next is not null && !next.StartsWith('-')) return null;
                    if (name == "--mute") g.Mute = true; else g.Verbose = true;
                    break;
                case "--autoplay":
                    g.Autoplay = true;
                    if (next is null || next.StartsWith('-')) break;
                    if (!TryNumber(next, out var points)) return null;
                    g.Points = points;
                    i++;
                    break;
                case "--seed" or "--frames":
                    if (!plain || !TryNumber(next!, out var n)) return null;
                    if (name == "--seed") g.Seed = n; else g.Frames = n;
                    i++;
                    break;
                case "--scene" or "--size" or "--data-dir" or "--exit-on-scene" or "--screenshot" or "--server" or "--replay" or "--verify-replay":
                    if (!plain) return null;
                    switch (name)
                    {
                        case "--scene": g.Scene = next; g.SceneGiven = true; break;
                        case "--size": g.Size = next; break;
                        case "--data-dir": g.DataDir = next; g.DataDirGiven = true; break;
                        case "--exit-on-scene": g.ExitOnScene = next; g.ExitOnSceneGiven = true; break;
                        case "--server": g.Server = next; break;
                        case "--replay": g.Replay = next; break;
                        case "--verify-replay": g.VerifyReplay = next; break;
                        default: g.Screenshot = next; g.ScreenshotGiven = true; break;
                    }
                    i++;
                    break;
                default:
                    return null;
            }
        }
        return g;
    }

    private static bool TryNumber(string text, out int value)
    {
        value = 0;
        return text.Length > 0 && text.All(char.IsAsciiDigit)
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The full parser: help, every spelling it accepts, and its messages. Null when it stops the start.</summary>
    public static Given? ParseInFull(IReadOnlyList<string> args, TextWriter output, TextWriter error, out LaunchParse stop)
    {
        var scene = new Option<string?>("--scene") { Description = "First scene to show (see Scenes below)", HelpName = "NAME" };
        var size = new Option<string?>("--size") { Description = "Logical screen size in pixels, portrait (default 540x960)", HelpName = "WxH" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the database, preferences and log", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed for the game's random draws", HelpName = "N", CustomParser = r => WholeNumber(r, "--seed") };
        var mute = new Option<bool>("--mute") { Description = "Play no sound" };
        var autoplay = new Option<int?>("--autoplay")
        {
            Description = "Let the bot play; with POINTS it stops saving balls at that score",
            HelpName = "POINTS",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => WholeNumber(r, "--autoplay"),
        };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames", HelpName = "N", CustomParser = r => WholeNumber(r, "--frames") };
        var exitOnScene = new Option<string?>("--exit-on-scene") { Description = "Quit once this scene has drawn its first frame", HelpName = "NAME" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this PNG file on the way out", HelpName = "FILE" };
        var verbose = new Option<bool>("--verbose") { Description = "Log to standard error too" };
        var server = new Option<string?>("--server") { Description = "Online leaderboard server to send scores to", HelpName = "URL" };
        var replay = new Option<string?>("--replay") { Description = "Play a recorded match back in the window", HelpName = "FILE" };
        var verifyReplay = new Option<string?>("--verify-replay") { Description = "Re-run a recorded match headless and check its score (exit 0 when it holds)", HelpName = "FILE" };

        var root = new RootCommand("Velomire, a portrait arcade game");
        foreach (var o in new Option[] { scene, size, dataDir, seed, mute, autoplay, frames, exitOnScene, screenshot, verbose, server, replay, verifyReplay })
            root.Options.Add(o);
        var version = root.Options.OfType<VersionOption>().Single();

        stop = new LaunchParse(null, 0);
        var result = root.Parse(args);
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            LaunchOptionsHelp.WriteSections(output);
            return null;
        }

        // Values cannot be read while the parser has errors; report those alone.
        if (result.Errors.Count > 0)
        {
            stop = Refuse(result.Errors.Select(e => e.Message), error);
            return null;
        }

        // Only the version: nothing is read, created or started.
        if (result.GetResult(version) is not null)
        {
            output.WriteLine($"Velomire {LaunchOptionsHelp.Version}");
            return null;
        }

        return new Given
        {
            Scene = result.GetValue(scene),
            SceneGiven = result.GetResult(scene) is not null,
            Size = result.GetValue(size),
            DataDir = result.GetValue(dataDir),
            DataDirGiven = result.GetResult(dataDir) is not null,
            Seed = result.GetValue(seed),
            Mute = result.GetValue(mute),
            Autoplay = result.GetResult(autoplay) is not null,
            Points = result.GetValue(autoplay),
            Frames = result.GetValue(frames),
            ExitOnScene = result.GetValue(exitOnScene),
            ExitOnSceneGiven = result.GetResult(exitOnScene) is not null,
            Screenshot = result.GetValue(screenshot),
            ScreenshotGiven = result.GetResult(screenshot) is not null,
            Verbose = result.GetValue(verbose),
            Server = result.GetValue(server),
            Replay = result.GetResult(replay) is null ? null : result.GetValue(replay) ?? "",
            VerifyReplay = result.GetResult(verifyReplay) is null ? null : result.GetValue(verifyReplay) ?? "",
        };
    }

    // The parser's own message would name the .NET type the value was meant to become.
    private static int? WholeNumber(ArgumentResult r, string option)
    {
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        r.AddError($"{option} must be a whole number up to {int.MaxValue}, not \"{text}\"");
        return null;
    }

    /// <summary>Null for one of the game's scene names (exactly as written); else the message, with the names.</summary>
    public static string? SceneProblem(string option, string? name)
    {
        if (name is null || SceneNames.All.Contains(name, StringComparer.Ordinal)) return null;
        var near = SceneNames.All.FirstOrDefault(s => string.Equals(s, name, StringComparison.OrdinalIgnoreCase));
        var hint = near is null ? "" : $" (did you mean \"{near}\"?)";
        return $"{option}: there is no scene named \"{name}\"{hint}; the scenes are {LaunchOptionsHelp.SceneList}";
    }

    /// <summary>
    /// Null when a screenshot may be written at <paramref name="path"/>: nothing is there, or an
    /// earlier PNG that it replaces. Anything else there is the player's and is never overwritten.
    /// </summary>
    public static string? ScreenshotProblem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot cannot be written to \"{path}\": {e.Message}";
        }
        if (Directory.Exists(full)) return $"--screenshot {full} is a folder, not a file";
        if (!File.Exists(full) || IsPng(full)) return null;
        return $"--screenshot will not replace {full}: it is not a PNG file";
    }

    private static bool IsPng(string path)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        try
        {
            using var file = File.OpenRead(path);
            Span<byte> head = stackalloc byte[8];
            return file.ReadAtLeast(head, 8, throwOnEndOfStream: false) == 8 && head.SequenceEqual(signature);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file we cannot read is not ours to replace.
            return false;
        }
    }

    private static LaunchParse Refuse(IEnumerable<string> problems, TextWriter error)
    {
        foreach (var p in problems) error.WriteLine(p);
        error.WriteLine("Run with --help to see the options.");
        return new LaunchParse(null, UsageError);
    }

    /// <summary>"540x960" (or "540X960") with both sides positive and not absurdly large.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Trim().Split('x', 'X');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width is > 0 and <= MaxSide && height is > 0 and <= MaxSide;
    }
}
