/*
 * Checks how command-line arguments and environment variables become launch options, or else a
 * stop with an exit code and a message. Most tests go through the Parse helpers, which hand
 * LaunchOptionsParser a made-up environment and capture its two text streams. The parser has a
 * quick reader, Scan, which returns null for a line it leaves alone, and a complete one,
 * ParseInFull; several tests hold the two to the same answers. The last tests cover the choice and
 * creation of the data folder.
 */
using Velomire;

namespace Velomire.Tests.Desktop;

public sealed class LaunchOptionsParserTests
{
    /// <summary>
    /// Holds only HOME, so variables set on the machine that runs the tests cannot change a result.
    /// It is shared, so a test that needs other variables builds its own dictionary.
    /// </summary>
    private static readonly Dictionary<string, string?> NoEnv = new() { ["HOME"] = "/home/player" };

    private static (LaunchParse Result, string Out, string Err) Parse(params string[] args) => Parse(NoEnv, args);

    private static (LaunchParse Result, string Out, string Err) Parse(Dictionary<string, string?> env, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // GetValueOrDefault gives null for a missing name, just as the real environment does for
        // an unset variable.
        var r = LaunchOptionsParser.Parse(args, k => env.GetValueOrDefault(k), output, error);
        return (r, output.ToString(), error.ToString());
    }

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = Parse().Result.Options!;
        Assert.Null(o.Scene);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.False(o.Autoplay);
        Assert.False(o.Mute);
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
        Assert.Null(o.Server);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // Where the defaults test pins a value, this line gives a different one, so an option that
        // was ignored would show. The optional number of --autoplay has its own theory.
        var o = Parse("--scene", "Game", "--size", "720x1280", "--data-dir", "/tmp/vd", "--seed", "42", "--mute",
            "--frames", "120", "--exit-on-scene", "GameOver", "--screenshot", "/tmp/shot.png", "--verbose",
            "--server", "http://127.0.0.1:5080").Result.Options!;
        Assert.Equal("Game", o.Scene);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal("/tmp/vd", o.DataDir);
        Assert.Equal(42, o.Seed);
        Assert.True(o.Mute);
        Assert.Equal(120, o.Frames);
        Assert.Equal("GameOver", o.ExitOnScene);
        Assert.Equal("/tmp/shot.png", o.Screenshot);
        Assert.True(o.Verbose);
        Assert.Equal("http://127.0.0.1:5080", o.Server);
    }

    /// <summary>
    /// Covers a capital X, surrounding blanks and both ends of the allowed shape: 960 / 600 is
    /// exactly 1.6, and 2520 / 1080 is 2.333, which the refusal message rounds to 2.33.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData(" 360x640 ", 360, 640)]
    [InlineData("600x960", 600, 960)]
    [InlineData("1080x2520", 1080, 2520)]
    public void Good_sizes_are_accepted(string size, int w, int h)
    {
        var (r, _, err) = Parse("--size", size);
        // Passing err as the assert's message makes a failure show the parser's own explanation.
        Assert.True(r.ShouldRun, err);
        Assert.Equal((w, h), (r.Options!.Width, r.Options.Height));
    }

    /// <summary>
    /// Sizes that are malformed or have a side that is zero, negative or far too large. Only the
    /// option's name is required in the message; the range text is checked by the next theory.
    /// </summary>
    [Theory]
    [InlineData("540")]
    [InlineData("0x960")]
    [InlineData("540x0")]
    [InlineData("-540x960")]
    [InlineData("540x-960")]
    [InlineData("540x")]
    [InlineData("x960")]
    [InlineData("abcxdef")]
    [InlineData("540x960x2")]
    [InlineData("540.5x960")]
    [InlineData("99999x960")]
    [InlineData("")]
    public void Bad_sizes_stop_with_exit_code_2_and_a_message(string size)
    {
        var (r, _, err) = Parse("--size", size);
        Assert.False(r.ShouldRun);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--size", err);
    }

    /// <summary>
    /// These are well-formed but break the layout limits: 640x960 is 1.5 times as tall as wide,
    /// below 1.6, and 450x1080 is 2.4 times, above 2.33. 200x360 has a good shape at 1.8, but is
    /// narrower than 270.
    /// </summary>
    [Theory]
    [InlineData("960x540")]   // landscape
    [InlineData("1x1")]
    [InlineData("640x960")]   // too wide for the store's grid
    [InlineData("450x1080")]  // taller than 9:21
    [InlineData("200x360")]   // too small to read
    public void Sizes_the_portrait_screens_do_not_hold_are_refused_with_the_range(string size)
    {
        var (r, _, err) = Parse("--size", size);
        Assert.False(r.ShouldRun);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"--size {size} is not a size the screens are laid out for", err);
        Assert.Contains("270 to 4096 pixels wide and 1.6 to 2.33 times as tall", err);
    }

    /// <summary>
    /// The number after --autoplay is optional. An argument that starts another option, such as
    /// --frames, is not taken as points, and a null count (no number given) stays distinct from 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, null)]
    [InlineData(new[] { "--autoplay", "25" }, 25)]
    [InlineData(new[] { "--autoplay", "0" }, 0)]
    [InlineData(new[] { "--autoplay", "--frames", "10" }, null)]
    [InlineData(new[] { "--frames", "10", "--autoplay", "7" }, 7)]
    public void Autoplay_with_and_without_points(string[] args, int? points)
    {
        var (r, _, err) = Parse(args);
        Assert.True(r.ShouldRun, err);
        Assert.True(r.Options!.Autoplay);
        Assert.Equal(points, r.Options.AutoplayPoints);
    }

    // Each bad line stops with exit code 2 and a message a player can act on: it names the option,
    // lists the scene names where a scene was wanted, and never shows a .NET type.
    public static TheoryData<string[], string> BadLines => new()
    {
        { ["--autoplay", "-3"], "--autoplay POINTS must be 0 or more" },
        { ["--autoplay", "many"], "--autoplay must be a whole number" },
        { ["--frames", "0"], "--frames must be a positive number" },
        { ["--frames", "-1"], "--frames must be a positive number" },
        { ["--frames", "ten"], "--frames must be a whole number up to 2147483647, not \"ten\"" },
        { ["--frames", "1.5"], "--frames must be a whole number" },
        { ["--seed", "x"], "--seed must be a whole number up to 2147483647, not \"x\"" },
        { ["--seed", "99999999999"], "--seed must be a whole number" },
        { ["--no-such-option"], "--no-such-option" },
        { ["--mute", "maybe"], "maybe" },
        { ["--scene"], "--scene" },
        { ["--scene", ""], "--scene needs a scene name: Home, Game, ArcadeGame" },
        { ["--scene", "home"], "no scene named \"home\" (did you mean \"Home\"?); the scenes are Home, Game, ArcadeGame, GameOver, Menu, Settings, Cart, Prize" },
        { ["--scene", "Nope"], "no scene named \"Nope\"; the scenes are Home, Game, ArcadeGame, GameOver, Menu, Settings, Cart, Prize" },
        { ["--scene", "Demo"], "no scene named \"Demo\"" },
        { ["--scene=arcadegame"], "did you mean \"ArcadeGame\"?" },
        { ["--exit-on-scene", "gameover"], "--exit-on-scene: there is no scene named \"gameover\"" },
        { ["--data-dir", ""], "--data-dir needs a folder name" },
        { ["--data-dir", " "], "--data-dir needs a folder name" },
        { ["--screenshot", ""], "--screenshot needs a file name" },
        { ["--server", "ftp://127.0.0.1/"], "--server must be an http or https address" },
        { ["--server", "127.0.0.1:5080"], "--server must be an http or https address" },
        { ["--version", "--mute"], "--version" },
    };

    /// <summary>
    /// Messages are matched by a fragment, so each line pins the part that matters. Scene names are
    /// case-sensitive: "home" is refused with "Home" suggested, while "Nope" goes straight to the
    /// list with no suggestion.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLines))]
    public void Bad_lines_stop_with_exit_code_2_and_a_plain_message(string[] args, string message)
    {
        var (r, output, err) = Parse(args);
        Assert.False(r.ShouldRun);
        Assert.Equal(2, r.ExitCode);
        // A refusal writes to the error stream only, so standard output stays empty.
        Assert.Equal("", output);
        Assert.Contains(message, err);
        // These two fragments would betray a .NET type name in the message; a generic type with
        // one parameter is printed with `1 at its end.
        Assert.DoesNotContain("System.", err);
        Assert.DoesNotContain("`1", err);
    }

    [Fact]
    public void Version_prints_the_project_version_and_starts_nothing()
    {
        var root = Path.Combine(Path.GetTempPath(), "velomire-ver-" + Guid.NewGuid().ToString("N"));
        // Both HOME and the data folder point below a root that does not exist, so any folder made
        // on the way to printing the version would show up in the check further down.
        var env = new Dictionary<string, string?> { ["HOME"] = root, ["VELOMIRE_DATA_DIR"] = Path.Combine(root, "data") };
        var (r, output, err) = Parse(env, "--version");
        Assert.False(r.ShouldRun);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("", err);
        // The pattern checks the three-part form of the version, and the next assert ties it to
        // the value the help uses.
        Assert.Matches(@"^Velomire \d+\.\d+\.\d+\r?\n$", output);
        Assert.Equal($"Velomire {LaunchOptionsHelp.Version}{Environment.NewLine}", output);
        Assert.False(Directory.Exists(root));
        Assert.True(LaunchOptionsParser.OnlyAsksForInfo(["--version"]));
        Assert.False(LaunchOptionsParser.OnlyAsksForInfo(["--scene", "Home"]));
    }

    [Theory]
    [InlineData("Home")]
    [InlineData("ArcadeGame")]
    [InlineData("Prize")]
    public void Every_scene_name_is_accepted_as_written(string scene)
    {
        // The same name goes to both options that take a scene, so both must accept it.
        var (r, _, err) = Parse("--scene", scene, "--exit-on-scene", scene);
        Assert.True(r.ShouldRun, err);
        Assert.Equal(scene, r.Options!.Scene);
    }

    [Theory]
    [InlineData("none", true)]
    [InlineData("png", true)]
    [InlineData("text", false)]
    [InlineData("empty", false)]
    [InlineData("folder", false)]
    public void A_screenshot_replaces_only_an_earlier_png(string there, bool accepted)
    {
        // The random part of the name keeps runs at the same time out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "velomire-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "shot.png");
            switch (there)
            {
                // The first eight bytes are the PNG signature. The file is no complete image, so
                // it has to be recognised by its beginning. The "none" case has no branch here,
                // because it needs the path to stay free.
                case "png": File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13]); break;
                case "text": File.WriteAllText(path, "my notes"); break;
                case "empty": File.WriteAllBytes(path, []); break;
                case "folder": Directory.CreateDirectory(path); break;
            }
            // Null when there is nothing there or a folder, as File.Exists is false for both.
            var before = File.Exists(path) ? File.ReadAllBytes(path) : null;

            var (r, _, err) = Parse("--screenshot", path);

            Assert.Equal(accepted, r.ShouldRun);
            if (!accepted)
            {
                Assert.Equal(2, r.ExitCode);
                Assert.Contains(path, err);
            }
            // Parsing only decides whether the file may be replaced. Even an accepted PNG must
            // still be untouched at this point.
            if (before is not null) Assert.Equal(before, File.ReadAllBytes(path));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Holds lines that should run and lines that must be refused, since the quick reader has to
    /// agree with the full parser on both.
    /// </summary>
    public static TheoryData<string[]> UsualLines => new()
    {
        Array.Empty<string>(),
        new[] { "--scene", "Game", "--size", " 720x1280 ", "--data-dir", "/tmp/vd", "--seed", "42", "--mute", "--frames", "120",
            "--exit-on-scene", "GameOver", "--screenshot", "shot.png", "--verbose" },
        new[] { "--autoplay", "--mute" },
        new[] { "--frames", "10", "--autoplay", "7" },
        new[] { "--autoplay", "0", "--size", "bad" },
        new[] { "--frames", "0" },
        new[] { "--scene", "" },
        new[] { "--seed", "99999999999" },
        new[] { "--server", "http://127.0.0.1:5080", "--scene", "Home" },
    };

    [Theory]
    [MemberData(nameof(UsualLines))]
    public void The_quick_scanner_reads_usual_lines_exactly_as_the_full_parser(string[] args)
    {
        // Scan gets no writers, so it cannot explain a refusal. It has to return null and leave
        // the message to the full parser.
        var quick = LaunchOptionsParser.Scan(args);
        var full = LaunchOptionsParser.ParseInFull(args, TextWriter.Null, TextWriter.Null, out var stop);
        // A number too large for the option is the full parser's to refuse.
        if (full is null) { Assert.Null(quick); Assert.Equal(2, stop.ExitCode); return; }
        // Launch options compare by value, so a difference in a single compared field fails here.
        Assert.Equal(full, quick);
    }

    [Fact]
    public void An_option_declared_once_is_read_by_the_scanner_the_full_parser_and_help()
    {
        // A made-up option, declared only here, filling a field the record already has.
        var lives = new LaunchOption("--lives", OptionKind.Number, "Balls to start a match with", (o, v) => o with { Seed = v.Number })
        {
            // A missing number does not match the pattern "is < 1" and so passes the check, while
            // 0 matches and gives the message.
            HelpName = "N",
            Check = v => v.Number is < 1 ? $"--lives must be 1 or more, not {v.Number}" : null,
        };
        // A new array, so the made-up option is known only to calls that are given this list and
        // does not reach other tests through LaunchOptionList.All.
        var declared = LaunchOptionList.All.Append(lives).ToArray();
        (LaunchParse Result, string Out, string Err) Run(params string[] args)
        {
            var output = new StringWriter();
            var error = new StringWriter();
            return (LaunchOptionsParser.Parse(args, k => NoEnv.GetValueOrDefault(k), output, error, declared), output.ToString(), error.ToString());
        }

        string[] usual = ["--lives", "3", "--mute"];
        var quick = LaunchOptionsParser.Scan(usual, declared);
        Assert.NotNull(quick);
        Assert.Equal(LaunchOptionsParser.ParseInFull(usual, TextWriter.Null, TextWriter.Null, out _, declared), quick);
        // With the built-in list alone, --lives is unknown and the scanner gives up. This shows
        // that the result above came from the declaration passed in.
        Assert.Null(LaunchOptionsParser.Scan(usual));

        // The first spelling is scanned, the second only the full parser reads; both land and both are checked.
        foreach (var (good, bad) in new[] { (usual, new[] { "--lives", "0" }), (["--lives=3", "--mute"], ["--lives=0"]) })
        {
            var (r, _, err) = Run(good);
            Assert.True(r.ShouldRun, err);
            // The made-up option stores its number in Seed, so 3 here means its setter ran. The
            // mute check shows that the rest of the line was read as well.
            Assert.Equal(3, r.Options!.Seed);
            Assert.True(r.Options.Window.Mute);
            var refused = Run(bad);
            Assert.Equal(2, refused.Result.ExitCode);
            Assert.Contains("--lives must be 1 or more, not 0", refused.Err);
        }

        var help = Run("--help").Out;
        // The name, the HelpName in angle brackets and the description all come from the one
        // declaration.
        Assert.Matches(@"--lives <N>\s+Balls to start a match with", help);
    }

    /// <summary>
    /// Null means that the scanner declines, not that the line is wrong: the test above shows the
    /// full parser accepting the joined form --lives=3, while the scanner leaves the same form,
    /// --scene=Game, alone here.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--scene=Game")]
    [InlineData("--mute", "false")]
    [InlineData("--seed", "-5")]
    [InlineData("--seed", "+5")]
    [InlineData("--data-dir", "@args.rsp")]
    [InlineData("--frames", "10", "--frames", "20")]
    [InlineData("Game")]
    [InlineData("--scene")]
    public void Anything_unusual_is_left_to_the_full_parser(params string[] args)
    {
        Assert.Null(LaunchOptionsParser.Scan(args));
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var (r, output, _) = Parse("--help");
        Assert.False(r.ShouldRun);
        Assert.Equal(0, r.ExitCode);
        foreach (var name in new[] { "--scene", "--size", "--data-dir", "--seed", "--mute", "--autoplay", "--frames", "--exit-on-scene", "--screenshot", "--verbose" })
            Assert.Contains(name, output);
        // The scene names and the keys, which the options alone do not tell.
        Assert.Contains("Home, Game, ArcadeGame, GameOver, Menu, Settings, Cart, Prize", output);
        // Single letters are searched with a space after them, so that a P or R followed by more
        // letters does not count.
        foreach (var key in new[] { "Escape", "F11", "Tab", "Enter", "P ", "1, 2", "R " })
            Assert.Contains(key, output);
    }

    [Fact]
    public void Data_folder_comes_from_the_option_then_the_variable_then_the_platform()
    {
        // The paths below follow the Unix rules. The other platforms are covered by the next
        // theory, which passes the platform in.
        if (OperatingSystem.IsWindows()) return;
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = "/xdg", ["VELOMIRE_DATA_DIR"] = "/override" };
        // The option wins although all three variables are set. Each later step removes the
        // current winner to show the next in line.
        Assert.Equal("/cli", Parse(env, "--data-dir", "/cli").Result.Options!.DataDir);
        Assert.Equal("/override", Parse(env).Result.Options!.DataDir);
        env.Remove("VELOMIRE_DATA_DIR");
        Assert.Equal("/xdg/Velomire", Parse(env).Result.Options!.DataDir);
        // A relative XDG_DATA_HOME is not a valid setting.
        env["XDG_DATA_HOME"] = "relative/dir";
        // Falls back to .local/share under HOME, the same result as with the variable unset.
        Assert.Equal("/home/p/.local/share/Velomire", Parse(env).Result.Options!.DataDir);
        env.Remove("XDG_DATA_HOME");
        Assert.Equal("/home/p/.local/share/Velomire", Parse(env).Result.Options!.DataDir);
    }

    [Theory]
    [InlineData(DataFolderPath.Platform.MacOS, "/home/p/Library/Application Support/Velomire")]
    [InlineData(DataFolderPath.Platform.Windows, "/roaming/Velomire")]
    [InlineData(DataFolderPath.Platform.Unix, "/xdg/Velomire")]
    public void Each_desktop_keeps_the_data_where_its_players_look(DataFolderPath.Platform platform, string expected)
    {
        // All the variables are set at once, so each case also shows that a platform ignores those
        // of the others: macOS builds its path from HOME although XDG_DATA_HOME is there.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = "/xdg", ["APPDATA"] = "/roaming" };
        Assert.Equal(expected, DataFolderPath.Resolve(null, k => env.GetValueOrDefault(k), platform));
        // The game's own variable comes before the platform's usual place on all three.
        env["VELOMIRE_DATA_DIR"] = "/override";
        Assert.Equal("/override", DataFolderPath.Resolve(null, k => env.GetValueOrDefault(k), platform));
    }

    [Fact]
    public void A_data_folder_is_created_and_a_file_in_its_place_is_refused()
    {
        var root = Path.Combine(Path.GetTempPath(), "velomire-dd-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Two levels that do not exist yet, so the parent must be created too. This also
            // creates root, which the file below needs.
            var nested = Path.Combine(root, "a", "b");
            Assert.True(DataFolderPath.TryCreate(nested, out _));
            Assert.True(Directory.Exists(nested));
            var file = Path.Combine(root, "file");
            File.WriteAllText(file, "x");
            // The failure comes back as false with a message that names the path, not as an
            // exception.
            Assert.False(DataFolderPath.TryCreate(file, out var error));
            Assert.Contains(file, error);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
