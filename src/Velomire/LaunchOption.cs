namespace Velomire;

/// <summary>How an option's value is written on the command line.</summary>
public enum OptionKind
{
    /// <summary>A bare switch; the full parser also takes "true" or "false" after it.</summary>
    Flag,
    /// <summary>One value, kept as written.</summary>
    Text,
    /// <summary>One whole number.</summary>
    Number,
    /// <summary>A switch that may take a whole number after it.</summary>
    FlagOrNumber,
}

/// <summary>What one option was given: its text, its number, or for a flag whether it is on.</summary>
// A class, not a struct: the collections it goes in then run on code compiled ahead, not at start.
public sealed record OptionValue(string? Text = null, int? Number = null, bool On = true)
{
    public bool IsBlank => string.IsNullOrWhiteSpace(Text);
}

/// <summary>
/// One command-line option, declared once: the quick scanner, the full parser and --help all read
/// it. <see cref="Check"/> says what is wrong with a value (null when nothing is); <see cref="Apply"/>
/// puts a checked value where it goes. An option left out keeps the record's own default.
/// </summary>
public sealed record LaunchOption(string Name, OptionKind Kind, string Help, Func<LaunchOptions, OptionValue, LaunchOptions> Apply)
{
    /// <summary>The value's placeholder in --help, such as "N" or "FILE".</summary>
    public string? HelpName { get; init; }
    public Func<OptionValue, string?>? Check { get; init; }
}
