using Velomire.Game;

namespace Velomire.Server;

/// <summary>Re-runs a replay with the game's own code, against the configuration this server ships with.</summary>
public sealed class GameReplayCheck(ServerSettings settings) : IReplayCheck
{
    // Read once: every check compares against the same settings, on any number of threads.
    private readonly Lazy<GameConfig> _config = new(() => GameConfig.Load(GameConfig.DefaultPath));

    public ReplayCheckResult Check(ReadOnlySpan<byte> replay)
    {
        ReplayFile file;
        try { file = ReplayFile.Read(replay); }
        catch (ReplayFormatException e) { return ReplayCheckResult.Refused("format: " + e.Message); }
        // A long match costs as long to re-run: bound it before any work is spent on it.
        if (file.Header.FrameCount > settings.MaxReplayFrames)
            return ReplayCheckResult.Refused($"length: {file.Header.FrameCount} frames, this server takes at most {settings.MaxReplayFrames}");

        var verdict = ReplayVerifier.Verify(replay, _config.Value);
        if (!verdict.Ok || verdict.Mode is not { } mode) return ReplayCheckResult.Refused(verdict.Message);
        return new ReplayCheckResult(true, mode == ReplayMode.Arcade ? Board.Arcade : Board.Classic,
            verdict.Score, verdict.Stars, verdict.Header?.GameVersion ?? "", verdict.Message);
    }
}
