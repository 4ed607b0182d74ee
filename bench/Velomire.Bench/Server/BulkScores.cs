/*
 * Generates a large, repeatable leaderboard and loads it into a migrated PostgreSQL or SQLite
 * store. `Scores` yields the rows one at a time, and each fill method writes them while feeding
 * the same rows to a `Bests`, which keeps every player's best per day, week and all time. The best
 * and count tables are derived from that `Bests`, so they can be written only after the last score
 * has been added. Both fills use the same seeds and the same `now`, so they produce the same rows.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Velomire.Server;
using Velomire.Server.Store;

namespace Velomire.Bench;

/// <summary>
/// A board as play makes one, written straight into the server's tables: a few players play a great
/// deal and most a few times, scores have a long tail and many ties, spread over 30 days. Players,
/// scores, each player's bests and the rank counts are stored as the server itself keeps them
/// (PostgreSQL through binary COPY, SQLite in one transaction). No replays: reading a board never
/// touches them.
/// </summary>
public sealed class BulkScores(int players, int scores, DateTimeOffset now, int seed = 7)
{
    private const long DayMs = 86_400_000L;

    public int Players => players;

    public readonly record struct ScoreLine(long Id, long Player, short Board, long Score, long At);
    public readonly record struct BestLine(short Board, short Period, long Start, long Player, long Score, long ScoreId, long At);

    /// <summary>
    /// Integer division drops the time of day, leaving midnight UTC.
    /// </summary>
    private long Today => now.ToUnixTimeMilliseconds() / DayMs * DayMs;
    // Day numbers from here fit in six bits, so a best's key packs into one long.
    private long Base => Today - 40 * DayMs;

    /// <summary>The scores in id order, the same for the same seed.</summary>
    public IEnumerable<ScoreLine> Scores()
    {
        // A new generator for each enumeration is what makes the sequence repeat. Adding, removing
        // or reordering a draw below changes all the scores after it.
        var random = new Random(seed);
        var nowMs = now.ToUnixTimeMilliseconds();
        for (long id = 1; id <= scores; id++)
        {
            // Player k plays about k^-0.6 as often as the first: a few heavy players, most play once or twice.
            var player = 1 + (long)(players * Math.Pow(random.NextDouble(), 2.5));
            // With 1000 players a draw of 0.5 gives 0.5^2.5 = 0.177, so player 177: half of the
            // matches go to the first 177 players. The clamp covers a product that rounds up to
            // `players`, which would name a player without a row.
            if (player > players) player = players;
            var board = (short)random.Next(2);
            // A Pareto tail: a fifth of matches end at 0, the median near 4, one in 10 000 past 7 900.
            var score = (long)(5 * Math.Pow(1 - random.NextDouble(), -0.8)) - 5;
            // Later days a little busier, as a growing game's are; the newest last, as ids are given.
            var at = nowMs - (long)((1 - Math.Sqrt((double)id / scores)) * 30 * DayMs);
            // A quarter of the way through the ids the square root is 0.5, so the score is 15 days
            // old; the last id falls exactly on `now`. Times never run backwards as ids rise,
            // which the tie rule in `Bests` relies on.
            yield return new ScoreLine(id, player, board, score, Math.Min(at, nowMs));
        }
    }

    /// <summary>Each player's best per board and period, an earlier equal score winning, as the server keeps them.</summary>
    public sealed class Bests(long baseMs)
    {
        /// <summary>
        /// Keyed by player, board, period and day number packed together by `Keep` and unpacked by
        /// `Lines`; the two must change together.
        /// </summary>
        private readonly Dictionary<long, (long Score, long Id, long At)> _best = new(1 << 20);

        public int Count => _best.Count;

        /// <summary>
        /// Call this in id order: of equal scores the first one added is kept. Each score competes
        /// in three periods: 0 is its day, 1 its week, 2 all time.
        /// </summary>
        public void Add(ScoreLine s)
        {
            var day = s.At / DayMs * DayMs;
            // Goes back to Monday. `DayOfWeek` counts from Sunday = 0, so Monday gives (1 + 6) % 7
            // = 0 days back, Wednesday 2 and Sunday 6.
            var week = day - ((int)DateTimeOffset.FromUnixTimeMilliseconds(day).UtcDateTime.DayOfWeek + 6) % 7 * DayMs;
            // Scores go back at most 30 days from a base 40 days before today, so day numbers run
            // from 10 to 40 and a week's Monday is at least 4. Spreading scores over more days
            // must keep both within 0 to 63, or keys would collide.
            Keep(s, 0, (day - baseMs) / DayMs);
            Keep(s, 1, (week - baseMs) / DayMs);
            // All time has a single row per player and board, so its day number is fixed at 0.
            Keep(s, 2, 0);
        }

        private void Keep(ScoreLine s, int period, long dayIndex)
        {
            // Player 5, board 1, period 1, day 12 gives ((5 * 2 + 1) * 3 + 1) * 64 + 12 = 2188.
            // The multipliers are the number of boards, periods and day slots, so a third board or
            // fourth period needs new ones here and in `Lines`.
            var key = ((s.Player * 2 + s.Board) * 3 + period) * 64 + dayIndex;
            ref var b = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_best, key, out var had);
            // `had` matters for a first score of 0, which doesn't beat the default 0 and would
            // otherwise leave an entry with id 0. The strict comparison lets the earlier of two
            // equal scores stand.
            if (!had || s.Score > b.Score) b = (s.Score, s.Id, s.At);
        }

        public IEnumerable<BestLine> Lines()
        {
            foreach (var (key, (score, id, at)) in _best)
            {
                // Undoes the packing from the right: 2188 % 64 = 12, 2188 / 64 = 34, 34 % 3 =
                // period 1, 34 / 3 = 11, 11 % 2 = board 1, 11 / 2 = player 5.
                var dayIndex = key % 64;
                var period = (short)(key / 64 % 3);
                var board = (short)(key / 64 / 3 % 2);
                var player = key / 64 / 3 / 2;
                // All-time rows start at 0, not at the base day.
                var start = period == 2 ? 0 : baseMs + dayIndex * DayMs;
                yield return new BestLine(board, period, start, player, score, id, at);
            }
        }

        /// <summary>
        /// Counts how many players' bests share each exact score within a board and period. A
        /// missing key starts at 0 and is raised in place through the reference.
        /// </summary>
        public Dictionary<(short, short, long, long), long> ScoreCounts()
        {
            var counts = new Dictionary<(short, short, long, long), long>();
            foreach (var b in Lines())
                System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(counts, (b.Board, b.Period, b.Start, b.Score), out _)++;
            return counts;
        }

        /// <summary>
        /// Same tally with scores grouped by the server's own `RankCounts.Bucket`, so these rows
        /// follow its bucket limits.
        /// </summary>
        public Dictionary<(short, short, long, long), long> BucketCounts()
        {
            var counts = new Dictionary<(short, short, long, long), long>();
            foreach (var b in Lines())
                System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(counts, (b.Board, b.Period, b.Start, RankCounts.Bucket(b.Score)), out _)++;
            return counts;
        }

        /// <summary>
        /// Splits each group of equal scores by the block its score id falls in; summed over the
        /// blocks, the counts equal those of `ScoreCounts`.
        /// </summary>
        public Dictionary<(short, short, long, long, long), long> TieCounts()
        {
            var counts = new Dictionary<(short, short, long, long, long), long>();
            foreach (var b in Lines())
                System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(counts, (b.Board, b.Period, b.Start, b.Score, RankCounts.Block(b.ScoreId)), out _)++;
            return counts;
        }
    }

    /// <summary>
    /// Random bytes keep the rows distinct, which the unique constraint on `content_hash` needs.
    /// </summary>
    private byte[] Hash(Random r)
    {
        var h = new byte[32];
        r.NextBytes(h);
        return h;
    }

    /// <summary>Fills a PostgreSQL store the server has migrated: the secondary indexes are dropped and made again after the copy.</summary>
    public async Task<Bests> FillPostgresAsync(string connectionString)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        // Separate from the generator in `Scores`, so drawing hashes doesn't alter the scores.
        var hashes = new Random(seed + 1);
        // Allows an hour per command, as index builds and the final vacuum can far outlast the
        // default timeout on a big table.
        await using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { CommandTimeout = 3600 }.ToString());
        await c.OpenAsync();
        async Task Sql(string sql)
        {
            await using var cmd = new NpgsqlCommand(sql, c);
            await cmd.ExecuteNonQueryAsync();
        }
        // A bulk load: no foreign-key checks row by row, the indexes built once at the end.
        await Sql("SET session_replication_role = replica");
        await Sql("SET maintenance_work_mem = '1GB'");
        // There is no IF EXISTS, so a store lacking one of these names fails here, before any row
        // is copied. Whatever is dropped here must be made again below.
        await Sql("DROP INDEX best_rank; DROP INDEX scores_by_player; DROP INDEX scores_by_match; ALTER TABLE scores DROP CONSTRAINT scores_content_hash_key");
        await Sql("DROP INDEX bucket_counts_sum; DROP INDEX score_counts_sum; DROP INDEX tie_counts_sum");
        await Sql("ALTER TABLE best DROP CONSTRAINT best_pkey");

        await using (var w = await c.BeginBinaryImportAsync("COPY players (id, name, token_hash, created_at) FROM STDIN (FORMAT BINARY)"))
        {
            // Ids run from 1 to `players`, the range `Scores` draws from. With foreign-key checks
            // off, nothing else would catch a score whose player is missing.
            for (var p = 1; p <= players; p++)
            {
                await w.StartRowAsync();
                await w.WriteAsync((long)p, NpgsqlDbType.Bigint);
                await w.WriteAsync("bulk" + p, NpgsqlDbType.Text);
                await w.WriteAsync(Hash(hashes), NpgsqlDbType.Bytea);
                await w.WriteAsync(nowMs - 40 * DayMs, NpgsqlDbType.Bigint);
            }
            // Without this call, disposing the importer cancels the COPY and its rows are lost.
            await w.CompleteAsync();
        }

        var bests = new Bests(Base);
        await using (var w = await c.BeginBinaryImportAsync(
            "COPY scores (id, player_id, board, score, stars, game_version, content_hash, submitted_at) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var s in Scores())
            {
                await w.StartRowAsync();
                await w.WriteAsync(s.Id, NpgsqlDbType.Bigint);
                await w.WriteAsync(s.Player, NpgsqlDbType.Bigint);
                await w.WriteAsync(s.Board, NpgsqlDbType.Smallint);
                await w.WriteAsync(s.Score, NpgsqlDbType.Bigint);
                // Board 1 alone has stars, twice the score. The long tail can pass the integer
                // column's range, so the value is capped before the cast.
                await w.WriteAsync(s.Board == 1 ? (int)Math.Min(s.Score * 2, int.MaxValue) : 0, NpgsqlDbType.Integer);
                await w.WriteAsync("bulk", NpgsqlDbType.Text);
                await w.WriteAsync(Hash(hashes), NpgsqlDbType.Bytea);
                await w.WriteAsync(s.At, NpgsqlDbType.Bigint);
                // Tallied while streaming, so the scores are generated once and never held in
                // memory together.
                bests.Add(s);
            }
            await w.CompleteAsync();
        }

        await using (var w = await c.BeginBinaryImportAsync(
            "COPY best (board, period, period_start, player_id, score, score_id, submitted_at) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var b in bests.Lines())
            {
                await w.StartRowAsync();
                await w.WriteAsync(b.Board, NpgsqlDbType.Smallint);
                await w.WriteAsync(b.Period, NpgsqlDbType.Smallint);
                await w.WriteAsync(b.Start, NpgsqlDbType.Bigint);
                await w.WriteAsync(b.Player, NpgsqlDbType.Bigint);
                await w.WriteAsync(b.Score, NpgsqlDbType.Bigint);
                await w.WriteAsync(b.ScoreId, NpgsqlDbType.Bigint);
                await w.WriteAsync(b.At, NpgsqlDbType.Bigint);
            }
            await w.CompleteAsync();
        }
        // The counts: board and period as smallints, the rest bigints.
        await CopyCounts(c, "score_counts (board, period, period_start, score, n)",
            bests.ScoreCounts().Select(p => new long[] { p.Key.Item1, p.Key.Item2, p.Key.Item3, p.Key.Item4, p.Value }));
        // The tuple items must come in the order of the column list, since COPY matches values by
        // position.
        await CopyCounts(c, "bucket_counts (board, period, period_start, bucket, n)",
            bests.BucketCounts().Select(p => new long[] { p.Key.Item1, p.Key.Item2, p.Key.Item3, p.Key.Item4, p.Value }));
        await CopyCounts(c, "tie_counts (board, period, period_start, score, id_block, n)",
            bests.TieCounts().Select(p => new long[] { p.Key.Item1, p.Key.Item2, p.Key.Item3, p.Key.Item4, p.Key.Item5, p.Value }));

        // The same indexes the migrations made, under the same names.
        await Sql("ALTER TABLE best ADD CONSTRAINT best_pkey PRIMARY KEY (board, period, period_start, player_id)");
        // Equal scores rank by lower score id, the same earlier-first rule that `Keep` applies.
        await Sql("CREATE INDEX best_rank ON best (board, period, period_start, score DESC, score_id)");
        await Sql("CREATE INDEX scores_by_player ON scores (player_id, id)");
        // The copy doesn't write `match_number`, so this unique index builds only if the column's
        // default lets a player have many rows, as null does.
        await Sql("CREATE UNIQUE INDEX scores_by_match ON scores (player_id, match_number)");
        await Sql("CREATE INDEX bucket_counts_sum ON bucket_counts (board, period, period_start, bucket, n)");
        await Sql("CREATE INDEX score_counts_sum ON score_counts (board, period, period_start, score, n)");
        await Sql("CREATE INDEX tie_counts_sum ON tie_counts (board, period, period_start, score, id_block, n)");
        await Sql("ALTER TABLE scores ADD CONSTRAINT scores_content_hash_key UNIQUE (content_hash)");
        // Turns the foreign-key triggers back on for this session; rows already loaded are not
        // checked afterwards.
        await Sql("SET session_replication_role = DEFAULT");
        // Copied ids don't advance the sequence. Without this the next insert would be given an id
        // already taken; after it, the next is MAX + 1. The same holds for scores below.
        await Sql("SELECT setval(pg_get_serial_sequence('players', 'id'), (SELECT MAX(id) FROM players))");
        await Sql("SELECT setval(pg_get_serial_sequence('scores', 'id'), (SELECT MAX(id) FROM scores))");
        // As autovacuum leaves a settled table: statistics, and the visibility map index-only scans need.
        await Sql("VACUUM ANALYZE");
        return bests;
    }

    /// <summary>Fills a SQLite store the server has migrated, in one transaction of prepared inserts.</summary>
    public async Task<Bests> FillSqliteAsync(string file)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
        var hashes = new Random(seed + 1);
        await using var c = new SqliteConnection($"Data Source={file}");
        await c.OpenAsync();
        // One commit for the whole load avoids a disk sync per row, and a failure midway rolls
        // everything back.
        await using var tx = (SqliteTransaction)await c.BeginTransactionAsync();
        DbCommand Prepare(string sql, int count)
        {
            var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = sql;
            for (var i = 0; i < count; i++) cmd.Parameters.Add(new SqliteParameter("@" + i, null));
            cmd.Prepare();
            return cmd;
        }
        void Run(DbCommand cmd, params object[] values)
        {
            for (var i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i];
            cmd.ExecuteNonQuery();
        }
        using (var cmd = Prepare("INSERT INTO players (id, name, token_hash, created_at) VALUES (@0, @1, @2, @3)", 4))
            for (var p = 1; p <= players; p++) Run(cmd, (long)p, "bulk" + p, Hash(hashes), nowMs - 40 * DayMs);
        var bests = new Bests(Base);
        using (var cmd = Prepare("INSERT INTO scores (id, player_id, board, score, stars, game_version, content_hash, submitted_at) VALUES (@0, @1, @2, @3, @4, 'bulk', @5, @6)", 7))
            foreach (var s in Scores())
            {
                Run(cmd, s.Id, s.Player, (long)s.Board, s.Score, s.Board == 1 ? Math.Min(s.Score * 2, int.MaxValue) : 0L, Hash(hashes), s.At);
                bests.Add(s);
            }
        using (var cmd = Prepare("INSERT INTO best (board, period, period_start, player_id, score, score_id, submitted_at) VALUES (@0, @1, @2, @3, @4, @5, @6)", 7))
            foreach (var b in bests.Lines()) Run(cmd, (long)b.Board, (long)b.Period, b.Start, b.Player, b.Score, b.ScoreId, b.At);
        using (var cmd = Prepare("INSERT INTO score_counts (board, period, period_start, score, n) VALUES (@0, @1, @2, @3, @4)", 5))
            foreach (var ((board, period, start, score), n) in bests.ScoreCounts()) Run(cmd, (long)board, (long)period, start, score, n);
        using (var cmd = Prepare("INSERT INTO bucket_counts (board, period, period_start, bucket, n) VALUES (@0, @1, @2, @3, @4)", 5))
            foreach (var ((board, period, start, bucket), n) in bests.BucketCounts()) Run(cmd, (long)board, (long)period, start, bucket, n);
        using (var cmd = Prepare("INSERT INTO tie_counts (board, period, period_start, score, id_block, n) VALUES (@0, @1, @2, @3, @4, @5)", 6))
            foreach (var ((board, period, start, score, block), n) in bests.TieCounts()) Run(cmd, (long)board, (long)period, start, score, block, n);
        // Unlike the PostgreSQL load, the indexes stay in place and are updated with every insert.
        await tx.CommitAsync();
        await using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "ANALYZE";
            await cmd.ExecuteNonQueryAsync();
        }
        return bests;
    }

    /// <summary>
    /// Each array holds one row in the column order of `table`. Binary COPY doesn't convert types,
    /// so the first two values must go out as smallints and the rest as bigints; a table with
    /// another layout can't use this.
    /// </summary>
    private static async Task CopyCounts(NpgsqlConnection c, string table, IEnumerable<long[]> rows)
    {
        await using var w = await c.BeginBinaryImportAsync($"COPY {table} FROM STDIN (FORMAT BINARY)");
        foreach (var row in rows)
        {
            await w.StartRowAsync();
            for (var i = 0; i < row.Length; i++)
                if (i < 2) await w.WriteAsync((short)row[i], NpgsqlDbType.Smallint);
                else await w.WriteAsync(row[i], NpgsqlDbType.Bigint);
        }
        await w.CompleteAsync();
    }
}
