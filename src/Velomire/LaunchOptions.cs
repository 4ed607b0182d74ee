using Velomire.Desktop;

namespace Velomire;

/// <summary>What the command line asked for, checked and resolved; each option is declared in <see cref="LaunchOptionList"/>.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The first scene; null means the game's own choice.</summary>
    public string? Scene { get; init; }
    /// <summary>Logical screen size in pixels.</summary>
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>Absolute path of the data folder (database, preferences, leaderboards, log).</summary>
    public required string DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Mute { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>With autoplay: the score at which the bot stops saving balls; null plays on.</summary>
    public int? AutoplayPoints { get; init; }
    /// <summary>Quit after this many drawn frames.</summary>
    public int? Frames { get; init; }
    /// <summary>Quit once this scene has loaded and drawn its first frame.</summary>
    public string? ExitOnScene { get; init; }
    /// <summary>PNG of the last drawn frame, written on the way out.</summary>
    public string? Screenshot { get; init; }
    public bool Verbose { get; init; }
    /// <summary>Leaderboard server address; null leaves the preference file's (or none).</summary>
    public string? Server { get; init; }
    /// <summary>A replay file to play back in the window instead of the game.</summary>
    public string? Replay { get; init; }
    /// <summary>A replay file to re-run headless and check; no window opens.</summary>
    public string? VerifyReplay { get; init; }
    /// <summary>What the window reads of the command line; the start adds its hooks to it.</summary>
    public DesktopOptions Window { get; init; } = new();
}
