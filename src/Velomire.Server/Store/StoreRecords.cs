namespace Velomire.Server.Store;

/// <param name="MatchKey">the key the player's match seeds come from; null for a player registered before keys</param>
public sealed record Player(long Id, string Name, long CreatedAt, byte[]? MatchKey = null);

/// <summary>
/// A verified score about to be stored, with its replay, the match's identity (what the check
/// reproduced: mode, seed, frames, end state; kept in the content hash column) and the player's match number.
/// </summary>
public sealed record NewScore(long PlayerId, Board Board, long Score, int Stars, string GameVersion,
    byte[] ContentHash, byte[] Replay, long SubmittedAt, long? MatchNumber = null);

public sealed record ScoreRow(long Id, long PlayerId, string PlayerName, Board Board, long Score, int Stars,
    string GameVersion, long SubmittedAt);

/// <summary>One line of a board: a player's best score of the period and its place.</summary>
public sealed record Ranked(long Rank, long PlayerId, string Name, long Score, long ScoreId, long SubmittedAt);

/// <summary>
/// The outcome of storing a score: a new row, the row that already holds the same match
/// (<paramref name="Duplicate"/>), or the row that already took the player's match number for another match.
/// </summary>
public sealed record ScoreWrite(ScoreRow Row, bool Duplicate, bool NumberTaken = false);

public enum SubmissionState
{
    Waiting = 0,
    Ranked = 1,
    Refused = 2,
}

/// <summary>
/// An upload as the store keeps it: waiting for a verifier, or its verdict; a refusal keeps the
/// answer's status, its one-word reason and its message.
/// </summary>
public sealed record KeptUpload(long Id, long PlayerId, long MatchNumber, SubmissionState State, long? ScoreId,
    int Status, string? Reason, string? Message, long ReceivedAt);

/// <summary>A waiting upload a verifier has claimed until its claim runs out; <see cref="Claims"/> counts the tries so far.</summary>
public sealed record ClaimedUpload(long Id, long PlayerId, long MatchNumber, byte[] Replay, long ReceivedAt, int Claims);

/// <summary>What a verifier found a replay reaches, and the match's identity (what its re-run reproduced).</summary>
public sealed record VerifiedScore(Board Board, long Score, int Stars, string GameVersion, byte[] Identity);
