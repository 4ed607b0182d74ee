namespace Velomire;

/// <summary>The outcome of reading the command line: options to run with, or an exit code (help shown, or bad input).</summary>
public sealed record LaunchParse(LaunchOptions? Options, int ExitCode)
{
    public bool ShouldRun => Options is not null;
}
