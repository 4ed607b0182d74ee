/*
 * Stores players, uploads, scores, replays and rank counts through plain ADO.NET, on connections
 * the given open function returns. MigrateAsync has to run first, because the other methods expect
 * the newest schema. An upload goes from KeepUploadAsync to ClaimAsync and ends in RankUploadAsync
 * or RefuseUploadAsync. AddScoreAsync and RankUploadAsync meet in AddScore, which inserts the
 * score and its replay, lets KeepBest update best, and gathers count changes for CountsCommand.
 * RankAsync, RanksAsync and AroundAsync sum those counts, so best and the three count tables must
 * change in the same transaction.
 */
using System.Data.Common;

namespace Velomire.Server.Store;

/// <summary>
/// The one implementation of the store, in SQL that SQLite and PostgreSQL both speak; the dialect
/// supplies column types and the migration lock. Every value goes in as a parameter.
/// </summary>
public sealed class SqlLeaderboardStore(SqlDialect dialect, Func<CancellationToken, ValueTask<DbConnection>> open,
    Func<ValueTask>? dispose = null) : ILeaderboardStore
{
    /// <summary>
    /// Rows and RanksAsync read these columns by position, so a change of order here has to be made
    /// in both. The aliases b and p must be defined by the statement that uses them.
    /// </summary>
    private const string BoardColumnsOnly = "b.player_id, p.name, b.score, b.score_id, b.submitted_at";
    private const string BoardColumns = BoardColumnsOnly + " FROM best b JOIN players p ON p.id = b.player_id";
    private const string InBoard = "b.board = @board AND b.period = @period AND b.period_start = @start";

    public SqlDialect Dialect => dialect;

    /// <summary>
    /// Runs every missing step in one transaction, so a failure in any of them leaves the store at
    /// the version it had. A store at version 4, for instance, runs steps 5 and 6 and gains two
    /// rows in schema_migrations.
    /// </summary>
    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await using var c = await open(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // Taken before the version is read: two processes starting together could otherwise both
        // see the old version and run the same steps. A dialect with no lock statement skips this.
        if (dialect.MigrationLock.Length > 0) await Exec(c, tx, dialect.MigrationLock, ct);
        await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)", ct);
        // An empty table gives 0, below every step's number, so a new store runs them all. Convert
        // accepts whichever integer type the provider returns.
        var current = Convert.ToInt32(await Scalar(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations", ct, []));
        // Thrown before any step runs; the transaction is disposed uncommitted, so the newer store
        // is left as it was.
        if (current > Migrations.Latest)
            throw new InvalidOperationException($"the store's schema is version {current}, newer than this server's {Migrations.Latest}");
        foreach (var (version, statements) in Migrations.All)
        {
            if (version <= current) continue;
            foreach (var sql in statements(dialect)) await Exec(c, tx, sql, ct);
            // Runs after the step's own SQL because it builds on it: step 4 adds the name_key
            // column, then NameKeys.FillAsync fills it and creates the unique index.
            if (Migrations.Code.TryGetValue(version, out var code)) await code(c, tx, ct);
            // Recorded in the same transaction as the step's changes, so a version is listed only
            // if its schema is really there.
            await Exec(c, tx, "INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @at)", ct,
                ("v", version), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Gives 0 when the migrations table exists but has no rows.
    /// </summary>
    public async Task<int> SchemaVersionAsync(CancellationToken ct = default)
    {
        await using var c = await open(ct);
        return Convert.ToInt32(await Scalar(c, null, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations", ct, []));
    }

    /// <returns>null when <paramref name="matchKey"/> is another player's already</returns>
    /// <exception cref="NameTakenException">another player's name has the same look-alike key</exception>
    public async Task<Player?> AddPlayerAsync(string name, byte[] tokenHash, long now, byte[]? matchKey = null, CancellationToken ct = default)
    {
        // Two kinds of conflict end differently here. A match key already in use is absorbed by ON
        // CONFLICT and gives no row, hence null; a look-alike name breaks the unique index on
        // name_key and is turned into NameTakenException. Other database errors, such as a token
        // hash already stored, pass through unchanged.
        await using var c = await open(ct);
        try
        {
            // A player without a match key is stored with NULL, and a unique index lets many NULLs
            // stand side by side, so such players never conflict on it.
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
            // A player may move to a name that looks like their own current one: the key then
            // belongs to the same row, and the unique index has nothing to object to.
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

    /// <summary>
    /// Stores a score outside the upload queue. When AddScore reports a conflict, the caller gets
    /// the row that stood in the way, marked as a duplicate or as a number taken, and nothing is
    /// written.
    /// </summary>
    public async Task<ScoreWrite> AddScoreAsync(NewScore s, IReadOnlyList<(Period Period, long Start)> periods, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        var scoreId = await AddScore(c, tx, s, periods, ct);
        if (scoreId is null)
        {
            var conflict = await Conflict(c, tx, s, ct);
            await tx.RollbackAsync(ct);
            return conflict;
        }
        await tx.CommitAsync(ct);
        // Read back through the join because the result carries the player's name, which NewScore
        // is not the source of here.
        var row = await ScoreWhere(c, "s.id = @key", scoreId.Value, ct);
        return new ScoreWrite(row!, Duplicate: false);
    }

    /// <summary>Why a score was not stored: the same match is stored already, or the player's number went to another match.</summary>
    private static async Task<ScoreWrite> Conflict(DbConnection c, DbTransaction tx, NewScore s, CancellationToken ct)
    {
        // The content hash is tried first. A match sent twice with the same number collides on
        // both unique indexes, and it must be reported as a duplicate, not as a number taken by
        // something else. The hash is unique over all players, so the row found may be another
        // player's.
        if (await ScoreWhere(c, "s.content_hash = @key", s.ContentHash, ct, tx) is { } same) return new ScoreWrite(same, Duplicate: true);
        // A score without a number cannot have collided on one, so it goes straight to the
        // exception when no content matches.
        var taken = s.MatchNumber is { } n ? await ScoreWhere(c, "s.player_id = @player AND s.match_number = @key", n, ct, tx, ("player", s.PlayerId)) : null;
        return taken is not null
            ? new ScoreWrite(taken, Duplicate: false, NumberTaken: true)
            : throw new InvalidOperationException("a score reported as stored could not be found");
    }

    /// <summary>Stores a score, its replay, the player's bests and the rank counts; null when the same match is stored already.</summary>
    /// <param name="counts">When given, the count changes are left to the caller (to send with its last statement) and added here.</param>
    private async Task<long?> AddScore(DbConnection c, DbTransaction tx, NewScore s, IReadOnlyList<(Period Period, long Start)> periods,
        CancellationToken ct, List<RankCounts.Change>? counts = null)
    {
        // ON CONFLICT names no column, so it covers both unique rules: the content hash and the
        // player's match number. A null result therefore means either of them, and Conflict finds
        // out which.
        var id = await Scalar(c, tx,
            """
            INSERT INTO scores (player_id, board, score, stars, game_version, content_hash, submitted_at, match_number)
            VALUES (@player, @board, @score, @stars, @version, @hash, @at, @number)
            ON CONFLICT DO NOTHING RETURNING id
            """, ct,
            ("player", s.PlayerId), ("board", (int)s.Board), ("score", s.Score), ("stars", s.Stars),
            ("version", s.GameVersion), ("hash", s.ContentHash), ("at", s.SubmittedAt),
            ("number", (object?)s.MatchNumber ?? DBNull.Value));
        if (id is null or DBNull) return null;
        var scoreId = Convert.ToInt64(id);
        // Must follow the score's insert, since replays.score_id refers to that row.
        await Exec(c, tx, "INSERT INTO replays (score_id, data) VALUES (@id, @data)", ct, ("id", scoreId), ("data", s.Replay));
        var changes = new List<RankCounts.Change>();
        // One score can be a new best in some periods and not in others, so each period is
        // compared by itself and adds zero, one or two count changes.
        foreach (var (period, start) in periods)
            await KeepBest(c, tx, s, scoreId, period, start, changes, ct);
        // RankUploadAsync passes a list and sends the changes with its final update. AddScoreAsync
        // passes none, so they are written here, and skipped when no best moved.
        if (counts is not null) counts.AddRange(changes);
        else if (changes.Count > 0)
        {
            await using var cmd = CountsCommand(c, tx, s.Board, changes, null);
            await cmd.ExecuteNonQueryAsync(ct);
        }
        return scoreId;
    }

    /// <summary>
    /// The count changes as one command, one trip to the store: the count rows are the hot ones every
    /// ranking writes, so they are taken last and held only until the commit. Rows are touched in the
    /// changes' one order (bucket, score, tie block), so two writers never wait on each other in a ring.
    /// </summary>
    /// <param name="first">A statement sent ahead of the counts in the same trip, with its arguments.</param>
    private static DbCommand CountsCommand(DbConnection c, DbTransaction tx, Board board, List<RankCounts.Change> changes,
        (string Sql, (string, object)[] Args)? first)
    {
        // Sorts the caller's list in place. Board is not part of the order because one command
        // deals with a single board.
        changes.Sort();
        var sql = new System.Text.StringBuilder();
        var args = new List<(string, object)> { ("board", (int)board) };
        // The statement sent first shares one parameter list with the counts, so its names must
        // differ from board and from the numbered ones below. RankUploadAsync uses score and id.
        if (first is { } f)
        {
            sql.Append(f.Sql).Append(";\n");
            args.AddRange(f.Args);
        }
        // Each change gets one numbered set of parameters, which the three loops below share. The
        // number is the only thing written into the SQL text; the values stay parameters.
        for (var i = 0; i < changes.Count; i++)
        {
            var ch = changes[i];
            args.AddRange([($"p{i}", (int)ch.Period), ($"s{i}", ch.Start), ($"b{i}", ch.Bucket), ($"v{i}", ch.Score), ($"k{i}", ch.Block), ($"d{i}", ch.Delta)]);
        }
        // An insert that meets an existing row adds the delta to it. A best going from 100 to 103
        // sends -1 and +1 to the same bucket, 57, which leaves it unchanged, while score_counts
        // loses one at 100 and gains one at 103.
        for (var i = 0; i < changes.Count; i++)
            sql.Append($"""
                INSERT INTO bucket_counts (board, period, period_start, bucket, n) VALUES (@board, @p{i}, @s{i}, @b{i}, @d{i})
                ON CONFLICT (board, period, period_start, bucket) DO UPDATE SET n = bucket_counts.n + excluded.n;

                """);
        // A separate pass, so all bucket rows are touched before the first score row. Merging the
        // loops would change the order in which rows are locked.
        for (var i = 0; i < changes.Count; i++)
            sql.Append($"""
                INSERT INTO score_counts (board, period, period_start, score, n) VALUES (@board, @p{i}, @s{i}, @v{i}, @d{i})
                ON CONFLICT (board, period, period_start, score) DO UPDATE SET n = score_counts.n + excluded.n;

                """);
        // A count that falls to 0 keeps its row, which adds nothing to a sum.
        for (var i = 0; i < changes.Count; i++)
            sql.Append($"""
                INSERT INTO tie_counts (board, period, period_start, score, id_block, n) VALUES (@board, @p{i}, @s{i}, @v{i}, @k{i}, @d{i})
                ON CONFLICT (board, period, period_start, score, id_block) DO UPDATE SET n = tie_counts.n + excluded.n;

                """);
        return Command(c, tx, sql.ToString(), [.. args]);
    }

    /// <summary>
    /// Created is true both for a new row and for a refused one that was opened again, since either
    /// has to be judged. It is false when the row already there stands as it was.
    /// </summary>
    public async Task<(KeptUpload Row, bool Created)> KeepUploadAsync(long playerId, long matchNumber, byte[] runKey, byte[] replay, long now,
        CancellationToken ct = default)
    {
        await using var c = await open(ct);
        // One statement decides all cases, so two uploads of the same number cannot both be new. A
        // waiting or ranked row fails the WHERE, as does a refused one with the same run key, and
        // then no id comes back. A reopened row keeps its id, and with it its place in
        // ClaimAsync's order.
        var id = await Scalar(c, null,
            """
            INSERT INTO submissions (player_id, match_number, run_key, replay, received_at, state, claimed_until, claims, status)
            VALUES (@player, @number, @run, @replay, @at, 0, 0, 0, 0)
            ON CONFLICT (player_id, match_number) DO UPDATE
            SET run_key = excluded.run_key, replay = excluded.replay, received_at = excluded.received_at, state = 0,
                claimed_until = 0, claims = 0, status = 0, reason = NULL, message = NULL
            WHERE submissions.state = 2 AND submissions.run_key <> excluded.run_key
            RETURNING id
            """, ct, ("player", playerId), ("number", matchNumber), ("run", runKey), ("replay", replay), ("at", now));
        // No id means the existing row was left alone, so it is read and returned with its present
        // state or verdict.
        if (id is null or DBNull)
            return (await UploadWhere(c, "player_id = @key AND match_number = @number", playerId, ct, ("number", matchNumber))
                ?? throw new InvalidOperationException("an upload reported as kept could not be found"), false);
        // Built from the arguments without another read: the statement has just set the row to
        // waiting, with status 0 and no reason or message.
        return (new KeptUpload(Convert.ToInt64(id), playerId, matchNumber, SubmissionState.Waiting, null, 0, null, null, now), true);
    }

    public async Task<KeptUpload?> UploadAsync(long id, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        return await UploadWhere(c, "id = @key", id, ct);
    }

    /// <summary>
    /// Both verdicts set replay to NULL, so a judged upload gives DBNull and an unknown id gives no
    /// value; the cast turns either into null.
    /// </summary>
    public async Task<byte[]?> WaitingReplayAsync(long id, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        return await Scalar(c, null, "SELECT replay FROM submissions WHERE id = @id", ct, ("id", (object)id)) as byte[];
    }

    /// <summary>
    /// The values are read by position, so the SELECT list and the constructor call must change
    /// together. The small integers go through Convert because the providers return them in
    /// different types. As with OnePlayer, the where text must be a fixed fragment.
    /// </summary>
    private static async Task<KeptUpload?> UploadWhere(DbConnection c, string where, object key, CancellationToken ct, params (string, object)[] more)
    {
        await using var cmd = Command(c, null,
            $"SELECT id, player_id, match_number, state, score_id, status, reason, message, received_at FROM submissions WHERE {where}",
            [("key", key), .. more]);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new KeptUpload(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), (SubmissionState)Convert.ToInt32(r.GetValue(3)),
            r.IsDBNull(4) ? null : r.GetInt64(4), Convert.ToInt32(r.GetValue(5)), r.IsDBNull(6) ? null : r.GetString(6),
            r.IsDBNull(7) ? null : r.GetString(7), r.GetInt64(8));
    }

    /// <summary>
    /// The state is written as a literal so that the partial indexes declared with WHERE state = 0
    /// can serve the count; a planner cannot match them to a parameter in general.
    /// </summary>
    public async Task<long> WaitingCountAsync(long? playerId, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        return playerId is { } p
            ? Convert.ToInt64(await Scalar(c, null, "SELECT COUNT(*) FROM submissions WHERE state = 0 AND player_id = @p", ct, ("p", p)))
            : Convert.ToInt64(await Scalar(c, null, "SELECT COUNT(*) FROM submissions WHERE state = 0", ct, []));
    }

    /// <summary>
    /// Choosing and claiming are one statement, so there is no gap in which another verifier could
    /// take the chosen row. A new upload has claimed_until 0 and is free at once. A claim held
    /// until 5000 still holds at 5000 and can be taken over from 5001. The claims column counts how
    /// often the row was handed out.
    /// </summary>
    public async Task<ClaimedUpload?> ClaimAsync(long now, long until, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        // Verifiers skip each other's rows rather than queue behind them.
        await using var cmd = Command(c, null,
            $"""
            UPDATE submissions SET claimed_until = @until, claims = claims + 1
            WHERE id = (SELECT id FROM submissions WHERE state = 0 AND claimed_until < @now ORDER BY id LIMIT 1{dialect.SkipLocked})
            RETURNING id, player_id, match_number, replay, received_at, claims
            """, ("now", now), ("until", until));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        // The replay is read without a null check because a waiting row has its file until a
        // verdict clears it.
        return new ClaimedUpload(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), (byte[])r.GetValue(3), r.GetInt64(4), Convert.ToInt32(r.GetValue(5)));
    }

    /// <summary>
    /// Gives the verdict, the score, the bests and the counts one commit, so no reader finds an
    /// upload marked as ranked without its score.
    /// </summary>
    public async Task<ScoreWrite?> RankUploadAsync(ClaimedUpload u, VerifiedScore score, IReadOnlyList<(Period Period, long Start)> periods,
        CancellationToken ct = default)
    {
        await using var c = await open(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // The first verdict stands: a verifier whose claim ran out and was taken over changes nothing.
        var state = await Scalar(c, tx, $"SELECT state FROM submissions WHERE id = @id{dialect.ForUpdate}", ct, ("id", u.Id));
        // Covers an upload that is gone as well as one already ranked or refused.
        if (state is null or DBNull || Convert.ToInt32(state) != (int)SubmissionState.Waiting)
        {
            await tx.RollbackAsync(ct);
            return null;
        }
        // The score is dated by when the upload was received, so a long wait for a verifier does
        // not change its submission time.
        var s = new NewScore(u.PlayerId, score.Board, score.Score, score.Stars, score.GameVersion, score.Identity, u.Replay, u.ReceivedAt, u.MatchNumber);
        // Filled by AddScore and sent at the end, which keeps the count rows locked for as short a
        // time as possible.
        var counts = new List<RankCounts.Change>();
        var added = await AddScore(c, tx, s, periods, ct, counts);
        if (added is null)
        {
            // Not this player's to rank (another's copy, a number taken): the verifier records the refusal.
            var conflict = await Conflict(c, tx, s, ct);
            // Only a copy of this player's own stored match goes on. Anything else is rolled back
            // with the upload still waiting, so that RefuseUploadAsync, which acts on waiting rows
            // only, can record the refusal.
            if (!conflict.Duplicate || conflict.Row.PlayerId != u.PlayerId)
            {
                await tx.RollbackAsync(ct);
                return conflict;
            }
            // The upload is tied to the score already stored. If that is score 70, the submission
            // gets score_id 70; no counts were gathered, so the last command holds just that
            // update.
            added = conflict.Row.Id;
        }
        // The replay now lives with the score; the counts go in the same trip, last.
        await using (var last = CountsCommand(c, tx, score.Board, counts,
            ("UPDATE submissions SET state = 1, score_id = @score, status = 200, replay = NULL WHERE id = @id", [("score", added.Value), ("id", u.Id)])))
            await last.ExecuteNonQueryAsync(ct);
        await tx.CommitAsync(ct);
        // Duplicate is false even when the player's own earlier score was used, because the upload
        // has been ranked either way.
        return new ScoreWrite((await ScoreWhere(c, "s.id = @key", added.Value, ct))!, Duplicate: false);
    }

    /// <summary>
    /// The condition on state lets the first verdict stand: a refusal arriving after another
    /// verdict changes no row and raises no error. The file is dropped, but the run key stays, and
    /// KeepUploadAsync compares it when the number is sent again.
    /// </summary>
    public async Task RefuseUploadAsync(long id, int status, string reason, string message, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        await Exec(c, null, "UPDATE submissions SET state = 2, status = @status, reason = @reason, message = @message, replay = NULL WHERE id = @id AND state = 0", ct,
            ("status", status), ("reason", reason), ("message", message), ("id", id));
    }

    /// <summary>Makes the score the player's best of the period if it beats the one there, noting what the counts lose and gain.</summary>
    private async Task KeepBest(DbConnection c, DbTransaction tx, NewScore s, long scoreId, Period period, long start,
        List<RankCounts.Change> changes, CancellationToken ct)
    {
        (string, object)[] key = [("board", (int)s.Board), ("period", (int)period), ("start", start), ("player", s.PlayerId)];
        // Names one row of best by its whole primary key; the key array above supplies the
        // matching parameters.
        const string Key = "board = @board AND period = @period AND period_start = @start AND player_id = @player";
        // Goes round again only when the insert below finds the place taken; each other path
        // returns.
        while (true)
        {
            // Where the dialect has a row lock, the old best is held until the commit, so two
            // scores of one player cannot both replace it and take the same old score off the
            // counts twice.
            await using (var cmd = Command(c, tx, $"SELECT score, score_id FROM best WHERE {Key}{dialect.ForUpdate}", key))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
            {
                if (await r.ReadAsync(ct))
                {
                    var (oldScore, oldId) = (r.GetInt64(0), r.GetInt64(1));
                    // Closed before the update, since a connection may refuse a second command
                    // while a reader is open. The values needed were copied first, and the second
                    // disposal at the end of the block does nothing.
                    await r.DisposeAsync();
                    // A later equal score keeps the earlier one's place.
                    if (s.Score <= oldScore) return;
                    await Exec(c, tx, $"UPDATE best SET score = @score, score_id = @id, submitted_at = @at WHERE {Key}", ct,
                        [.. key, ("score", s.Score), ("id", scoreId), ("at", s.SubmittedAt)]);
                    // The old best leaves the counts under its own score and id block, the new one
                    // enters under its own. Going from 100 with id 65535 to 150 with id 65536
                    // takes one from score 100, block 0, and adds one to score 150, block 1.
                    changes.Add(new(period, start, oldScore, RankCounts.Block(oldId), -1));
                    changes.Add(new(period, start, s.Score, RankCounts.Block(scoreId), +1));
                    return;
                }
            }
            // Reached when the player has no best in this period. There is no row to lock yet, so
            // the primary key settles which of two first scores gets in.
            var added = await Count(c, tx,
                """
                INSERT INTO best (board, period, period_start, player_id, score, score_id, submitted_at)
                VALUES (@board, @period, @start, @player, @score, @id, @at)
                ON CONFLICT (board, period, period_start, player_id) DO NOTHING
                """, ct, [.. key, ("score", s.Score), ("id", scoreId), ("at", s.SubmittedAt)]);
            if (added == 1)
            {
                // A first best replaces nothing, so there is only a gain to note.
                changes.Add(new(period, start, s.Score, RankCounts.Block(scoreId), +1));
                return;
            }
            // Another score of this player took the empty place first: compare with it.
        }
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

    /// <summary>
    /// Finds one row at most, because the player and match number are unique together; a score
    /// stored without a number is never matched.
    /// </summary>
    private static Task<ScoreRow?> ScoreByMatch(DbConnection c, long playerId, long matchNumber, CancellationToken ct) =>
        ScoreWhere(c, "s.player_id = @player AND s.match_number = @key", matchNumber, ct, null, ("player", playerId));

    /// <summary>
    /// Each caller searches by something unique, so only the first row is read. A caller inside a
    /// transaction must pass it: SQLite's provider refuses a command that lacks the connection's
    /// open transaction.
    /// </summary>
    private static async Task<ScoreRow?> ScoreWhere(DbConnection c, string where, object key, CancellationToken ct,
        DbTransaction? tx = null, params (string, object)[] more)
    {
        await using var cmd = Command(c, tx,
            $"""
            SELECT s.id, s.player_id, p.name, s.board, s.score, s.stars, s.game_version, s.submitted_at
            FROM scores s JOIN players p ON p.id = s.player_id WHERE {where}
            """, [("key", key), .. more]);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new ScoreRow(r.GetInt64(0), r.GetInt64(1), r.GetString(2), (Board)Convert.ToInt32(r.GetValue(3)),
            r.GetInt64(4), Convert.ToInt32(r.GetValue(5)), r.GetString(6), r.GetInt64(7));
    }

    /// <summary>
    /// Gives null when the score has no replay row.
    /// </summary>
    public async Task<byte[]?> ReplayAsync(long scoreId, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        return await Scalar(c, null, "SELECT data FROM replays WHERE score_id = @id", ct, ("id", (object)scoreId)) as byte[];
    }

    public async Task<IReadOnlyList<Ranked>> TopAsync(Board board, Period period, long start, int limit, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        // Ranks are counted while reading, from 1 in steps of 1, so the ORDER BY is what makes
        // them right. Equal scores get different ranks, the lower score id first.
        return await Rows(c, $"SELECT {BoardColumns} WHERE {InBoard} ORDER BY b.score DESC, b.score_id LIMIT @limit", 1, 1, ct,
            ("board", (int)board), ("period", (int)period), ("start", start), ("limit", limit));
    }

    public async Task<Ranked?> RankAsync(Board board, Period period, long start, long playerId, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        return await Rank(c, board, period, start, playerId, ct);
    }

    // The bests ahead of one: all of every higher bucket, the higher scores of its bucket, the
    // earlier id blocks of its own score, and the earlier ids of its own block. Sums of short index
    // ranges, however long the board. The bucket is worked out here, not in SQL, so the statement
    // stays cheap to plan. The suffix tells one board's parameters from another's.
    private static string Ahead(string i) =>
        $"""
        (SELECT COALESCE(SUM(x.n), 0) FROM bucket_counts x WHERE x.board = @board{i} AND x.period = @period{i} AND x.period_start = @start{i}
            AND x.bucket > @bucket{i})
        + (SELECT COALESCE(SUM(x.n), 0) FROM score_counts x WHERE x.board = @board{i} AND x.period = @period{i} AND x.period_start = @start{i}
            AND x.score > @score{i} AND x.score < @next{i})
        + (SELECT COALESCE(SUM(x.n), 0) FROM tie_counts x WHERE x.board = @board{i} AND x.period = @period{i} AND x.period_start = @start{i}
            AND x.score = @score{i} AND x.id_block < @block{i})
        + (SELECT COUNT(*) FROM best x WHERE x.board = @board{i} AND x.period = @period{i} AND x.period_start = @start{i}
            AND x.score = @score{i} AND x.score_id >= @from{i} AND x.score_id < @id{i})
        """;

    /// <summary>
    /// The parameter names must match those in Ahead for the same suffix. For score 100 with id
    /// 70000, the bucket is 57, the next bucket starts at 104, the block is 1 and its first id is
    /// 65536. Ahead then sums buckets above 57, scores 101 to 103, block 0 of score 100, and the
    /// bests at 100 with ids 65536 to 69999.
    /// </summary>
    private static (string, object)[] AheadArgs(string i, Board board, Period period, long start, Ranked me)
    {
        var bucket = RankCounts.Bucket(me.Score);
        var block = RankCounts.Block(me.ScoreId);
        return [($"board{i}", (int)board), ($"period{i}", (int)period), ($"start{i}", start), ($"bucket{i}", bucket),
            ($"next{i}", RankCounts.BucketStart(bucket + 1)), ($"score{i}", me.Score), ($"block{i}", block),
            ($"from{i}", block * RankCounts.IdBlock), ($"id{i}", me.ScoreId)];
    }

    private static async Task<Ranked?> Rank(DbConnection c, Board board, Period period, long start, long playerId, CancellationToken ct)
    {
        // First and step are 0 because one line read alone says nothing about its place; the rank
        // is set below.
        var mine = await Rows(c, $"SELECT {BoardColumns} WHERE {InBoard} AND b.player_id = @player", 0, 0, ct,
            ("board", (int)board), ("period", (int)period), ("start", start), ("player", playerId));
        if (mine.Count == 0) return null;
        var ahead = Convert.ToInt64(await Scalar(c, null, "SELECT " + Ahead(""), ct, AheadArgs("", board, period, start, mine[0])));
        // With nothing ahead the sum is 0 and the rank is 1.
        return mine[0] with { Rank = ahead + 1 };
    }

    public async Task<IReadOnlyList<Ranked?>> RanksAsync(long playerId, IReadOnlyList<(Board Board, Period Period, long Start)> boards,
        CancellationToken ct = default)
    {
        await using var c = await open(ct);
        // Two statements for a player page's every board and period: the player's lines, then what is ahead of each.
        var lines = new Ranked?[boards.Count];
        // Each SELECT carries its index in the list as part, because UNION ALL promises no order
        // and boards without a score give no row. That extra column moves the others one place to
        // the right, so they are read from position 1.
        await using (var cmd = Command(c, null,
            string.Join("\nUNION ALL ", boards.Select((_, i) =>
                $"SELECT {i} AS part, {BoardColumnsOnly} FROM best b JOIN players p ON p.id = b.player_id " +
                $"WHERE b.board = @board{i} AND b.period = @period{i} AND b.period_start = @start{i} AND b.player_id = @player")),
            [.. boards.SelectMany((b, i) => new (string, object)[] { ($"board{i}", (int)b.Board), ($"period{i}", (int)b.Period), ($"start{i}", b.Start) }),
                ("player", playerId)]))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct))
                lines[Convert.ToInt32(r.GetValue(0))] = new Ranked(0, r.GetInt64(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5));
        // Only boards with a line are asked about. With none there would be no SELECT to send, so
        // the method returns the nulls as they are.
        var found = Enumerable.Range(0, boards.Count).Where(i => lines[i] is not null).ToArray();
        if (found.Length == 0) return lines;
        // Keeps the original index as both part and parameter suffix: if only boards 0 and 3 have
        // lines, the parameters end in 0 and 3 and the results go back to those places.
        await using (var cmd = Command(c, null,
            string.Join("\nUNION ALL ", found.Select(i => $"SELECT {i} AS part, {Ahead(i.ToString(System.Globalization.CultureInfo.InvariantCulture))}")),
            [.. found.SelectMany(i => AheadArgs(i.ToString(System.Globalization.CultureInfo.InvariantCulture), boards[i].Board, boards[i].Period, boards[i].Start, lines[i]!))]))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct))
            {
                var i = Convert.ToInt32(r.GetValue(0));
                // Replaces the 0 set as a placeholder when the line was read.
                lines[i] = lines[i]! with { Rank = Convert.ToInt64(r.GetValue(1)) + 1 };
            }
        return lines;
    }

    /// <summary>
    /// Gives the player's line with up to radius neighbours on each side, in board order. Near the
    /// top or bottom a side is shorter, and a player without a score gets an empty list.
    /// </summary>
    public async Task<IReadOnlyList<Ranked>> AroundAsync(Board board, Period period, long start, long playerId, int radius, CancellationToken ct = default)
    {
        await using var c = await open(ct);
        var me = await Rank(c, board, period, start, playerId, ct);
        if (me is null) return [];
        // One statement of four index ranges: the equal scores on either side, then the next scores
        // on either side; each keeps the ones nearest, and the board's order is put back here.
        string Side(string where, string order) =>
            $"SELECT * FROM (SELECT {BoardColumns} WHERE {InBoard} AND {where} ORDER BY {order} LIMIT @radius) AS n";
        // Each range has its own order and limit, hence the inner SELECT. The equal scores alone
        // may not fill a side, so the next scores are fetched as well: up to twice the radius per
        // side, trimmed below. The player's own row fits none of the four conditions.
        var near = await Rows(c,
            $"""
            {Side("b.score = @score AND b.score_id < @id", "b.score_id DESC")}
            UNION ALL {Side("b.score > @score", "b.score, b.score_id DESC")}
            UNION ALL {Side("b.score = @score AND b.score_id > @id", "b.score_id")}
            UNION ALL {Side("b.score < @score", "b.score DESC, b.score_id")}
            """, 0, 0, ct,
            ("board", (int)board), ("period", (int)period), ("start", start), ("score", me.Score), ("id", me.ScoreId), ("radius", radius));
        // The board's order in code: higher score first, then lower id. It must agree with the
        // ORDER BY in TopAsync.
        bool Before(Ranked r) => r.Score > me.Score || (r.Score == me.Score && r.ScoreId < me.ScoreId);
        // Sorted nearest first, so that Take drops the farthest and the ranks count down from the
        // player's. For rank 10 and radius 2 the lines get 9 and 8, and Reverse puts them as 8, 9.
        var above = near.Where(Before).OrderBy(r => r.Score).ThenByDescending(r => r.ScoreId).Take(radius)
            .Select((r, i) => r with { Rank = me.Rank - 1 - i }).Reverse();
        // Already in board order, so the ranks simply count up: 11 and 12 in the same example.
        var below = near.Where(r => !Before(r)).OrderByDescending(r => r.Score).ThenBy(r => r.ScoreId).Take(radius)
            .Select((r, i) => r with { Rank = me.Rank + 1 + i });
        return [.. above, me, .. below];
    }

    public async Task<long> ScoreCountAsync(CancellationToken ct = default)
    {
        await using var c = await open(ct);
        return Convert.ToInt64(await Scalar(c, null, "SELECT COUNT(*) FROM scores", ct, []));
    }

    /// <summary>
    /// The connection is opened inside the try, so a store that cannot be reached gives false as
    /// well as one that fails the query. Exceptions that are not database errors, such as a
    /// cancellation, still reach the caller.
    /// </summary>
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
        // The statement must select the columns in the order of BoardColumnsOnly, with nothing
        // before them.
        await using var cmd = Command(c, null, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<Ranked>();
        var rank = firstRank;
        while (await r.ReadAsync(ct))
        {
            list.Add(new Ranked(rank, r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4)));
            // With step 0 every line keeps firstRank, for callers that work out the ranks
            // afterwards.
            rank += step;
        }
        return list;
    }

    /// <summary>
    /// Names are given without the @, which is added here. An optional value has to arrive as
    /// DBNull.Value, as the callers with nullable fields do. The caller owns the command and
    /// disposes it.
    /// </summary>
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

    /// <summary>
    /// Returns the number of rows changed, which is how KeepBest tells an insert that happened from
    /// one that gave way.
    /// </summary>
    private static async Task<int> Count(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    private static async Task Exec(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Gives null when no row came back and may give DBNull for a NULL column, so callers that
    /// expect either test for both.
    /// </summary>
    private static async Task<object?> Scalar(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteScalarAsync(ct);
    }

    /// <summary>
    /// Each method disposes the connection it opened, so all that is left to release is whatever
    /// the creator handed in; without a callback this completes at once.
    /// </summary>
    public ValueTask DisposeAsync() => dispose?.Invoke() ?? ValueTask.CompletedTask;
}
