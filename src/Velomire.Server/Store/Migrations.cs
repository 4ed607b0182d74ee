using System.Collections.Frozen;
using System.Data.Common;

namespace Velomire.Server.Store;

/// <summary>
/// The schema, one numbered step at a time. A step is never edited once released: a change is a
/// new step, so every store, old or new, ends at the same schema.
/// </summary>
public static class Migrations
{
    public static IReadOnlyList<(int Version, Func<SqlDialect, string[]> Statements)> All { get; } =
    [
        (1, d =>
        [
            $"""
            CREATE TABLE players (
                id {d.IdColumn},
                name TEXT NOT NULL,
                token_hash {d.Blob} NOT NULL UNIQUE,
                created_at BIGINT NOT NULL)
            """,
            $"""
            CREATE TABLE scores (
                id {d.IdColumn},
                player_id BIGINT NOT NULL REFERENCES players(id),
                board SMALLINT NOT NULL,
                score BIGINT NOT NULL,
                stars INTEGER NOT NULL,
                game_version TEXT NOT NULL,
                content_hash {d.Blob} NOT NULL UNIQUE,
                submitted_at BIGINT NOT NULL)
            """,
            $"""
            CREATE TABLE replays (
                score_id BIGINT PRIMARY KEY REFERENCES scores(id),
                data {d.Blob} NOT NULL)
            """,
            // Each player's best per board and period, kept at submission so a board is one index range.
            """
            CREATE TABLE best (
                board SMALLINT NOT NULL,
                period SMALLINT NOT NULL,
                period_start BIGINT NOT NULL,
                player_id BIGINT NOT NULL REFERENCES players(id),
                score BIGINT NOT NULL,
                score_id BIGINT NOT NULL REFERENCES scores(id),
                submitted_at BIGINT NOT NULL,
                PRIMARY KEY (board, period, period_start, player_id))
            """,
            "CREATE INDEX best_rank ON best (board, period, period_start, score DESC, score_id)",
        ]),
        (2, _ =>
        [
            // A player's page lists their latest scores.
            "CREATE INDEX scores_by_player ON scores (player_id, id)",
        ]),
        (3, d =>
        [
            // The key a player's match seeds are derived from: one player per key.
            $"ALTER TABLE players ADD COLUMN match_key {d.Blob}",
            "CREATE UNIQUE INDEX players_by_key ON players (match_key)",
            // Each of a player's numbered matches ranks once; older rows have no number.
            "ALTER TABLE scores ADD COLUMN match_number BIGINT",
            "CREATE UNIQUE INDEX scores_by_match ON scores (player_id, match_number)",
        ]),
        // Names are unique by their look-alike key; the key of each existing name is filled in by Code[4].
        (4, _ => ["ALTER TABLE players ADD COLUMN name_key TEXT"]),
        (5, _ =>
        [
            // How many bests hold each score bucket, each score, and each block of score ids within a
            // score, kept with the bests: a rank is a sum over the higher buckets, the higher scores
            // of its bucket and the earlier blocks of its own score, plus at most one block of its
            // ties, however long the board.
            """
            CREATE TABLE bucket_counts (
                board SMALLINT NOT NULL,
                period SMALLINT NOT NULL,
                period_start BIGINT NOT NULL,
                bucket BIGINT NOT NULL,
                n BIGINT NOT NULL,
                PRIMARY KEY (board, period, period_start, bucket))
            """,
            """
            CREATE TABLE score_counts (
                board SMALLINT NOT NULL,
                period SMALLINT NOT NULL,
                period_start BIGINT NOT NULL,
                score BIGINT NOT NULL,
                n BIGINT NOT NULL,
                PRIMARY KEY (board, period, period_start, score))
            """,
            """
            CREATE TABLE tie_counts (
                board SMALLINT NOT NULL,
                period SMALLINT NOT NULL,
                period_start BIGINT NOT NULL,
                score BIGINT NOT NULL,
                id_block BIGINT NOT NULL,
                n BIGINT NOT NULL,
                PRIMARY KEY (board, period, period_start, score, id_block))
            """,
            // The counts read with the keys, so a sum is read from the index alone.
            "CREATE INDEX bucket_counts_sum ON bucket_counts (board, period, period_start, bucket, n)",
            "CREATE INDEX score_counts_sum ON score_counts (board, period, period_start, score, n)",
            "CREATE INDEX tie_counts_sum ON tie_counts (board, period, period_start, score, id_block, n)",
            """
            INSERT INTO score_counts (board, period, period_start, score, n)
            SELECT board, period, period_start, score, COUNT(*) FROM best GROUP BY board, period, period_start, score
            """,
            $"""
            INSERT INTO bucket_counts (board, period, period_start, bucket, n)
            SELECT board, period, period_start, {RankCounts.BucketSql("score")}, COUNT(*) FROM best
            GROUP BY board, period, period_start, {RankCounts.BucketSql("score")}
            """,
            $"""
            INSERT INTO tie_counts (board, period, period_start, score, id_block, n)
            SELECT board, period, period_start, score, score_id / {RankCounts.IdBlock}, COUNT(*) FROM best
            GROUP BY board, period, period_start, score, score_id / {RankCounts.IdBlock}
            """,
        ]),
        (6, d =>
        [
            // An upload is kept here from the moment it is answered until a verifier has judged it;
            // a claim that runs out (its verifier gone) lets another verifier take it.
            $"""
            CREATE TABLE submissions (
                id {d.IdColumn},
                player_id BIGINT NOT NULL REFERENCES players(id),
                match_number BIGINT NOT NULL,
                run_key {d.Blob} NOT NULL,
                replay {d.Blob},
                received_at BIGINT NOT NULL,
                state SMALLINT NOT NULL,
                claimed_until BIGINT NOT NULL,
                claims INTEGER NOT NULL,
                score_id BIGINT REFERENCES scores(id),
                status SMALLINT NOT NULL,
                reason TEXT,
                message TEXT)
            """,
            // A player's numbered match is one upload, whatever becomes of it.
            "CREATE UNIQUE INDEX submissions_by_match ON submissions (player_id, match_number)",
            "CREATE INDEX submissions_waiting ON submissions (id) WHERE state = 0",
            "CREATE INDEX submissions_waiting_by_player ON submissions (player_id) WHERE state = 0",
        ]),
    ];

    /// <summary>Work a step needs beyond SQL, run in the step's transaction after its statements.</summary>
    public static readonly FrozenDictionary<int, Func<DbConnection, DbTransaction, CancellationToken, Task>> Code =
        new Dictionary<int, Func<DbConnection, DbTransaction, CancellationToken, Task>>
        {
            [4] = NameKeys.FillAsync,
        }.ToFrozenDictionary();

    public static int Latest => All[^1].Version;
}
