/*
 * Generates players and scores in memory and streams them to PostgreSQL over one connection, in
 * three binary COPY runs. The best rows can only be written last, because they are gathered in a
 * dictionary while the scores go out. After that the id sequences are moved past the copied rows
 * and the planner's statistics are refreshed.
 */
using System.Security.Cryptography;
using Npgsql;
using NpgsqlTypes;

namespace Velomire.Bench;

/// <summary>
/// Fills the server's tables straight through PostgreSQL's COPY: players, their scores and each
/// player's bests, as the server itself would have kept them. No replays: reading a board never
/// touches them.
/// </summary>
public static class BulkScores
{
    public static async Task FillAsync(string connectionString, int players, int scores, DateTimeOffset now, int seed = 7)
    {
        // The seed repeats the players, boards, scores and relative times from run to run, as long
        // as the order of the draws stays the same. The token and content hashes come from another
        // generator and differ each time.
        var random = new Random(seed);
        var nowMs = now.ToUnixTimeMilliseconds();
        var dayMs = 86_400_000L;
        // Cutting off the remainder gives midnight UTC.
        var day = nowMs - nowMs % dayMs;
        // DayOfWeek counts from Sunday as 0; the shift makes Monday 0 and Sunday 6, so weeks start
        // on Monday.
        var weekday = ((int)now.UtcDateTime.DayOfWeek + 6) % 7;
        var week = day - weekday * dayMs;
        // Copying a million rows and their index takes longer than a request's usual time limit.
        await using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { CommandTimeout = 1800 }.ToString());
        await c.OpenAsync();

        // Binary COPY has no column names in its rows: the writes must follow the order of this
        // list, with matching types.
        await using (var w = await c.BeginBinaryImportAsync("COPY players (id, name, token_hash, created_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (var p = 1; p <= players; p++)
            {
                await w.StartRowAsync();
                await w.WriteAsync((long)p, NpgsqlDbType.Bigint);
                await w.WriteAsync("bulk" + p, NpgsqlDbType.Text);
                await w.WriteAsync(RandomNumberGenerator.GetBytes(32), NpgsqlDbType.Bytea);
                // Players are dated 40 days back, earlier than any score, as those reach back 30
                // days at most.
                await w.WriteAsync(nowMs - 40 * dayMs, NpgsqlDbType.Bigint);
            }
            // Without this call, disposing the writer cancels the import and the rows are lost.
            await w.CompleteAsync();
        }

        // Each player's best per board and period: (score, id, at), the earlier id winning a tie.
        var best = new Dictionary<(int Board, int Period, long Start, long Player), (long Score, long Id, long At)>();
        await using (var w = await c.BeginBinaryImportAsync(
            "COPY scores (id, player_id, board, score, stars, game_version, content_hash, submitted_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (long id = 1; id <= scores; id++)
            {
                // The upper bound of Next is exclusive, hence the + 1; players must be at least 1.
                long player = random.Next(1, players + 1);
                var board = random.Next(2);
                // Most scores are low, a few are high, as in play.
                var score = (long)(Math.Pow(random.NextDouble(), 3) * 400);
                var at = nowMs - (long)(random.NextDouble() * 30 * dayMs);
                // The last fiftieth of the ids is moved into today so the daily board has rows: of
                // 1,000,000 scores, those above 980,000. Below 50 scores the integer division
                // gives 0 and none are moved.
                if (id > scores - scores / 50) at = day + (long)(random.NextDouble() * (nowMs - day)); // some today
                await w.StartRowAsync();
                await w.WriteAsync(id, NpgsqlDbType.Bigint);
                await w.WriteAsync(player, NpgsqlDbType.Bigint);
                await w.WriteAsync((short)board, NpgsqlDbType.Smallint);
                // The cubed draw keeps scores between 0 and 399: a draw of 0.5 gives 50, one of
                // 0.9 gives 291.
                await w.WriteAsync(score, NpgsqlDbType.Bigint);
                await w.WriteAsync(board == 1 ? (int)score * 2 : 0, NpgsqlDbType.Integer);
                await w.WriteAsync("bulk", NpgsqlDbType.Text);
                await w.WriteAsync(RandomNumberGenerator.GetBytes(32), NpgsqlDbType.Bytea);
                await w.WriteAsync(at, NpgsqlDbType.Bigint);
                var atDay = at - at % dayMs;
                // The same Monday rule as above, applied to the score's own day: a Wednesday goes
                // back two days.
                var atWeek = atDay - ((int)DateTimeOffset.FromUnixTimeMilliseconds(atDay).UtcDateTime.DayOfWeek + 6) % 7 * dayMs;
                // Each score competes in three periods: its day, its week, and one that starts at
                // 0 and so takes in all scores.
                foreach (var (period, start) in new[] { (0, atDay), (1, atWeek), (2, 0L) })
                {
                    var key = (board, period, start, player);
                    // Ids only rise, so the strict comparison leaves a tie with the earlier id.
                    if (!best.TryGetValue(key, out var b) || score > b.Score) best[key] = (score, id, at);
                }
            }
            await w.CompleteAsync();
        }

        await using (var w = await c.BeginBinaryImportAsync(
            "COPY best (board, period, period_start, player_id, score, score_id, submitted_at) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var ((board, period, start, player), (score, id, at)) in best)
            {
                await w.StartRowAsync();
                await w.WriteAsync((short)board, NpgsqlDbType.Smallint);
                await w.WriteAsync((short)period, NpgsqlDbType.Smallint);
                await w.WriteAsync(start, NpgsqlDbType.Bigint);
                await w.WriteAsync(player, NpgsqlDbType.Bigint);
                await w.WriteAsync(score, NpgsqlDbType.Bigint);
                await w.WriteAsync(id, NpgsqlDbType.Bigint);
                await w.WriteAsync(at, NpgsqlDbType.Bigint);
            }
            await w.CompleteAsync();
        }

        // COPY with explicit ids doesn't advance the sequences, so without setval the next insert
        // that draws an id would get one already used.
        foreach (var sql in new[]
        {
            "SELECT setval(pg_get_serial_sequence('players', 'id'), (SELECT MAX(id) FROM players))",
            "SELECT setval(pg_get_serial_sequence('scores', 'id'), (SELECT MAX(id) FROM scores))",
            "ANALYZE",
        })
        {
            await using var cmd = new NpgsqlCommand(sql, c);
            await cmd.ExecuteNonQueryAsync();
        }
        Console.WriteLine($"  filled {players:N0} players, {scores:N0} scores, {best.Count:N0} best rows (today starts {DateTimeOffset.FromUnixTimeMilliseconds(day):u}, week {DateTimeOffset.FromUnixTimeMilliseconds(week):u})");
    }
}
