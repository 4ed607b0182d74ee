using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Velomire.Game.Config;
using Velomire.Game.Replay;

namespace Velomire.Server.Verification;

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
        // Checked on the way in already; kept here so no caller can skip it.
        if (file.Header.FrameCount > settings.MaxReplayFrames)
            return ReplayCheckResult.Refused($"length: {file.Header.FrameCount} frames, this server takes at most {settings.MaxReplayFrames}");

        var verdict = ReplayVerifier.Verify(file, _config.Value);
        if (!verdict.Ok || verdict.Mode is not { } mode) return ReplayCheckResult.Refused(verdict.Message);
        var h = file.Header;
        return new ReplayCheckResult(true, mode == ReplayMode.Arcade ? Board.Arcade : Board.Classic,
            verdict.Score, verdict.Stars, h.GameVersion, verdict.Message, Identity(h.Mode, h.Seed, h.FrameCount, h.EndStateHash));
    }

    /// <summary>
    /// What makes two files the same match: the mode, the seed, the frames played and the end state
    /// the re-run reached, never the bytes (a pointer's height or a trailing byte changes those, not the match).
    /// </summary>
    public static byte[] Identity(ReplayMode mode, long seed, int frames, string endState)
    {
        var end = Encoding.UTF8.GetBytes(endState);
        var data = new byte[1 + 8 + 4 + end.Length];
        data[0] = (byte)mode;
        BinaryPrimitives.WriteInt64LittleEndian(data.AsSpan(1), seed);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(9), frames);
        end.CopyTo(data, 13);
        return SHA256.HashData(data);
    }
}
