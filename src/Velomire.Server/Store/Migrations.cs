using System.Data.Common;

namespace Velomire.Server;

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
    ];

    /// <summary>Work a step needs beyond SQL, run in the step's transaction after its statements.</summary>
    public static IReadOnlyDictionary<int, Func<DbConnection, DbTransaction, CancellationToken, Task>> Code { get; } =
        new Dictionary<int, Func<DbConnection, DbTransaction, CancellationToken, Task>>
        {
            [4] = NameKeys.FillAsync,
        };

    public static int Latest => All[^1].Version;
}
