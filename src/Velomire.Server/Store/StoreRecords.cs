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
