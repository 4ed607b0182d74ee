/*
 * Sets up a throwaway PostgreSQL database, runs five server processes against it in all, and turns
 * what it finds into an exit code. RunAsync goes through fixed stages: register players, upload
 * while a background task kills and restarts two processes, wait for the queue to drain, then
 * compare the recorded answers with the tables. The upload tasks share one bag of answers and two
 * interlocked counters, and the kill is triggered by the number of uploads begun, not by time. The
 * checks only mean something once the uploads, the restart and the drain are over, so that order
 * matters.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Npgsql;

namespace Velomire.Bench;

/// <summary>
/// SIGKILL under load, on PostgreSQL with the checking apart from the serving: two API processes and
/// two verifiers; players upload real replays, retrying on the other API process when one does not
/// answer, as a load balancer and the game's outbox do; a verifier and an API process are killed
/// mid-load and started again. Afterwards every upload answered 200 or 202 must be ranked exactly
/// once, and the rank counts must agree with the bests. Bounded: the uploads, then at most two
/// minutes for the verifiers to finish.
///   server-kill --database CS [--uploads N]
/// </summary>
public sealed class ServerKillBench : IBenchCase
{
    public string Name => "server-kill";

    /// <summary>
    /// Returns 0 when every check held, 1 when one did not and 2 when no database was given. An
    /// --uploads value that is not a whole number throws.
    /// </summary>
    public int Run(string[] args)
    {
        var admin = ServerBench.Option(args, "--database") ?? Environment.GetEnvironmentVariable("VELOMIRE_BENCH_POSTGRES");
        if (string.IsNullOrEmpty(admin))
        {
            Console.Error.WriteLine("server-kill: give --database CS (bash .ci/postgres.sh start DIR PORT prints one)");
            return 2;
        }
        var uploads = int.Parse(ServerBench.Option(args, "--uploads") ?? "400");
        return RunAsync(admin, uploads).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Id depends on Status: with 200 it is a score id, with 202 a submission id that must first be
    /// looked up in submissions.
    /// </summary>
    private sealed record Answer(int Upload, long Player, int Status, long Id);

    private static async Task<int> RunAsync(string admin, int uploads)
    {
        // Eight lowercase hex digits keep runs on one server apart and leave the name valid in SQL
        // without quotes.
        var name = "velomire_kill_" + Guid.NewGuid().ToString("N")[..8];
        await ServerBench.Exec(admin, $"CREATE DATABASE {name}");
        var database = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
        try
        {
            string[] store = ["--database", database];
            // Short claims, so a killed verifier's uploads are taken up again within the test.
            string[] common = [.. ServerBench.Limits, "--Leaderboard:ClaimSeconds=5", "--Leaderboard:VerdictWaitSeconds=2"];
            // Declared inside the try, so all the processes are killed and disposed before the
            // finally block drops their database.
            using var api1 = new ServerProcess(store, [.. common, "--role", "api"]);
            using var api2 = new ServerProcess(store, [.. common, "--role", "api"]);
            using var ver1 = new ServerProcess(store, [.. common, "--role", "verifier", "--Leaderboard:VerifyWorkers=3"]);
            using var ver2 = new ServerProcess(store, [.. common, "--role", "verifier", "--Leaderboard:VerifyWorkers=3"]);
            foreach (var p in new[] { api1, api2, ver1, ver2 }) await p.StartAsync();
            // A ServerProcess picks its port when constructed and keeps it across Kill and
            // StartAsync, so these addresses still hold after the restart.
            Uri[] apis = [api1.Address, api2.Address];

            // About four uploads per player: 400 uploads give 100 players. Under 4 uploads the
            // division gives 0, and the minimum of 1 keeps the later i % players.Length from
            // dividing by zero.
            var players = new (long Id, string Token)[Math.Max(1, uploads / 4)];
            Console.WriteLine($"recording {uploads} seeded matches…");
            // Upload i is match i / players + 1 of player i % players, who registered with its key.
            var replays = BenchReplays.Record(uploads, players.Length);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { Timeout = TimeSpan.FromSeconds(20) };
            await Parallel.ForAsync(0, players.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
            {
                var r = await http.PostAsJsonAsync(new Uri(apis[i % 2], "v1/players"),
                    new { name = "kill" + i, key = Convert.ToHexStringLower(BenchReplays.Key(i)) }, ct);
                var body = JsonDocument.Parse(await r.Content.ReadAsStringAsync(ct)).RootElement;
                // Each task writes only its own slot, so the array needs no lock. A reply without
                // id or token throws here and ends the run.
                players[i] = (body.GetProperty("id").GetInt64(), body.GetProperty("token").GetString()!);
            });

            var answers = new ConcurrentBag<Answer>();
            var unanswered = 0;
            var sent = 0;
            var watch = Stopwatch.StartNew();
            var killer = Task.Run(async () =>
            {
                while (Volatile.Read(ref sent) < uploads / 3) await Task.Delay(20);
                ver1.Kill();
                api1.Kill();
                Console.WriteLine($"  {watch.Elapsed.TotalSeconds:F1} s, {Volatile.Read(ref sent)} uploads sent: SIGKILL to verifier {ver1.Port} and API {api1.Port}");
                await Task.Delay(TimeSpan.FromSeconds(3));
                await Task.WhenAll(ver1.StartAsync(), api1.StartAsync());
                Console.WriteLine($"  {watch.Elapsed.TotalSeconds:F1} s: both back");
            });
            await Parallel.ForAsync(0, uploads, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
            {
                var (id, token) = players[i % players.Length];
                // Counted once per upload, outside the retry loop, so retries do not bring the
                // kill forward.
                Interlocked.Increment(ref sent);
                // The other process when one does not answer; the same file again is the same upload.
                for (var attempt = 0; attempt < 20; attempt++)
                {
                    // Built anew for each attempt because an HttpRequestMessage cannot be sent
                    // twice. Upload 7 tries the second API process, then the first, and so on in
                    // turn.
                    using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(apis[(i + attempt) % 2], "v1/scores"))
                    {
                        Content = new ByteArrayContent(replays[i]),
                    };
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                    try
                    {
                        using var r = await http.SendAsync(request, ct);
                        var body = await r.Content.ReadAsStringAsync(ct);
                        if (r.StatusCode is HttpStatusCode.OK or HttpStatusCode.Accepted)
                        {
                            var json = JsonDocument.Parse(body).RootElement;
                            var key = r.StatusCode == HttpStatusCode.OK ? "id" : "submission";
                            answers.Add(new Answer(i, id, (int)r.StatusCode, json.GetProperty(key).GetInt64()));
                            return;
                        }
                        // A 5xx or 429 falls through to the delay and another attempt. Any other
                        // status means the upload itself was turned down, which a retry would not
                        // change, so it stops the run.
                        if ((int)r.StatusCode < 500 && r.StatusCode != HttpStatusCode.TooManyRequests)
                            throw new InvalidOperationException($"upload {i} answered {(int)r.StatusCode}: {body}");
                    }
                    catch (HttpRequestException) { }
                    catch (TaskCanceledException) { }
                    // The pauses alone add up to 5 s over 20 attempts. A client timeout also
                    // arrives as TaskCanceledException and is retried, but if the loop itself is
                    // cancelled this delay throws and ends the upload.
                    await Task.Delay(250, ct);
                }
                // Reached only when all 20 attempts failed, since an accepted upload returns from
                // inside the loop.
                Interlocked.Increment(ref unanswered);
            });
            // The uploads may finish before the restart does. Waiting here makes sure the first
            // API process is back for the comparison below, and brings out any error from starting
            // it.
            await killer;
            var all = answers.ToArray();
            Console.WriteLine($"  {all.Length} uploads answered in {watch.Elapsed.TotalSeconds:F1} s: {all.Count(a => a.Status == 200)} with 200, {all.Count(a => a.Status == 202)} with 202, {unanswered} never");

            await using var c = new NpgsqlConnection(database);
            await c.OpenAsync();
            async Task<long> One(string sql)
            {
                await using var cmd = new NpgsqlCommand(sql, c);
                return Convert.ToInt64(await cmd.ExecuteScalarAsync());
            }
            // Running out of time is not an error here: rows still in state 0 are counted again
            // below and fail the run there.
            var until = DateTime.UtcNow.AddMinutes(2);
            while (await One("SELECT COUNT(*) FROM submissions WHERE state = 0") > 0 && DateTime.UtcNow < until) await Task.Delay(200);

            // Each answered upload's score, found by its score id (200) or its submission (202).
            var scores = new Dictionary<long, long>();
            await using (var cmd = new NpgsqlCommand("SELECT id, player_id FROM scores", c))
            await using (var r = await cmd.ExecuteReaderAsync())
                while (await r.ReadAsync()) scores[r.GetInt64(0)] = r.GetInt64(1);
            var ranked = new Dictionary<long, long>();
            await using (var cmd = new NpgsqlCommand("SELECT id, score_id FROM submissions WHERE state = 1", c))
            await using (var r = await cmd.ExecuteReaderAsync())
                while (await r.ReadAsync()) ranked[r.GetInt64(0)] = r.GetInt64(1);
            // Runs parallel to all, index for index. A 202 whose submission is not in state 1
            // becomes -1.
            var scoreOf = all.Select(a => a.Status == 200 ? a.Id : ranked.GetValueOrDefault(a.Id, -1)).ToArray();
            // An upload is also missing when its score belongs to another player.
            var missing = all.Where((a, i) => !scores.TryGetValue(scoreOf[i], out var p) || p != a.Player).Count();
            // Leaving out -1 keeps several missing uploads from passing as one score used twice.
            // For scoreOf 7, 7, -1, -1 this gives 1, and missing gives 2.
            var twice = scoreOf.Where(s => s > 0).GroupBy(s => s).Count(g => g.Count() > 1);
            // Scores that no answered upload leads to: with rows 7 and 9 and only 7 answered, the
            // result is 1.
            var extra = scores.Count - scoreOf.Where(s => s > 0).Distinct().Count();
            var waiting = await One("SELECT COUNT(*) FROM submissions WHERE state = 0");
            var refused = await One("SELECT COUNT(*) FROM submissions WHERE state = 2");
            // Counts applied once per change: they sum to the bests on every board.
            var countsOff = await One(
                """
                SELECT COUNT(*) FROM (
                  SELECT board, period, period_start FROM best GROUP BY board, period, period_start
                  HAVING COUNT(*) <> (SELECT COALESCE(SUM(n), 0) FROM score_counts s WHERE s.board = best.board AND s.period = best.period AND s.period_start = best.period_start)
                      OR COUNT(*) <> (SELECT COALESCE(SUM(n), 0) FROM tie_counts t WHERE t.board = best.board AND t.period = best.period AND t.period_start = best.period_start)) AS off
                """);
            // A lower score is covered by the player's better one: with scores 50 and 80, a best
            // of 80 covers both, while a best of 50 leaves 80 counted.
            var unrankedBest = await One(
                "SELECT COUNT(*) FROM scores s WHERE NOT EXISTS (SELECT 1 FROM best b WHERE b.board = s.board AND b.period = 2 AND b.period_start = 0 AND b.player_id = s.player_id AND b.score >= s.score)");
            // The same answers from every process: a third one, serving and checking, beside the two API processes.
            using var both = new ServerProcess(store, [.. common, "--role", "both"]);
            await both.StartAsync();
            var paths = new List<string>();
            foreach (var board in new[] { "classic", "arcade" })
                foreach (var period in new[] { "day", "week", "all" })
                    paths.Add($"v1/leaderboards/{board}?period={period}&limit=100");
            paths.AddRange(players.Take(5).SelectMany(p => new[] { $"v1/leaderboards/classic/around/{p.Id}", $"v1/leaderboards/arcade/around/{p.Id}?period=day" }));
            var differ = 0;
            foreach (var path in paths)
            {
                // GetByteArrayAsync throws on an error status, so a failing process ends the run
                // instead of counting as a difference.
                var bodies = await Task.WhenAll(new[] { api1, api2, both }.Select(p => http.GetByteArrayAsync(new Uri(p.Address, path))));
                if (!bodies.All(b => b.AsSpan().SequenceEqual(bodies[0]))) { differ++; Console.WriteLine($"  {path}: the processes differ"); }
            }
            Console.WriteLine($"  {paths.Count} board answers from three processes ({api1.Port} api, {api2.Port} api, {both.Port} both): {paths.Count - differ} byte for byte the same");

            var ok = differ == 0 && unanswered == 0 && missing == 0 && twice == 0 && extra == 0 && waiting == 0 && refused == 0 && countsOff == 0 && unrankedBest == 0;
            Console.WriteLine($"kill uploads={uploads} answered={all.Length} ranked={all.Length - missing} missing={missing} twice={twice} " +
                $"unanswered_scores={extra} same_json={paths.Count - differ}/{paths.Count} waiting={waiting} refused={refused} boards_with_counts_off={countsOff} scores_not_on_board={unrankedBest} {(ok ? "ok" : "FAILED")}");
            return ok ? 0 : 1;
        }
        finally
        {
            // Pooled connections outlive their disposal and would still hold the database open, so
            // they are closed before the drop.
            NpgsqlConnection.ClearAllPools();
            await ServerBench.Exec(admin, $"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
        }
    }
}
