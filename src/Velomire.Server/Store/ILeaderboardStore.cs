namespace Velomire.Server.Store;

/// <summary>Players, verified scores, their replays and the best score of each player per period.</summary>
public interface ILeaderboardStore : IAsyncDisposable
{
    /// <summary>Brings the schema to the newest version; safe to run from several processes at once.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task<int> SchemaVersionAsync(CancellationToken ct = default);

    /// <returns>null when <paramref name="matchKey"/> is another player's already</returns>
    /// <exception cref="NameTakenException">the name, or one that looks like it, is another player's</exception>
    Task<Player?> AddPlayerAsync(string name, byte[] tokenHash, long now, byte[]? matchKey = null, CancellationToken ct = default);
    /// <exception cref="NameTakenException">the name, or one that looks like it, is another player's</exception>
    Task<bool> RenamePlayerAsync(long id, string name, CancellationToken ct = default);
    Task<Player?> PlayerByTokenAsync(byte[] tokenHash, CancellationToken ct = default);
    Task<Player?> PlayerAsync(long id, CancellationToken ct = default);

    /// <summary>Stores a score with its replay and updates the player's bests, in one transaction.</summary>
    Task<ScoreWrite> AddScoreAsync(NewScore score, IReadOnlyList<(Period Period, long Start)> periods, CancellationToken ct = default);

    /// <summary>
    /// Keeps an upload until it is judged: one per player's match number; the one kept already when
    /// there is one, except that a refused number is opened again for a file whose re-run would differ
    /// (<paramref name="runKey"/>: a file damaged on its way, say, sent again whole). The same run is
    /// answered with its refusal, by every process, without a second re-run.
    /// </summary>
    Task<(KeptUpload Row, bool Created)> KeepUploadAsync(long playerId, long matchNumber, byte[] runKey, byte[] replay, long now, CancellationToken ct = default);
    Task<KeptUpload?> UploadAsync(long id, CancellationToken ct = default);
    /// <summary>The file of an upload not judged yet; null once judged (a ranked one's is the score's replay).</summary>
    Task<byte[]?> WaitingReplayAsync(long id, CancellationToken ct = default);
    /// <summary>Uploads not judged yet, of one player or of everyone.</summary>
    Task<long> WaitingCountAsync(long? playerId, CancellationToken ct = default);

    /// <summary>The oldest waiting upload no live claim holds, now claimed until <paramref name="until"/>; null when there is none.</summary>
    Task<ClaimedUpload?> ClaimAsync(long now, long until, CancellationToken ct = default);
    /// <summary>
    /// Ranks a claimed upload in one transaction with its verdict; null when it was judged already; a
    /// write marked <see cref="ScoreWrite.NumberTaken"/>, or a duplicate of another player's, leaves it for a refusal.
    /// </summary>
    Task<ScoreWrite?> RankUploadAsync(ClaimedUpload upload, VerifiedScore score, IReadOnlyList<(Period Period, long Start)> periods, CancellationToken ct = default);
    Task RefuseUploadAsync(long id, int status, string reason, string message, CancellationToken ct = default);

    Task<ScoreRow?> ScoreAsync(long id, CancellationToken ct = default);
    Task<ScoreRow?> ScoreByContentAsync(byte[] contentHash, CancellationToken ct = default);
    /// <summary>The score that took the player's match number, if one did.</summary>
    Task<ScoreRow?> ScoreByMatchAsync(long playerId, long matchNumber, CancellationToken ct = default);
    Task<byte[]?> ReplayAsync(long scoreId, CancellationToken ct = default);

    Task<IReadOnlyList<Ranked>> TopAsync(Board board, Period period, long start, int limit, CancellationToken ct = default);
    Task<Ranked?> RankAsync(Board board, Period period, long start, long playerId, CancellationToken ct = default);
    /// <summary>The player's line on each of the boards, null where they have no score.</summary>
    Task<IReadOnlyList<Ranked?>> RanksAsync(long playerId, IReadOnlyList<(Board Board, Period Period, long Start)> boards, CancellationToken ct = default);
    Task<IReadOnlyList<Ranked>> AroundAsync(Board board, Period period, long start, long playerId, int radius, CancellationToken ct = default);

    Task<long> ScoreCountAsync(CancellationToken ct = default);
    Task<bool> PingAsync(CancellationToken ct = default);
}
