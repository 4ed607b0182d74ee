namespace Velomire.Server;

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

    Task<ScoreRow?> ScoreAsync(long id, CancellationToken ct = default);
    Task<ScoreRow?> ScoreByContentAsync(byte[] contentHash, CancellationToken ct = default);
    /// <summary>The score that took the player's match number, if one did.</summary>
    Task<ScoreRow?> ScoreByMatchAsync(long playerId, long matchNumber, CancellationToken ct = default);
    Task<byte[]?> ReplayAsync(long scoreId, CancellationToken ct = default);

    Task<IReadOnlyList<Ranked>> TopAsync(Board board, Period period, long start, int limit, CancellationToken ct = default);
    Task<Ranked?> RankAsync(Board board, Period period, long start, long playerId, CancellationToken ct = default);
    Task<IReadOnlyList<Ranked>> AroundAsync(Board board, Period period, long start, long playerId, int radius, CancellationToken ct = default);

    Task<long> ScoreCountAsync(CancellationToken ct = default);
    Task<bool> PingAsync(CancellationToken ct = default);
}
