namespace Velomire.Server;

public sealed record Player(long Id, string Name, long CreatedAt);

/// <summary>A verified score about to be stored, with its replay and the replay's content hash.</summary>
public sealed record NewScore(long PlayerId, Board Board, long Score, int Stars, string GameVersion,
    byte[] ContentHash, byte[] Replay, long SubmittedAt);

public sealed record ScoreRow(long Id, long PlayerId, string PlayerName, Board Board, long Score, int Stars,
    string GameVersion, long SubmittedAt);

/// <summary>One line of a board: a player's best score of the period and its place.</summary>
public sealed record Ranked(long Rank, long PlayerId, string Name, long Score, long ScoreId, long SubmittedAt);

/// <summary>The outcome of storing a score: a new row, or the row that already holds the same replay.</summary>
public sealed record ScoreWrite(ScoreRow Row, bool Duplicate);

public enum SubmissionState
{
    Waiting = 0,
    Ranked = 1,
    Refused = 2,
}

/// <summary>An upload as the store keeps it: waiting for a verifier, or its verdict.</summary>
public sealed record Submission(long Id, long PlayerId, SubmissionState State, long? ScoreId, string? Message, long ReceivedAt);

/// <summary>A waiting upload a verifier has claimed until its claim runs out; <see cref="Claims"/> counts the tries so far.</summary>
public sealed record ClaimedSubmission(long Id, long PlayerId, byte[] Replay, byte[] ContentHash, long ReceivedAt, int Claims);

/// <summary>What a verifier found a replay reaches.</summary>
public sealed record VerifiedScore(Board Board, long Score, int Stars, string GameVersion);
