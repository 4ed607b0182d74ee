using System.Buffers.Binary;
using System.Security.Cryptography;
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

    // The mode, the seed and every frame's input decide the match; a header changed around them
    // (another date, say) is the same match sent again, perhaps by someone who downloaded it.
    public byte[]? MatchIdentity(ReadOnlySpan<byte> replay)
    {
        ReplayFile file;
        try { file = ReplayFile.Read(replay); }
        catch (ReplayFormatException) { return null; }
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> head = stackalloc byte[5];
        head[0] = (byte)file.Header.Mode;
        BinaryPrimitives.WriteInt32LittleEndian(head[1..], file.Header.Seed);
        sha.AppendData(head);
        sha.AppendData(file.Input);
        return sha.GetHashAndReset();
    }
}
