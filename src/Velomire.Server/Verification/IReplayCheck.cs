namespace Velomire.Server;

/// <summary>What re-running a replay found: the board and score it really reaches, or why it was refused.</summary>
public sealed record ReplayCheckResult(bool Ok, Board Board, long Score, int Stars, string GameVersion, string Message)
{
    public static ReplayCheckResult Refused(string message) => new(false, Board.Classic, 0, 0, "", message);
}

/// <summary>The one way the server judges a replay. Runs on a verification worker, never on a request thread.</summary>
public interface IReplayCheck
{
    ReplayCheckResult Check(ReadOnlySpan<byte> replay);

    /// <summary>
    /// What makes two files the same match, whatever else their headers say; null for a file that
    /// cannot be read. A replay is stored, and counted, once per match.
    /// </summary>
    byte[]? MatchIdentity(ReadOnlySpan<byte> replay);
}
