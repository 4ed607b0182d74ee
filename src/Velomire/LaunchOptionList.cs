/*
 * Declares the command-line options as data: an entry can pair a check, which returns a message or
 * null, with a function that returns a changed copy of the options record. LaunchOptionsParser
 * finds entries by name, runs the checks of the options given and refuses the line if one fails;
 * only then does it apply the values. The functions here therefore rely on their own checks and
 * use a value without testing it again.
 */
using System.Collections.ObjectModel;

namespace Velomire;

/// <summary>
/// Every command-line option, in the order --help lists them. A new option is one entry here and
/// the field it fills in <see cref="LaunchOptions"/> (or in its <see cref="LaunchOptions.Window"/>
/// when the window reads it).
/// </summary>
public static class LaunchOptionList
{
    /// <summary>
    /// Names must be unique, because the scanner's lookup stops at the first match. Values are
    /// applied, and problems reported, in this order and not in the order typed.
    /// </summary>
    public static readonly ReadOnlyCollection<LaunchOption> All = Array.AsReadOnly(new LaunchOption[]
    {
        new("--scene", OptionKind.Text, "First scene to show (see Scenes below)", (o, v) => o with { Scene = v.Text })
        {
            HelpName = "NAME",
            Check = v => SceneCheck("--scene", v),
        },
        new("--size", OptionKind.Text, $"Logical screen size in pixels, portrait (default {LaunchOptions.DefaultWidth}x{LaunchOptions.DefaultHeight})", (o, v) =>
        {
            // The result can be ignored because the check has already parsed the same text
            // successfully.
            LaunchOptionsParser.TryParseSize(v.Text!, out var width, out var height);
            return o with { Width = width, Height = height };
        })
        {
            // The form is tested before the fit, so "540x" or "9000x9600" gets the first message
            // and the second test sees only two parsed sides.
            HelpName = "WxH",
            Check = v => !LaunchOptionsParser.TryParseSize(v.Text!, out var width, out var height)
                ? $"--size must look like 540x960 with both sides from 1 to {LaunchOptionsParser.MaxSide}, not \"{v.Text}\""
                : PortraitSize.Fits(width, height) ? null
                : $"--size {width}x{height} is not a size the screens are laid out for; it must be {PortraitSize.Range}",
        },
        new("--data-dir", OptionKind.Text, "Folder for the database, preferences and log", (o, v) => o with { DataDir = Path.GetFullPath(v.Text!) })
        {
            // The blank check protects the apply step, since Path.GetFullPath throws on an empty
            // string.
            HelpName = "DIR",
            Check = v => v.IsBlank ? "--data-dir needs a folder name" : null,
        },
        new("--seed", OptionKind.Number, "Seed for the game's random draws", (o, v) => o with { Seed = v.Number }) { HelpName = "N" },
        new("--mute", OptionKind.Flag, "Play no sound", (o, v) => o with { Mute = v.On, Window = o.Window with { Mute = v.On } }),
        new("--autoplay", OptionKind.FlagOrNumber, "Let the bot play; with POINTS it stops saving balls at that score",
            (o, v) => o with { Autoplay = true, AutoplayPoints = v.Number })
        {
            // A bare --autoplay has a null number, which does not match the pattern and so passes;
            // 0 passes too. A negative number can come only from the full parser, as the scanner
            // accepts digits alone.
            HelpName = "POINTS",
            Check = v => v.Number is < 0 ? $"--autoplay POINTS must be 0 or more, not {v.Number}" : null,
        },
        new("--frames", OptionKind.Number, "Quit after N frames", (o, v) => o with { Frames = v.Number, Window = o.Window with { Frames = v.Number } })
        {
            // Zero is refused here, unlike for --autoplay.
            HelpName = "N",
            Check = v => v.Number is <= 0 ? $"--frames must be a positive number, not {v.Number}" : null,
        },
        new("--exit-on-scene", OptionKind.Text, "Quit once this scene has drawn its first frame",
            (o, v) => o with { ExitOnScene = v.Text, Window = o.Window with { ExitOnScene = v.Text } })
        {
            HelpName = "NAME",
            Check = v => SceneCheck("--exit-on-scene", v),
        },
        new("--screenshot", OptionKind.Text, "Write the last frame to this PNG file on the way out", (o, v) =>
        {
            var path = Path.GetFullPath(v.Text!);
            // Copying from o.Window, not from a new object, keeps what earlier entries have
            // already set there.
            return o with { Screenshot = path, Window = o.Window with { Screenshot = path } };
        })
        {
            HelpName = "FILE",
            Check = v => v.IsBlank ? "--screenshot needs a file name" : LaunchOptionsParser.ScreenshotProblem(v.Text!),
        },
        new("--verbose", OptionKind.Flag, "Log to standard error too", (o, v) => o with { Verbose = v.On, Window = o.Window with { Verbose = v.On } }),
        new("--server", OptionKind.Text, "Online leaderboard server to send scores to", (o, v) => o with { Server = v.Text })
        {
            HelpName = "URL",
            Check = v => Velomire.Game.Platform.Online.OnlineSettings.TryParse(v.Text!, out _) ? null
                : $"--server must be an http or https address such as http://127.0.0.1:5080, not \"{v.Text}\"",
        },
        new("--replay", OptionKind.Text, "Play a recorded match back in the window", (o, v) =>
        {
            var path = Path.GetFullPath(v.Text!);
            // Playback also sets QuitAfterReplay, while --verify-replay below leaves the window's
            // options alone.
            return o with { Replay = path, Window = o.Window with { Replay = path, QuitAfterReplay = true } };
        })
        {
            HelpName = "FILE",
            Check = v => v.IsBlank ? "--replay needs a file name" : null,
        },
        new("--verify-replay", OptionKind.Text, "Re-run a recorded match headless and check its score (exit 0 when it holds)",
            (o, v) => o with { VerifyReplay = Path.GetFullPath(v.Text!) })
        {
            HelpName = "FILE",
            Check = v => v.IsBlank ? "--verify-replay needs a file name" : null,
        },
    });

    /// <summary>
    /// The blank case comes first because SceneProblem lets null through and would report an empty
    /// name as an unknown scene.
    /// </summary>
    private static string? SceneCheck(string option, OptionValue v) =>
        v.IsBlank ? $"{option} needs a scene name: {LaunchOptionsHelp.SceneList}" : LaunchOptionsParser.SceneProblem(option, v.Text);
}
