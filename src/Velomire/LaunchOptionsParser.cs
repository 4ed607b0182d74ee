using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

namespace Velomire;

/// <summary>Reads the command line into <see cref="LaunchOptions"/>; bad values give a message and exit code 2.</summary>
public static class LaunchOptionsParser
{
    public const int UsageError = 2;
    private const int MaxSide = 8192;

    public static LaunchParse Parse(IReadOnlyList<string> args, Func<string, string?> env, TextWriter output, TextWriter error)
    {
        var scene = new Option<string?>("--scene") { Description = "First scene to show", HelpName = "NAME" };
        var size = new Option<string?>("--size") { Description = "Logical screen size in pixels, portrait (default 540x960)", HelpName = "WxH" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the database, preferences and log", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed for the game's random draws", HelpName = "N" };
        var mute = new Option<bool>("--mute") { Description = "Play no sound" };
        var autoplay = new Option<int?>("--autoplay")
        {
            Description = "Let the bot play; with POINTS it stops saving balls at that score",
            HelpName = "POINTS",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames", HelpName = "N" };
        var exitOnScene = new Option<string?>("--exit-on-scene") { Description = "Quit once this scene has drawn its first frame", HelpName = "NAME" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this PNG file on the way out", HelpName = "FILE" };
        var verbose = new Option<bool>("--verbose") { Description = "Log to standard error too" };

        var root = new RootCommand("Velomire, a portrait arcade game");
        foreach (var o in new Option[] { scene, size, dataDir, seed, mute, autoplay, frames, exitOnScene, screenshot, verbose })
            root.Options.Add(o);

        var result = root.Parse(args);
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return new LaunchParse(null, 0);
        }

        // Values cannot be read while the parser has errors; report those alone.
        if (result.Errors.Count > 0) return Refuse(result.Errors.Select(e => e.Message), error);

        var problems = new List<string>();
        var width = LaunchOptions.DefaultWidth;
        var height = LaunchOptions.DefaultHeight;
        if (result.GetValue(size) is { } sizeText && !TryParseSize(sizeText, out width, out height))
            problems.Add($"--size must look like 540x960 with both sides from 1 to {MaxSide}, not \"{sizeText}\"");
        var frameCount = result.GetValue(frames);
        if (frameCount is <= 0) problems.Add($"--frames must be a positive number, not {frameCount}");
        var points = result.GetValue(autoplay);
        if (points is < 0) problems.Add($"--autoplay POINTS must be 0 or more, not {points}");
        if (result.GetResult(scene) is not null && string.IsNullOrWhiteSpace(result.GetValue(scene))) problems.Add("--scene needs a scene name");
        if (result.GetResult(exitOnScene) is not null && string.IsNullOrWhiteSpace(result.GetValue(exitOnScene))) problems.Add("--exit-on-scene needs a scene name");
        if (result.GetResult(screenshot) is not null && string.IsNullOrWhiteSpace(result.GetValue(screenshot))) problems.Add("--screenshot needs a file name");

        if (problems.Count > 0) return Refuse(problems, error);

        var shot = result.GetValue(screenshot);
        var options = new LaunchOptions
        {
            Scene = result.GetValue(scene),
            Width = width,
            Height = height,
            DataDir = DataFolderPath.Resolve(result.GetValue(dataDir), env),
            Seed = result.GetValue(seed),
            Mute = result.GetValue(mute),
            Autoplay = result.GetResult(autoplay) is not null,
            AutoplayPoints = points,
            Frames = frameCount,
            ExitOnScene = result.GetValue(exitOnScene),
            Screenshot = shot is null ? null : Path.GetFullPath(shot),
            Verbose = result.GetValue(verbose),
        };
        return new LaunchParse(options, 0);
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
