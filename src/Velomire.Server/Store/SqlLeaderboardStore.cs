using System.Data.Common;

namespace Velomire.Server;

/// <summary>
/// The one implementation of the store, in SQL that SQLite and PostgreSQL both speak; the dialect
/// supplies column types and the migration lock. Every value goes in as a parameter.
/// </summary>
public sealed class SqlLeaderboardStore(SqlDialect dialect, Func<CancellationToken, ValueTask<DbConnection>> open,
    Func<ValueTask>? dispose = null) : ILeaderboardStore
{
    private const string BoardColumns =
        "b.player_id, p.name, b.score, b.score_id, b.submitted_at FROM best b JOIN players p ON p.id = b.player_id";
    private const string InBoard = "b.board = @board AND b.period = @period AND b.period_start = @start";
    private const string Better = "(b.score > @score OR (b.score = @score AND b.score_id < @id))";
    private const string Worse = "(b.score < @score OR (b.score = @score AND b.score_id > @id))";

    public SqlDialect Dialect => dialect;

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await using var c = await open(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        if (dialect.MigrationLock.Length > 0) await Exec(c, tx, dialect.MigrationLock, ct);
        await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)", ct);
        var current = Convert.ToInt32(await Scalar(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations", ct, []));
        if (current > Migrations.Latest)
            throw new InvalidOperationException($"the store's schema is version {current}, newer than this server's {Migrations.Latest}");
        foreach (var (version, statements) in Migrations.All)
        {
            if (version <= current) continue;
            foreach (var sql in statements(dialect)) await Exec(c, tx, sql, ct);
            if (Migrations.Code.TryGetValue(version, out var code)) await code(c, tx, ct);
            await Exec(c, tx, "INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @at)", ct,
                ("v", version), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        }
        await tx.CommitAsync(ct);
    }

    public async Task<int> SchemaVersionAsync(CancellationToken ct = default)
    {
        await using var c = await open(ct);
        return Convert.ToInt32(await Scalar(c, null, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations", ct, []));
    }

    /// <returns>null when <paramref name="matchKey"/> is another player's already</returns>
    /// <exception cref="NameTakenException">another player's name has the same look-alike key</exception>
    public async Task<Player?> AddPlayerAsync(string name, byte[] tokenHash, long now, byte[]? matchKey = null, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        try
        {
            var id = await Scalar(c, null,
                """
                INSERT INTO players (name, name_key, token_hash, created_at, match_key) VALUES (@name, @namekey, @hash, @at, @key)
                ON CONFLICT (match_key) DO NOTHING RETURNING id
                """, ct,
                ("name", name), ("namekey", PlayerNames.Key(name)), ("hash", tokenHash), ("at", now), ("key", (object?)matchKey ?? DBNull.Value));
            return id is null or DBNull ? null : new Player(Convert.ToInt64(id), name, now, matchKey);
        }
        catch (DbException e) when (NameKeys.IsNameTaken(e)) { throw new NameTakenException(name); }
    }

    /// <summary>Gives a player a new name; false when there is no such player.</summary>
    /// <exception cref="NameTakenException">another player's name has the same look-alike key</exception>
    public async Task<bool> RenamePlayerAsync(long id, string name, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        try
        {
            await using var cmd = Command(c, null, "UPDATE players SET name = @name, name_key = @key WHERE id = @id",
                ("name", name), ("key", PlayerNames.Key(name)), ("id", id));
            return await cmd.ExecuteNonQueryAsync(ct) == 1;
        }
        catch (DbException e) when (NameKeys.IsNameTaken(e)) { throw new NameTakenException(name); }
    }

    public Task<Player?> PlayerByTokenAsync(byte[] tokenHash, CancellationToken ct = default) =>
        OnePlayer("token_hash = @key", tokenHash, ct);

    public Task<Player?> PlayerAsync(long id, CancellationToken ct = default) => OnePlayer("id = @key", id, ct);

    private async Task<Player?> OnePlayer(string where, object key, CancellationToken ct)
    {
        await using var c = await open(ct);
        await using var cmd = Command(c, null, $"SELECT id, name, created_at, match_key FROM players WHERE {where}", ("key", key));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct)
            ? new Player(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.IsDBNull(3) ? null : (byte[])r.GetValue(3))
            : null;
    }

    public async Task<ScoreWrite> AddScoreAsync(NewScore s, IReadOnlyList<(Period Period, long Start)> periods, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        var id = await Scalar(c, tx,
            """
            INSERT INTO scores (player_id, board, score, stars, game_version, content_hash, submitted_at, match_number)
            VALUES (@player, @board, @score, @stars, @version, @hash, @at, @number)
            ON CONFLICT DO NOTHING RETURNING id
            """, ct,
            ("player", s.PlayerId), ("board", (int)s.Board), ("score", s.Score), ("stars", s.Stars),
            ("version", s.GameVersion), ("hash", s.ContentHash), ("at", s.SubmittedAt),
            ("number", (object?)s.MatchNumber ?? DBNull.Value));
        if (id is null or DBNull)
        {
            // Either the same match is stored already, or the player's number went to another match.
            await tx.RollbackAsync(ct);
            if (await ScoreWhere(c, "s.content_hash = @key", s.ContentHash, ct) is { } same) return new ScoreWrite(same, Duplicate: true);
            var taken = s.MatchNumber is { } n ? await ScoreByMatch(c, s.PlayerId, n, ct) : null;
            return taken is not null
                ? new ScoreWrite(taken, Duplicate: false, NumberTaken: true)
                : throw new InvalidOperationException("a score reported as stored could not be found");
        }
        var scoreId = Convert.ToInt64(id);
        await Exec(c, tx, "INSERT INTO replays (score_id, data) VALUES (@id, @data)", ct, ("id", scoreId), ("data", s.Replay));
        foreach (var (period, start) in periods)
        {
            // A later equal score keeps the earlier one's place.
            await Exec(c, tx,
                """
                INSERT INTO best (board, period, period_start, player_id, score, score_id, submitted_at)
                VALUES (@board, @period, @start, @player, @score, @id, @at)
                ON CONFLICT (board, period, period_start, player_id) DO UPDATE
                SET score = excluded.score, score_id = excluded.score_id, submitted_at = excluded.submitted_at
                WHERE excluded.score > best.score
                """, ct,
                ("board", (int)s.Board), ("period", (int)period), ("start", start), ("player", s.PlayerId),
                ("score", s.Score), ("id", scoreId), ("at", s.SubmittedAt));
        }
        await tx.CommitAsync(ct);
        var row = await ScoreWhere(c, "s.id = @key", scoreId, ct);
        return new ScoreWrite(row!, Duplicate: false);
    }

    public async Task<ScoreRow?> ScoreAsync(long id, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        return await ScoreWhere(c, "s.id = @key", id, ct);
    }

    public async Task<ScoreRow?> ScoreByContentAsync(byte[] contentHash, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        return await ScoreWhere(c, "s.content_hash = @key", contentHash, ct);
    }

    public async Task<ScoreRow?> ScoreByMatchAsync(long playerId, long matchNumber, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        return await ScoreByMatch(c, playerId, matchNumber, ct);
    }

    private static Task<ScoreRow?> ScoreByMatch(DbConnection c, long playerId, long matchNumber, CancellationToken ct) =>
        ScoreWhere(c, "s.player_id = @player AND s.match_number = @key", matchNumber, ct, ("player", playerId));

    private static async Task<ScoreRow?> ScoreWhere(DbConnection c, string where, object key, CancellationToken ct,
        params (string, object)[] more)
    {
        await using var cmd = Command(c, null,
            $"""
            SELECT s.id, s.player_id, p.name, s.board, s.score, s.stars, s.game_version, s.submitted_at
            FROM scores s JOIN players p ON p.id = s.player_id WHERE {where}
            """, [("key", key), .. more]);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new ScoreRow(r.GetInt64(0), r.GetInt64(1), r.GetString(2), (Board)Convert.ToInt32(r.GetValue(3)),
            r.GetInt64(4), Convert.ToInt32(r.GetValue(5)), r.GetString(6), r.GetInt64(7));
    }

    public async Task<byte[]?> ReplayAsync(long scoreId, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        return await Scalar(c, null, "SELECT data FROM replays WHERE score_id = @id", ct, ("id", (object)scoreId)) as byte[];
    }

    public async Task<IReadOnlyList<Ranked>> TopAsync(Board board, Period period, long start, int limit, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        return await Rows(c, $"SELECT {BoardColumns} WHERE {InBoard} ORDER BY b.score DESC, b.score_id LIMIT @limit", 1, 1, ct,
            ("board", (int)board), ("period", (int)period), ("start", start), ("limit", limit));
    }

    public async Task<Ranked?> RankAsync(Board board, Period period, long start, long playerId, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        return await Rank(c, board, period, start, playerId, ct);
    }

    private static async Task<Ranked?> Rank(DbConnection c, Board board, Period period, long start, long playerId, CancellationToken ct)
    {
        var mine = await Rows(c, $"SELECT {BoardColumns} WHERE {InBoard} AND b.player_id = @player", 0, 0, ct,
            ("board", (int)board), ("period", (int)period), ("start", start), ("player", playerId));
        if (mine.Count == 0) return null;
        var me = mine[0];
        var ahead = Convert.ToInt64(await Scalar(c, null, $"SELECT COUNT(*) FROM best b WHERE {InBoard} AND {Better}", ct,
            ("board", (int)board), ("period", (int)period), ("start", start), ("score", me.Score), ("id", me.ScoreId)));
        return me with { Rank = ahead + 1 };
    }

    public async Task<IReadOnlyList<Ranked>> AroundAsync(Board board, Period period, long start, long playerId, int radius, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        var me = await Rank(c, board, period, start, playerId, ct);
        if (me is null) return [];
        (string, object)[] args = [("board", (int)board), ("period", (int)period), ("start", start),
            ("score", me.Score), ("id", me.ScoreId), ("radius", radius)];
        var above = await Rows(c, $"SELECT {BoardColumns} WHERE {InBoard} AND {Better} ORDER BY b.score, b.score_id DESC LIMIT @radius",
            me.Rank - 1, -1, ct, args);
        var below = await Rows(c, $"SELECT {BoardColumns} WHERE {InBoard} AND {Worse} ORDER BY b.score DESC, b.score_id LIMIT @radius",
            me.Rank + 1, 1, ct, args);
        above.Reverse();
        return [.. above, me, .. below];
    }

    public async Task<long> ScoreCountAsync(CancellationToken ct = default)
    {
        await using var c = await open(ct);
        return Convert.ToInt64(await Scalar(c, null, "SELECT COUNT(*) FROM scores", ct, []));
    }

    public async Task<bool> PingAsync(CancellationToken ct = default)
    {
        try
        {
            await using var c = await open(ct);
            return Convert.ToInt32(await Scalar(c, null, "SELECT 1", ct, [])) == 1;
        }
        catch (DbException) { return false; }
    }

    /// <summary>Reads board lines; ranks count from <paramref name="firstRank"/> by <paramref name="step"/>.</summary>
    private static async Task<List<Ranked>> Rows(DbConnection c, string sql, long firstRank, int step, CancellationToken ct,
        params (string, object)[] args)
    {
        await using var cmd = Command(c, null, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<Ranked>();
        var rank = firstRank;
        while (await r.ReadAsync(ct))
        {
            list.Add(new Ranked(rank, r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4)));
            rank += step;
        }
        return list;
    }

    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private static async Task Exec(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    private static async Task<object?> Scalar(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteScalarAsync(ct);
    }

    public ValueTask DisposeAsync() => dispose?.Invoke() ?? ValueTask.CompletedTask;
}
