namespace Velomire.Game.Replay;

/// <summary>
/// What a replay says about its match: how to start it again (version, mode, seed, settings, designs,
/// screen, the player's stock and the host's clock at the start) and what it came to.
/// </summary>
public sealed record ReplayHeader
{
    public int FormatVersion { get; init; } = ReplayFile.CurrentFormatVersion;
    /// <summary>The rules the match was played under: a replay re-runs only under the same ones.</summary>
    public int RulesVersion { get; init; } = MatchRules.Version;
    /// <summary>The build that recorded it, for people to read; it decides nothing.</summary>
    public required string GameVersion { get; init; }
    public required ReplayMode Mode { get; init; }
    public required long Seed { get; init; }
    /// <summary>
    /// The player's own number for an online match, from which its seed was derived (see
    /// <see cref="MatchSeed"/>); 0 for a match with a local seed, which no server ranks.
    /// </summary>
    public long MatchNumber { get; init; }
    /// <summary>The UTC day whose daily challenge this match played (its seed is that day's field seed); null for an ordinary match.</summary>
    public DateOnly? Daily { get; init; }
    /// <summary>XxHash128 of the configuration the match ran with, in hex.</summary>
    public required string SettingsHash { get; init; }
    public required ReplayDesigns Designs { get; init; }
    /// <summary>The player's local date and time when the match began.</summary>
    public required DateTime StartDate { get; init; }
    public required int FinalScore { get; init; }
    /// <summary>Stars the match credited (arcade; 0 in classic).</summary>
    public required int Stars { get; init; }
    /// <summary>Hash of the scene's state when the match ended, in hex.</summary>
    public required string EndStateHash { get; init; }

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Star balance and power-up stock (wide paddle, slow ball, revive) at the start: they decide what the match offers.</summary>
    public int StartStars { get; init; }
    public int[] StartStock { get; init; } = [3, 3, 3];
    /// <summary>The host's clock when the match scene was built.</summary>
    public double StartTime { get; init; }
    public double StartUnscaledTime { get; init; }
    public long StartFrameCount { get; init; }
    public float StartTimeScale { get; init; } = 1f;
    public int FrameCount { get; init; }
    /// <summary>Seconds of frame time the input stream covers.</summary>
    public double Duration { get; init; }
    /// <summary>The input stream's check sum as the file states it (set when a file is read; a written file computes its own).</summary>
    public byte[] InputDigest { get; init; } = [];
}
