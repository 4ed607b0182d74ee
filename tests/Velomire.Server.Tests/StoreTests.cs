/*
 * Runs the leaderboard store against real databases, each theory once for every kind that
 * StoreScope offers. Open makes a scratch scope and a migrated store, Player and Add fill it, and
 * the tests read it back through the store's own queries. OpenRaw and Exec go past the store with
 * plain SQL, where a test has to recreate an old schema or move the id counter. A test disposes of
 * the store before the scope it lives in.
 */
using System.Security.Cryptography;

namespace Velomire.Server.Tests;

/// <summary>The store on SQLite and, where CI started one, on PostgreSQL: the same cases for both.</summary>
public sealed class StoreTests
{
    /// <summary>
    /// Noon leaves room on both sides: the minutes that tests add stay within the same day. Its
    /// week starts on Monday the 21st.
    /// </summary>
    private static readonly DateTimeOffset Wednesday = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    public static TheoryData<string> Kinds => StoreScope.Kinds();

    /// <summary>
    /// The caller owns both results and declares the scope first: await using disposes in reverse
    /// order, so the store is closed before its database or folder goes.
    /// </summary>
    private static async Task<(StoreScope Scope, SqlLeaderboardStore Store)> Open(string kind)
    {
        var scope = await StoreScope.CreateAsync(kind);
        var store = StoreFactory.Create(scope.Settings);
        await store.MigrateAsync();
        return (scope, store);
    }

    /// <summary>
    /// The boards one score counts on. All time has no beginning, so its start is 0. Reads must
    /// pass the same start as the write did, or they look at a different board.
    /// </summary>
    private static (Period, long)[] Periods(DateTimeOffset at) =>
        [(Period.Day, BoardNames.PeriodStart(Period.Day, at)), (Period.Week, BoardNames.PeriodStart(Period.Week, at)), (Period.All, 0)];

    /// <summary>
    /// Random replay bytes make each call a new score. The store knows a duplicate by the replay's
    /// hash, so a test that wants one passes the same bytes twice.
    /// </summary>
    private static Task<ScoreWrite> Add(ILeaderboardStore store, Player p, long score, DateTimeOffset at, Board board = Board.Classic, byte[]? replay = null)
    {
        replay ??= RandomNumberGenerator.GetBytes(32);
        return store.AddScoreAsync(new NewScore(p.Id, board, score, 0, "test", SHA256.HashData(replay), replay,
            at.ToUnixTimeMilliseconds()), Periods(at));
    }

    /// <summary>
    /// No match key is given here. AddPlayerAsync returns null for a key already in use and throws
    /// for a name already taken, so names must differ within a test.
    /// </summary>
    private static async Task<Player> Player(ILeaderboardStore store, string name) =>
        (await store.AddPlayerAsync(name, RandomNumberGenerator.GetBytes(32), Wednesday.ToUnixTimeMilliseconds()))!;

    [Theory, MemberData(nameof(Kinds))]
    public async Task Migrating_again_or_from_several_stores_at_once_leaves_one_schema(string kind)
    {
        var (scope, store) = await Open(kind);
        await using var _ = scope;
        await using var __ = store;
        // Two more stores on the same file or database migrate together, as server processes starting at once do.
        await using var second = StoreFactory.Create(scope.Settings);
        await using var third = StoreFactory.Create(scope.Settings);
        // Open has already migrated the first store, so this covers a repeated migration and three
        // running at once.
        await Task.WhenAll(second.MigrateAsync(), third.MigrateAsync(), store.MigrateAsync());
        Assert.Equal(Migrations.Latest, await store.SchemaVersionAsync());
        var p = await Player(store, "Ana");
        // Written through one store and counted through another, which shows that all three work
        // on the same data.
        await Add(second, p, 5, Wednesday);
        Assert.Equal(1, await third.ScoreCountAsync());
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_store_of_an_older_schema_is_brought_up_to_date_with_its_rows(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        // A store as the first release left it: schema 1 and a score in it.
        await using (var first = StoreFactory.Create(scope.Settings))
        {
            // The old schema is made by migrating fully and then undoing the later steps by hand.
            // Indexes are dropped before the columns they use, since SQLite refuses to drop an
            // indexed column. Deleting the version rows above 1 makes the store take itself for
            // schema 1. A new migration that changes the schema may need its undoing added to this
            // list.
            await first.MigrateAsync();
            await using var c = await OpenRaw(scope.Settings);
            foreach (var sql in new[]
                     {
                         "DROP INDEX players_name_key", "ALTER TABLE players DROP COLUMN name_key",
                         "DROP INDEX scores_by_player", "DROP INDEX players_by_key", "DROP INDEX scores_by_match",
                         "ALTER TABLE players DROP COLUMN match_key", "ALTER TABLE scores DROP COLUMN match_number",
                         "DROP TABLE score_counts", "DROP TABLE tie_counts", "DROP TABLE bucket_counts", "DROP TABLE submissions",
                         "DELETE FROM schema_migrations WHERE version > 1",
                     })
            {
                await using var cmd = c.CreateCommand();
                cmd.CommandText = sql;
                await cmd.ExecuteNonQueryAsync();
            }
            Assert.Equal(1, await first.SchemaVersionAsync());
            // As the first release stored them: no counts kept beside the bests.
            foreach (var (name, score) in new[] { ("Ana", 7L), ("Ben", 9L), ("Cid", 7L), ("Dee", 1500L), ("Eve", 1400L), ("Fay", 1535L) })
            {
                // Only the hash goes in as a parameter, because it is binary; names and scores are
                // literals from the list above.
                await Exec(c, $"INSERT INTO players (name, token_hash, created_at) VALUES ('{name}', @hash, 1)", RandomNumberGenerator.GetBytes(32));
                await using var id = c.CreateCommand();
                id.CommandText = $"SELECT id FROM players WHERE name = '{name}'";
                var p = new { Id = Convert.ToInt64(await id.ExecuteScalarAsync()) };
                await Exec(c, $"INSERT INTO scores (player_id, board, score, stars, game_version, content_hash, submitted_at) VALUES ({p.Id}, 0, {score}, 0, 'old', @hash, 1)", RandomNumberGenerator.GetBytes(32));
                // Board 0, period 2 and start 0 are what the store reads below as Classic, All and
                // 0. Each row has the same time, so Ana and Cid with 7 points are told apart by
                // score id alone.
                await Exec(c, $"INSERT INTO best (board, period, period_start, player_id, score, score_id, submitted_at) SELECT 0, 2, 0, player_id, score, id, 1 FROM scores WHERE player_id = {p.Id}");
            }
        }
        await using var store = StoreFactory.Create(scope.Settings);
        // Migrating has to rebuild from the old rows what was dropped: the counts from the bests,
        // and the name key from the name, so that "ANA" still collides with "Ana".
        await store.MigrateAsync();
        Assert.Equal(Migrations.Latest, await store.SchemaVersionAsync());
        var top = await store.TopAsync(Board.Classic, Period.All, 0, 10);
        Assert.Equal([1535L, 1500, 1400, 9, 7, 7], top.Select(r => r.Score));
        // The counts the ranks are summed from were made from the rows already there (1500 and 1535 share a bucket).
        foreach (var line in top) Assert.Equal(line.Rank, (await store.RankAsync(Board.Classic, Period.All, 0, line.PlayerId))!.Rank);
        // The name kept its claim.
        await Assert.ThrowsAsync<NameTakenException>(() => Player(store, "ANA"));
    }

    private static async Task Exec(System.Data.Common.DbConnection c, string sql, byte[]? hash = null)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        if (hash is not null)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@hash";
            p.Value = hash;
            cmd.Parameters.Add(p);
        }
        await cmd.ExecuteNonQueryAsync();
    }

    private static async Task<System.Data.Common.DbConnection> OpenRaw(ServerSettings settings)
    {
        // A connection string means PostgreSQL, otherwise the SQLite file in the data folder. This
        // connection stands beside the store's own, and the caller disposes of it.
        System.Data.Common.DbConnection c = settings.Database is { } cs
            ? new Npgsql.NpgsqlConnection(cs)
            : new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(settings.DataDir, StoreFactory.SqliteFileName)}");
        await c.OpenAsync();
        return c;
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_board_holds_each_players_best_and_an_equal_score_ranks_after_the_earlier_one(string kind)
    {
        var (scope, store) = await Open(kind);
        await using var _ = scope;
        await using var __ = store;
        var ana = await Player(store, "Ana");
        var ben = await Player(store, "Ben");
        var cid = await Player(store, "Cid");
        await Add(store, ana, 30, Wednesday);
        await Add(store, ben, 40, Wednesday.AddMinutes(1));
        await Add(store, ana, 12, Wednesday.AddMinutes(2));     // not her best: changes nothing
        await Add(store, cid, 40, Wednesday.AddMinutes(3));     // ties Ben, later
        await Add(store, ben, 40, Wednesday.AddMinutes(4));     // Ben's equal score keeps his earlier one
        await Add(store, ana, 99, Wednesday.AddMinutes(5), Board.Arcade); // other board

        var top = await store.TopAsync(Board.Classic, Period.All, 0, 10);
        // Ben and Cid both have 40 but do not share a rank: Ben reached it at minute 1 and is
        // first, Cid at minute 3 and is second.
        Assert.Equal([("Ben", 40L, 1L), ("Cid", 40L, 2L), ("Ana", 30L, 3L)], top.Select(r => (r.Name, r.Score, r.Rank)));
        Assert.Equal(2, (await store.TopAsync(Board.Classic, Period.All, 0, 2)).Count);
        Assert.Equal(3, (await store.RankAsync(Board.Classic, Period.All, 0, ana.Id))!.Rank);
        Assert.Equal(1, (await store.RankAsync(Board.Arcade, Period.All, 0, ana.Id))!.Rank);
        // No score on a board gives null, not a last place.
        Assert.Null(await store.RankAsync(Board.Arcade, Period.All, 0, ben.Id));
        // All six additions are stored as scores, although the boards show only each player's
        // best.
        Assert.Equal(6, await store.ScoreCountAsync());
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Day_and_week_boards_hold_only_their_own_periods_scores(string kind)
    {
        var (scope, store) = await Open(kind);
        await using var _ = scope;
        await using var __ = store;
        var ana = await Player(store, "Ana");
        var ben = await Player(store, "Ben");
        // Outside both the day and the week of Wednesday, so this score may appear only on the
        // all-time board.
        var lastWeek = Wednesday.AddDays(-7);
        var monday = new DateTimeOffset(2026, 12, 21, 0, 0, 0, TimeSpan.Zero);
        await Add(store, ana, 100, lastWeek);
        await Add(store, ben, 50, monday);          // first moment of this week
        await Add(store, ana, 20, Wednesday);       // today, below her all-time best

        long Start(Period p) => BoardNames.PeriodStart(p, Wednesday);
        // Fixes the week's start at Monday 00:00 UTC. Ben's score falls on that very moment, so
        // the boundary belongs to the new week.
        Assert.Equal(monday.ToUnixTimeMilliseconds(), Start(Period.Week));
        // Bests are kept per period: Ana's 20 stands on today's board although her all-time best
        // is 100.
        Assert.Equal([("Ana", 20L)], (await store.TopAsync(Board.Classic, Period.Day, Start(Period.Day), 10)).Select(r => (r.Name, r.Score)));
        Assert.Equal([("Ben", 50L), ("Ana", 20L)], (await store.TopAsync(Board.Classic, Period.Week, Start(Period.Week), 10)).Select(r => (r.Name, r.Score)));
        Assert.Equal([("Ana", 100L), ("Ben", 50L)], (await store.TopAsync(Board.Classic, Period.All, 0, 10)).Select(r => (r.Name, r.Score)));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Around_a_player_lists_the_neighbours_with_their_ranks(string kind)
    {
        var (scope, store) = await Open(kind);
        await using var _ = scope;
        await using var __ = store;
        var players = new List<Player>();
        for (var i = 0; i < 12; i++)
        {
            var p = await Player(store, "P" + i);
            players.Add(p);
            await Add(store, p, 100 - i, Wednesday.AddSeconds(i));
        }
        // Scores fall from 100 to 89, so player i has rank i + 1. P6 has rank 7, and two
        // neighbours on each side give ranks 5 to 9.
        var around = await store.AroundAsync(Board.Classic, Period.All, 0, players[6].Id, 2);
        Assert.Equal([(5L, "P4"), (6L, "P5"), (7L, "P6"), (8L, "P7"), (9L, "P8")], around.Select(r => (r.Rank, r.Name)));
        var first = await store.AroundAsync(Board.Classic, Period.All, 0, players[0].Id, 2);
        // At either end the window is cut and not shifted: the leader gets three lines, not five.
        Assert.Equal([1L, 2L, 3L], first.Select(r => r.Rank));
        var last = await store.AroundAsync(Board.Classic, Period.All, 0, players[11].Id, 2);
        Assert.Equal([10L, 11L, 12L], last.Select(r => r.Rank));
        var stranger = await Player(store, "Nobody");
        Assert.Empty(await store.AroundAsync(Board.Classic, Period.All, 0, stranger.Id, 2));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Ranks_and_neighbours_from_the_counts_match_the_board_in_order(string kind)
    {
        var (scope, store) = await Open(kind);
        await using var _ = scope;
        await using var __ = store;
        await using var raw = await OpenRaw(scope.Settings);
        // The fixed seed gives the same scores on each run, so a failure can be repeated.
        var random = new Random(11);
        var players = new List<Player>();
        for (var i = 0; i < 40; i++) players.Add(await Player(store, "P" + i));
        // Few distinct scores, so most are ties; the ids jump now and then so the ties fall in several
        // id blocks; players improve, repeat and fall back, and two days make two day boards.
        for (var i = 0; i < 160; i++)
        {
            if (random.Next(6) == 0)
            {
                // Puts the id counter 0 to 2 below a multiple of IdBlock, or right on it, so the
                // next ids fall close to a block border. Both statements set the last id used, so
                // the next score gets next + 1. As i grows, each jump aims at a later block.
                var next = (i + 1) * RankCounts.IdBlock - random.Next(3);
                await Exec(raw, scope.Settings.Database is null
                    ? $"UPDATE sqlite_sequence SET seq = {next} WHERE name = 'scores'"
                    : $"SELECT setval(pg_get_serial_sequence('scores', 'id'), {next})");
            }
            // The first 80 scores fall on Tuesday and the rest on Wednesday. Time rises with i, so
            // the order of ids is also the order of time.
            var at = Wednesday.AddDays(i < 80 ? -1 : 0).AddMinutes(i);
            // One score in four comes from this list, with close neighbours such as 31, 32 and 33;
            // the others are 0 to 5, so forty players tie often.
            long[] tail = [31, 32, 33, 47, 48, 1000, 1023, 1024, 1030, 70_000];
            var score = random.Next(4) == 0 ? tail[random.Next(tail.Length)] : random.Next(6);
            await Add(store, players[random.Next(players.Count)], score, at, random.Next(3) == 0 ? Board.Arcade : Board.Classic);
        }

        foreach (var board in new[] { Board.Classic, Board.Arcade })
        foreach (var (period, start) in Periods(Wednesday).Append((Period.Day, BoardNames.PeriodStart(Period.Day, Wednesday.AddDays(-1)))))
        {
            // The limit exceeds the forty players, so this is the whole board. It serves as the
            // reference for RankAsync and AroundAsync, once its own ranks and order have been
            // checked below.
            var all = await store.TopAsync(board, period, start, 1000);
            Assert.Equal(Enumerable.Range(1, all.Count).Select(n => (long)n), all.Select(r => r.Rank));
            // Each line must have a higher score than the next or, on a tie, a lower score id.
            Assert.True(all.Zip(all.Skip(1)).All(p => p.First.Score > p.Second.Score || (p.First.Score == p.Second.Score && p.First.ScoreId < p.Second.ScoreId)));
            foreach (var line in all)
            {
                Assert.Equal(line, await store.RankAsync(board, period, start, line.PlayerId));
                var around = await store.AroundAsync(board, period, start, line.PlayerId, 3);
                var at = (int)line.Rank - 1;
                // The window runs from three lines before the player to three after, cut at the
                // top. Rank 2 gives at = 1: skip 0, take 1 - 0 + 4 = 5, so ranks 1 to 5. Rank 10
                // gives at = 9: skip 6, take 7, so ranks 7 to 13. At the bottom Take simply
                // returns fewer.
                Assert.Equal(all.Skip(Math.Max(0, at - 3)).Take(at - Math.Max(0, at - 3) + 4), around);
            }
        }
        // Makes sure that the id jumps took effect; without them the ties might all lie in one
        // block and the checks above would prove less.
        Assert.Contains(await store.TopAsync(Board.Classic, Period.All, 0, 1000), r => r.ScoreId > 3 * RankCounts.IdBlock);
        // A player page asks for every board and period at once: the same lines, null where there is none.
        (Board, Period, long)[] every = [.. new[] { Board.Classic, Board.Arcade }.SelectMany(b => Periods(Wednesday).Select(p => (b, p.Item1, p.Item2)))];
        // Six boards are asked for per player, two boards by three periods. RanksAsync must answer
        // in the order asked, with a null in its place where the player has no score.
        foreach (var p in players.Take(10))
            Assert.Equal(await Task.WhenAll(every.Select(e => store.RankAsync(e.Item1, e.Item2, e.Item3, p.Id))), await store.RanksAsync(p.Id, every));
    }

    [Fact]
    public void Score_buckets_follow_the_scores_order_and_read_the_same_in_SQL()
    {
        // Keep this list ascending: the check below compares neighbours. It covers zero, values on
        // both sides of powers of two, and the largest long.
        long[] scores = [0, 1, 31, 32, 33, 47, 63, 64, 65, 1023, 1024, 1535, 1536, 99_999, 1L << 40, (1L << 40) + 12345, long.MaxValue / 3, long.MaxValue];
        foreach (var (a, b) in scores.Zip(scores.Skip(1))) Assert.True(RankCounts.Bucket(a) <= RankCounts.Bucket(b), $"{a} {b}");
        foreach (var s in scores)
        {
            var bucket = RankCounts.Bucket(s);
            // A score lies between its bucket's start and the last value before the next bucket.
            // For long.MaxValue the next start would not fit in a long, so the score itself is the
            // upper bound.
            Assert.InRange(s, RankCounts.BucketStart(bucket), s == long.MaxValue ? s : RankCounts.BucketStart(bucket + 1) - 1);
        }
        // SQLite needs its native provider set before the first connection opens, and this test
        // opens one without going through StoreFactory.
        SQLitePCL.raw.SetProvider(new SQLitePCL.SQLite3Provider_e_sqlite3());
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
        c.Open();
        using var cmd = c.CreateCommand();
        // The same expression runs for each score with only the parameter changed. Code and SQL
        // must agree, or a row counted under one bucket would be looked for under another.
        cmd.CommandText = $"SELECT {RankCounts.BucketSql("@s")}";
        cmd.Parameters.AddWithValue("@s", 0L);
        foreach (var s in scores)
        {
            cmd.Parameters[0].Value = s;
            Assert.Equal(RankCounts.Bucket(s), Convert.ToInt64(cmd.ExecuteScalar()));
        }
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task The_same_replay_stored_twice_is_one_score(string kind)
    {
        var (scope, store) = await Open(kind);
        await using var _ = scope;
        await using var __ = store;
        var ana = await Player(store, "Ana");
        var replay = RandomNumberGenerator.GetBytes(64);
        var first = await Add(store, ana, 10, Wednesday, replay: replay);
        // The same bytes a minute later: the hash decides, not the time. The second write adds
        // nothing and returns the first row's id.
        var again = await Add(store, ana, 10, Wednesday.AddMinutes(1), replay: replay);
        Assert.False(first.Duplicate);
        Assert.True(again.Duplicate);
        Assert.Equal(first.Row.Id, again.Row.Id);
        Assert.Equal(1, await store.ScoreCountAsync());
        Assert.Equal(replay, await store.ReplayAsync(first.Row.Id));
        // The store holds just one score, so the following id has no replay and gives null.
        Assert.Null(await store.ReplayAsync(first.Row.Id + 1));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Names_and_tokens_round_trip_as_given(string kind)
    {
        var (scope, store) = await Open(kind);
        await using var _ = scope;
        await using var __ = store;
        // The quote, the bracket and the letter outside ASCII must come back unchanged, which
        // works only if the name reaches the database as a value and not as part of the SQL.
        const string name = "Zoë'); DROP TABLE players;--";
        var hash = RandomNumberGenerator.GetBytes(32);
        var key = RandomNumberGenerator.GetBytes(32);
        // Stores a match key as well. The later attempt to add Eve has a new name and a new token,
        // so the shared key is the only reason for its null.
        var p = (await store.AddPlayerAsync(name, hash, 1, key))!;
        Assert.Equal(name, (await store.PlayerByTokenAsync(hash))!.Name);
        Assert.Equal(key, (await store.PlayerByTokenAsync(hash))!.MatchKey);
        // One key, one player.
        Assert.Null(await store.AddPlayerAsync("Eve", RandomNumberGenerator.GetBytes(32), 2, key));
        Assert.Equal(p.Id, (await store.PlayerAsync(p.Id))!.Id);
        Assert.Null(await store.PlayerByTokenAsync(RandomNumberGenerator.GetBytes(32)));
    }

    /// <summary>
    /// Shown as skipped where no connection string is set, so the test results tell whether
    /// PostgreSQL was there at all.
    /// </summary>
    [PostgresFact]
    public void PostgreSQL_is_there_for_the_store_cases() => Assert.NotNull(Postgres.ConnectionString);
}
