using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Npgsql;

namespace Velomire.Bench;

/// <summary>
/// The leaderboard server under load, loopback only and bounded in time: PostgreSQL and two server
/// processes. GET top-100 latency over a million stored scores; then registered players submitting
/// real replays to both processes, one of which is killed (SIGKILL) midway and started again;
/// afterwards every submission answered 200 must be ranked, and none stored twice.
///   server [--database CS] [--players N] [--seconds S] [--scores N] [--replays N]
/// The connection string names an existing database the bench may create databases from
/// (.ci/postgres.sh starts one); VELOMIRE_BENCH_POSTGRES works too.
/// </summary>
public sealed class ServerBench : IBenchCase
{
    public string Name => "server";

    private static readonly string[] Limits =
    [
        "--Leaderboard:RequestsPerAddressPerMinute=100000000",
        "--Leaderboard:RegistrationsPerAddressPerHour=100000000",
        "--Leaderboard:SubmissionsPerTokenPerMinute=100000",
        "--Leaderboard:FramesPerTokenPerMinute=1000000000",
        "--Leaderboard:FramesPerAddressPerMinute=1000000000",
    ];

    public int Run(string[] args)
    {
        var admin = Option(args, "--database") ?? Environment.GetEnvironmentVariable("VELOMIRE_BENCH_POSTGRES");
        if (string.IsNullOrEmpty(admin))
        {
            Console.Error.WriteLine("server bench: give --database \"Host=127.0.0.1;Port=…;Username=…;Database=postgres\" (bash .ci/postgres.sh start DIR PORT prints one)");
            return 2;
        }
        var players = int.Parse(Option(args, "--players") ?? "1000");
        var seconds = int.Parse(Option(args, "--seconds") ?? "30");
        var scores = int.Parse(Option(args, "--scores") ?? "1000000");
        var replays = int.Parse(Option(args, "--replays") ?? "3000");
        return RunAsync(admin, players, seconds, scores, replays).GetAwaiter().GetResult();
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static async Task<int> RunAsync(string admin, int players, int seconds, int scores, int replayCount)
    {
        var name = "velomire_bench_" + Guid.NewGuid().ToString("N")[..8];
        await Exec(admin, $"CREATE DATABASE {name}");
        var database = new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 60 }.ToString();
        var ok = true;
        try
        {
            using var a = new ServerProcess(database, Limits);
            using var b = new ServerProcess(database, Limits);
            await a.StartAsync();
            await b.StartAsync();
            Console.WriteLine($"two servers on {a.Address} and {b.Address}, PostgreSQL database {name}");

            Console.WriteLine($"filling {scores:N0} scores…");
            var fill = Stopwatch.StartNew();
            await BulkScores.FillAsync(database, Math.Max(1, scores / 4), scores, DateTimeOffset.UtcNow);
            Console.WriteLine($"  in {fill.Elapsed.TotalSeconds:F1} s");
            await TopLatency([a.Address, b.Address]);

            Console.WriteLine($"recording {replayCount:N0} seeded matches with the game's own code…");
            var rec = Stopwatch.StartNew();
            var files = BenchReplays.Record(replayCount, players);
            Console.WriteLine($"  {files.Count:N0} replays in {rec.Elapsed.TotalSeconds:F1} s ({files.Average(f => f.Length):F0} bytes on average)");
            ok = await Load([a, b], players, seconds, files, database);
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            await Exec(admin, $"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
        }
        return ok ? 0 : 1;
    }

    private static async Task TopLatency(Uri[] servers)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        foreach (var period in new[] { "all", "week", "day" })
        {
            var path = $"v1/leaderboards/classic?period={period}&limit=100";
            for (var i = 0; i < 50; i++) await http.GetStringAsync(new Uri(servers[i % 2], path)); // warm-up
            var one = new List<double>();
            for (var i = 0; i < 2000; i++)
            {
                var t = Stopwatch.GetTimestamp();
                var body = await http.GetStringAsync(new Uri(servers[i % 2], path));
                one.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                if (i == 0 && !body.Contains("\"rank\":100,")) throw new InvalidOperationException("the board did not hold 100 lines");
            }
            var many = new ConcurrentBag<double>();
            await Parallel.ForAsync(0, 4000, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
            {
                var t = Stopwatch.GetTimestamp();
                await http.GetStringAsync(new Uri(servers[i % 2], path), ct);
                many.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            });
            var m = many.ToArray();
            Console.WriteLine($"GET top-100 {period,-4}: one client p50 {Latency.Percentile(one, 50):F2} ms, p99 {Latency.Percentile(one, 99):F2} ms; " +
                $"16 clients p50 {Latency.Percentile(m, 50):F2} ms, p99 {Latency.Percentile(m, 99):F2} ms");
        }
    }

    private sealed record Accepted(long Player, long ScoreId, long Score, string Board);

    private static async Task<bool> Load(ServerProcess[] servers, int players, int seconds, IReadOnlyList<byte[]> replays, string database)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { Timeout = TimeSpan.FromSeconds(30) };
        var tokens = new (long Id, string Token)[players];
        await Parallel.ForAsync(0, players, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
        {
            var r = await http.PostAsJsonAsync(new Uri(servers[i % 2].Address, "v1/players"),
                new { name = "load" + i, key = Convert.ToHexStringLower(BenchReplays.Key(i)) }, ct);
            var body = JsonDocument.Parse(await r.Content.ReadAsStringAsync(ct)).RootElement;
            tokens[i] = (body.GetProperty("id").GetInt64(), body.GetProperty("token").GetString()!);
        });
        Console.WriteLine($"{players:N0} players registered; {seconds} s of submissions, server {servers[0].Port} killed at {seconds / 3} s and back at {seconds / 2} s");

        var accepted = new ConcurrentBag<Accepted>();
        var refused = 0;
        var failed = 0;
        var busy = 0;
        var start = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        var killer = Task.Run(async () =>
        {
            await Task.Delay(TimeSpan.FromSeconds(seconds / 3.0));
            servers[0].Kill();
            Console.WriteLine($"  {start.Elapsed.TotalSeconds:F1} s: SIGKILL to server {servers[0].Port}");
            await Task.Delay(TimeSpan.FromSeconds(seconds / 2.0 - seconds / 3.0));
            await servers[0].StartAsync();
            Console.WriteLine($"  {start.Elapsed.TotalSeconds:F1} s: server {servers[0].Port} back");
        });
        // One submission at a time per player; the players share a bounded pool of in-flight requests.
        await Parallel.ForAsync(0, players, new ParallelOptions { MaxDegreeOfParallelism = 128 }, async (p, ct) =>
        {
            var (id, token) = tokens[p];
            var turn = p;
            // Each player's own matches, in the order it played them.
            for (var replay = p; start.Elapsed < end && replay < replays.Count; replay += players)
            {
                // Like a load balancer: the other server when this one does not answer.
                for (var attempt = 0; attempt < 4 && start.Elapsed < end; attempt++)
                {
                    var server = servers[(turn + attempt) % 2];
                    using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, "v1/scores"))
                    {
                        Content = new ByteArrayContent(replays[replay]),
                    };
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                    try
                    {
                        using var r = await http.SendAsync(request, ct);
                        if (r.StatusCode == HttpStatusCode.OK)
                        {
                            var body = JsonDocument.Parse(await r.Content.ReadAsStringAsync(ct)).RootElement;
                            accepted.Add(new Accepted(id, body.GetProperty("id").GetInt64(), body.GetProperty("score").GetInt64(), body.GetProperty("board").GetString()!));
                            break;
                        }
                        if (r.StatusCode == HttpStatusCode.ServiceUnavailable) { Interlocked.Increment(ref busy); await Task.Delay(200, ct); continue; }
                        if (Interlocked.Increment(ref refused) <= 3)
                            Console.WriteLine($"  refused ({(int)r.StatusCode}): {await r.Content.ReadAsStringAsync(ct)}");
                        break;
                    }
                    catch (HttpRequestException) { Interlocked.Increment(ref failed); }
                    catch (TaskCanceledException) { Interlocked.Increment(ref failed); }
                }
                turn++;
            }
        });
        var elapsed = start.Elapsed.TotalSeconds;
        await killer;
        var list = accepted.ToArray();
        Console.WriteLine($"submissions: {list.Length:N0} verified and ranked in {elapsed:F1} s = {list.Length / elapsed:F1}/s " +
            $"({refused} refused, {busy} turned away busy, {failed} connection failures while a server was down)");

        // Every 200 is still there, ranked, once.
        await using var c = new NpgsqlConnection(database);
        await c.OpenAsync();
        var stored = new Dictionary<long, (long Player, long Score)>();
        await using (var cmd = new NpgsqlCommand("SELECT id, player_id, score FROM scores WHERE game_version <> 'bulk'", c))
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync()) stored[r.GetInt64(0)] = (r.GetInt64(1), r.GetInt64(2));
        var missing = list.Count(x => !stored.TryGetValue(x.ScoreId, out var s) || s.Player != x.Player || s.Score != x.Score);
        var twice = list.GroupBy(x => x.ScoreId).Count(g => g.Count() > 1);
        long unranked;
        await using (var cmd = new NpgsqlCommand(
            """
            SELECT COUNT(*) FROM scores s WHERE s.game_version <> 'bulk' AND NOT EXISTS (
              SELECT 1 FROM best b WHERE b.board = s.board AND b.period = 2 AND b.period_start = 0 AND b.player_id = s.player_id AND b.score >= s.score)
            """, c))
            unranked = (long)(await cmd.ExecuteScalarAsync())!;
        long duplicates;
        await using (var cmd = new NpgsqlCommand("SELECT COUNT(*) - COUNT(DISTINCT content_hash) FROM scores", c))
            duplicates = (long)(await cmd.ExecuteScalarAsync())!;
        Console.WriteLine($"after the kill: {list.Length:N0} answered 200, {missing} missing, {twice} answered twice, " +
            $"{unranked} stored but not ranked, {duplicates} replays stored twice; {stored.Count:N0} stored in all");
        return missing == 0 && twice == 0 && unranked == 0 && duplicates == 0;
    }

    private static async Task Exec(string cs, string sql)
    {
        await using var c = new NpgsqlConnection(cs);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}
