namespace Velomire.Server;

/// <summary>Players, verified scores, their replays and the best score of each player per period.</summary>
public interface ILeaderboardStore : IAsyncDisposable
{
    /// <summary>Brings the schema to the newest version; safe to run from several processes at once.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task<int> SchemaVersionAsync(CancellationToken ct = default);

    Task<Player> AddPlayerAsync(string name, byte[] tokenHash, long now, CancellationToken ct = default);
    Task<Player?> PlayerByTokenAsync(byte[] tokenHash, CancellationToken ct = default);
    Task<Player?> PlayerAsync(long id, CancellationToken ct = default);

    /// <summary>Stores a score with its replay and updates the player's bests, in one transaction.</summary>
    Task<ScoreWrite> AddScoreAsync(NewScore score, IReadOnlyList<(Period Period, long Start)> periods, CancellationToken ct = default);

    /// <summary>Keeps an upload until it is judged; the one already kept for the same match when there is one.</summary>
    Task<(Submission Row, bool Created)> AddSubmissionAsync(long playerId, byte[] contentHash, byte[] replay, long now, CancellationToken ct = default);
    Task<Submission?> SubmissionAsync(long id, CancellationToken ct = default);
    Task<Submission?> SubmissionByContentAsync(byte[] contentHash, CancellationToken ct = default);
    /// <summary>Uploads not judged yet, of one player or of everyone.</summary>
    Task<long> WaitingCountAsync(long? playerId, CancellationToken ct = default);

    /// <summary>The oldest waiting upload no live claim holds, now claimed until <paramref name="until"/>; null when there is none.</summary>
    Task<ClaimedSubmission?> ClaimAsync(long now, long until, CancellationToken ct = default);
    /// <summary>Ranks a claimed upload, in one transaction with its verdict; null when it was judged already.</summary>
    Task<ScoreWrite?> RankSubmissionAsync(ClaimedSubmission s, VerifiedScore score, IReadOnlyList<(Period Period, long Start)> periods, CancellationToken ct = default);
    Task RefuseSubmissionAsync(long id, string message, CancellationToken ct = default);

    Task<ScoreRow?> ScoreAsync(long id, CancellationToken ct = default);
    Task<ScoreRow?> ScoreByContentAsync(byte[] contentHash, CancellationToken ct = default);
    Task<byte[]?> ReplayAsync(long scoreId, CancellationToken ct = default);

    Task<IReadOnlyList<Ranked>> TopAsync(Board board, Period period, long start, int limit, CancellationToken ct = default);
    Task<Ranked?> RankAsync(Board board, Period period, long start, long playerId, CancellationToken ct = default);
    /// <summary>The player's line on each of the boards, null where they have no score.</summary>
    Task<IReadOnlyList<Ranked?>> RanksAsync(long playerId, IReadOnlyList<(Board Board, Period Period, long Start)> boards, CancellationToken ct = default);
    Task<IReadOnlyList<Ranked>> AroundAsync(Board board, Period period, long start, long playerId, int radius, CancellationToken ct = default);

    Task<long> ScoreCountAsync(CancellationToken ct = default);
    Task<bool> PingAsync(CancellationToken ct = default);
}
