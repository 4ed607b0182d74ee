using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Velomire.Game.Shell;

namespace Velomire;

/// <summary>Reads the command line into <see cref="LaunchOptions"/>; bad values give a message and exit code 2.</summary>
public static class LaunchOptionsParser
{
    public const int UsageError = 2;
    public const int MaxSide = 8192;

    /// <param name="declared">The options to read; the game's own unless a test brings others.</param>
    public static LaunchParse Parse(IReadOnlyList<string> args, Func<string, string?> env, TextWriter output, TextWriter error,
        IReadOnlyList<LaunchOption>? declared = null)
    {
        declared ??= LaunchOptionList.All;
        // The usual command lines are read by a small scanner, which starts in no time; everything
        // else (help, mistakes, other spellings) goes to the full parser and its messages.
        var given = Scan(args, declared);
        if (given is null)
        {
            var full = ParseInFull(args, output, error, out var stop, declared);
            if (full is null) return stop;
            given = full;
        }

        var problems = new List<string>();
        foreach (var option in declared)
            if (given.TryGet(option.Name, out var value) && option.Check?.Invoke(value) is { } problem) problems.Add(problem);
        if (problems.Count > 0) return Refuse(problems, error);

        // Without --data-dir the folder comes from the environment or the platform.
        var options = new LaunchOptions { DataDir = DataFolderPath.Resolve(null, env) };
        foreach (var option in declared)
            if (given.TryGet(option.Name, out var value)) options = option.Apply(options, value);
        return new LaunchParse(options, 0);
    }

    /// <summary>True when the command line asks only for help or the version, so nothing is started.</summary>
    public static bool OnlyAsksForInfo(IReadOnlyList<string> args) =>
        args.Any(a => a is "--help" or "-h" or "-?" or "/?" or "/h" or "--version");

    /// <summary>The options as written, before they are checked: only those on the line, by name.</summary>
    public sealed class Given : IEquatable<Given>
    {
        private readonly Dictionary<string, OptionValue> _values = new(StringComparer.Ordinal);

        public void Add(string name, OptionValue value) => _values.Add(name, value);
        public bool TryGet(string name, [MaybeNullWhen(false)] out OptionValue value) => _values.TryGetValue(name, out value);

        public bool Equals(Given? other) =>
            other is not null && other._values.Count == _values.Count
            && _values.All(p => other._values.TryGetValue(p.Key, out var v) && v == p.Value);
        public override bool Equals(object? obj) => Equals(obj as Given);
        public override int GetHashCode() => _values.Count;
        public override string ToString() => string.Join(" ", _values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));
    }

    /// <summary>
    /// Reads a command line made only of the options, each at most once, as "--name value" or a bare
    /// flag, with plain values (no leading '-' or '@') and whole decimal numbers. Null for anything
    /// else, which the full parser then reads; where both read a line, they agree.
    /// </summary>
    public static Given? Scan(IReadOnlyList<string> args, IReadOnlyList<LaunchOption>? declared = null)
    {
        declared ??= LaunchOptionList.All;
        var g = new Given();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!seen.Add(name)) return null;
            var option = Find(declared, name);
            if (option is null) return null;
            var next = i + 1 < args.Count ? args[i + 1] : null;
            var plain = next is not null && !next.StartsWith('-') && !next.StartsWith('@');
            OptionValue value;
            switch (option.Kind)
            {
                case OptionKind.Flag:
                    // A flag may take true or false after it; that spelling is the full parser's.
                    if (next is not null && !next.StartsWith('-')) return null;
                    value = new OptionValue(On: true);
                    break;
                case OptionKind.FlagOrNumber:
                    if (next is null || next.StartsWith('-')) { value = new OptionValue(On: true); break; }
                    if (!TryNumber(next, out var points)) return null;
                    value = new OptionValue(Number: points);
                    i++;
                    break;
                case OptionKind.Number:
                    if (!plain || !TryNumber(next!, out var n)) return null;
                    value = new OptionValue(Number: n);
                    i++;
                    break;
                default:
                    if (!plain) return null;
                    value = new OptionValue(Text: next);
                    i++;
                    break;
            }
            g.Add(name, value);
        }
        return g;
    }

    private static LaunchOption? Find(IReadOnlyList<LaunchOption> declared, string name)
    {
        foreach (var option in declared)
            if (option.Name == name) return option;
        return null;
    }

    private static bool TryNumber(string text, out int value)
    {
        value = 0;
        return text.Length > 0 && text.All(char.IsAsciiDigit)
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The full parser: help, every spelling it accepts, and its messages. Null when it stops the start.</summary>
    public static Given? ParseInFull(IReadOnlyList<string> args, TextWriter output, TextWriter error, out LaunchParse stop,
        IReadOnlyList<LaunchOption>? declared = null)
    {
        declared ??= LaunchOptionList.All;
        var root = new RootCommand("Velomire, a portrait arcade game");
        var defined = new Option[declared.Count];
        for (var i = 0; i < defined.Length; i++) root.Options.Add(defined[i] = Define(declared[i]));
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

        var given = new Given();
        for (var i = 0; i < defined.Length; i++)
        {
            var option = defined[i];
            // A flag has a result even when left out; only what is on the line counts.
            if (result.GetResult(option) is not { Implicit: false }) continue;
            given.Add(declared[i].Name, option switch
            {
                Option<bool> flag => new OptionValue(On: result.GetValue(flag)),
                Option<int?> number => new OptionValue(Number: result.GetValue(number)),
                _ => new OptionValue(Text: result.GetValue((Option<string?>)option) ?? ""),
            });
        }
        return given;
    }

    private static Option Define(LaunchOption d) => d.Kind switch
    {
        OptionKind.Flag => new Option<bool>(d.Name) { Description = d.Help },
        OptionKind.Number => new Option<int?>(d.Name) { Description = d.Help, HelpName = d.HelpName, CustomParser = r => WholeNumber(r, d.Name) },
        OptionKind.FlagOrNumber => new Option<int?>(d.Name)
        {
            Description = d.Help,
            HelpName = d.HelpName,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => WholeNumber(r, d.Name),
        },
        _ => new Option<string?>(d.Name) { Description = d.Help, HelpName = d.HelpName },
    };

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
