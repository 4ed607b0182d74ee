namespace Velomire.Server.Verification;

/// <summary>
/// What re-running a replay found: the board and score it really reaches and the match's identity
/// (what the re-run reproduced), or why it was refused.
/// </summary>
public sealed record ReplayCheckResult(bool Ok, Board Board, long Score, int Stars, string GameVersion, string Message,
    byte[]? Identity = null)
{
    public static ReplayCheckResult Refused(string message) => new(false, Board.Classic, 0, 0, "", message);
}

/// <summary>The one way the server judges a replay. Runs on a verification worker, never on a request thread.</summary>
public interface IReplayCheck
{
    /// <summary>Reads (decompressing once) and re-runs the file; its header's bounds were checked before it was queued.</summary>
    ReplayCheckResult Check(ReadOnlySpan<byte> replay);
}
