using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velomire.Bench;

/// <summary>
/// The leaderboard server under loads that look like play, loopback only, every load bounded in time.
/// A board filled as play fills one (<see cref="BulkScores"/>); then top-100, around-me at rank 1, the
/// median and the bottom, a player's page and submissions, each at 1, 16, 64 and 256 connections,
/// alone and while a flood of submissions comes in; then how much faster two verifier processes
/// drain a backlog than one.
///   server --database CS [--scores N] [--seconds S] [--replays N] [--keep]   PostgreSQL: two API processes, two verifiers
///   server --sqlite [--scores N] ...                                 SQLite: the one process that serves and checks
/// The connection string names a database the bench may create a scratch database from
/// (bash .ci/postgres.sh start DIR PORT prints one); VELOMIRE_BENCH_POSTGRES works too.
/// </summary>
public sealed class ServerBench : IBenchCase
{
    public string Name => "server";

    private static readonly int[] Connections = [1, 16, 64, 256];
    private const int FloodConnections = 64;
    private const int Submitters = 1000;
    // Each verifier process has two cores of its own, standing in for a machine of its own; the API
    // processes the rest. Other work on a shared machine still runs anywhere.
    private const int VerifierWorkers = 2;
    private static int Cores => Environment.ProcessorCount;
    private static string VerifierCores(int i) => $"{Cores - 2 * i - 2}-{Cores - 2 * i - 1}";
    private static string ApiCores => Cores > 8 ? $"0-{Cores - 5}" : $"0-{Cores - 1}";

    public static readonly string[] Limits =
    [
        "--Leaderboard:RequestsPerAddressPerMinute=100000000",
        "--Leaderboard:RegistrationsPerAddressPerHour=100000000",
        "--Leaderboard:SubmissionsPerTokenPerMinute=100000",
        "--Leaderboard:FramesPerTokenPerMinute=1000000000",
        "--Leaderboard:FramesPerAddressPerMinute=1000000000",
    ];

    public int Run(string[] args)
    {
        var sqlite = args.Contains("--sqlite");
        var admin = Option(args, "--database") ?? Environment.GetEnvironmentVariable("VELOMIRE_BENCH_POSTGRES");
        if (!sqlite && string.IsNullOrEmpty(admin))
        {
            Console.Error.WriteLine("server bench: give --database \"Host=127.0.0.1;Port=…;Username=…;Database=postgres\" (bash .ci/postgres.sh start DIR PORT prints one), or --sqlite");
            return 2;
        }
        var scores = int.Parse(Option(args, "--scores") ?? "10000000");
        var seconds = double.Parse(Option(args, "--seconds") ?? "3", System.Globalization.CultureInfo.InvariantCulture);
        var replays = int.Parse(Option(args, "--replays") ?? "6000");
        if (args.Contains("--fill-only") && !sqlite) return FillOnlyAsync(admin!, scores).GetAwaiter().GetResult();
        return (sqlite ? RunSqliteAsync(scores, seconds, replays) : RunPostgresAsync(admin!, scores, seconds, replays, args.Contains("--keep")))
            .GetAwaiter().GetResult();
    }

    public static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static async Task<int> RunPostgresAsync(string admin, int scores, double seconds, int replayCount, bool keep)
    {
        var name = "velomire_bench_" + Guid.NewGuid().ToString("N")[..8];
        await Exec(admin, $"CREATE DATABASE {name}");
        var database = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
        try
        {
            string[] store = ["--database", new NpgsqlConnectionStringBuilder(database) { MaxPoolSize = 100 }.ToString()];
            using var api1 = new ServerProcess(store, [.. Limits, "--role", "api"], cpus: ApiCores);
            using var api2 = new ServerProcess(store, [.. Limits, "--role", "api"], cpus: ApiCores);
            // Cores of their own keep the checking off the serving's; on a machine without that many, it yields instead.
            string[] verifier = [.. Limits, "--role", "verifier", $"--Leaderboard:VerifyWorkers={VerifierWorkers}"];
            using var ver1 = new ServerProcess(store, verifier, nice: Cores > 8 ? 0 : 10, cpus: Cores > 8 ? VerifierCores(0) : null);
            using var ver2 = new ServerProcess(store, verifier, nice: Cores > 8 ? 0 : 10, cpus: Cores > 8 ? VerifierCores(1) : null);
            await api1.StartAsync();
            await api2.StartAsync();
            Console.WriteLine($"PostgreSQL database {name}; API processes on {api1.Address} and {api2.Address} (cores {ApiCores}), " +
                $"verifiers of {VerifierWorkers} workers on cores {VerifierCores(0)} and {VerifierCores(1)}");
            var fill = Stopwatch.StartNew();
            var bulk = new BulkScores(Math.Max(1, scores / 4), scores, DateTimeOffset.UtcNow);
            Console.WriteLine($"filling {scores:N0} scores of {bulk.Players:N0} players through COPY…");
            var bests = await bulk.FillPostgresAsync(database);
            Console.WriteLine($"  {bests.Count:N0} best rows in {fill.Elapsed.TotalSeconds:F0} s");
            var db = new PostgresPeek(database);
            await ver1.StartAsync();
            await ver2.StartAsync();
            var result = await Measure(new Setup([api1.Address, api2.Address], db, [ver1, ver2], scores, seconds, replayCount));
            return result;
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            // --keep leaves the board for a load from outside (wrk) against a server started by hand.
            if (keep) Console.WriteLine($"kept {database}");
            else await Exec(admin, $"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
        }
    }

    /// <summary>A filled database left in place, for a server started by hand and a load such as wrk's; its name is printed.</summary>
    private static async Task<int> FillOnlyAsync(string admin, int scores)
    {
        var name = "velomire_board_" + Guid.NewGuid().ToString("N")[..8];
        await Exec(admin, $"CREATE DATABASE {name}");
        var database = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
        using (var migrate = new ServerProcess(["--database", database], Limits, cpus: null))
            await migrate.StartAsync();
        var bulk = new BulkScores(Math.Max(1, scores / 4), scores, DateTimeOffset.UtcNow);
        var bests = await bulk.FillPostgresAsync(database);
        var peek = new PostgresPeek(database);
        var size = await peek.BoardSizeAsync();
        Console.WriteLine($"filled {name}: {scores:N0} scores, {bests.Count:N0} best rows; classic all-time rank 1 {await peek.PlayerAtAsync(0)}, " +
            $"median {await peek.PlayerAtAsync(size / 2)}, bottom {await peek.PlayerAtAsync(size - 1)}");
        Console.WriteLine(database);
        return 0;
    }

    private static async Task<int> RunSqliteAsync(int scores, double seconds, int replayCount)
    {
        var folder = Directory.CreateTempSubdirectory("velomire-bench-sqlite-").FullName;
        try
        {
            // The README's one process: it migrates the file, serves and checks.
            using var server = new ServerProcess(["--data-dir", folder], Limits);
            await server.StartAsync();
            server.Kill();
            var fill = Stopwatch.StartNew();
            var bulk = new BulkScores(Math.Max(1, scores / 4), scores, DateTimeOffset.UtcNow);
            Console.WriteLine($"filling {scores:N0} scores of {bulk.Players:N0} players into SQLite…");
            var file = Path.Combine(folder, "leaderboard.db");
            SQLitePCL.raw.SetProvider(new SQLitePCL.SQLite3Provider_e_sqlite3());
            var bests = await bulk.FillSqliteAsync(file);
            Console.WriteLine($"  {bests.Count:N0} best rows in {fill.Elapsed.TotalSeconds:F0} s");
            await server.StartAsync();
            Console.WriteLine($"one SQLite process on {server.Address}");
            return await Measure(new Setup([server.Address], new SqlitePeek(file), [], scores, seconds, replayCount));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private sealed record Setup(Uri[] Apis, IPeek Db, ServerProcess[] Verifiers, int Scores, double Seconds, int Replays);

    /// <summary>What the bench reads from the store itself: whom to ask about, and how many submissions wait.</summary>
    public interface IPeek
    {
        Task<long> PlayerAtAsync(long offset);
        Task<long> BoardSizeAsync();
        Task<long[]> SomePlayersAsync(int count);
        Task<long> PendingAsync();
        Task<long> RankedAsync();
    }

    private sealed record Result(string Label, int Connections, int Count, int Failed, double P50, double P99, double PerSecond);

    private static async Task<int> Measure(Setup s)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024, PooledConnectionLifetime = TimeSpan.FromMinutes(30) })
        { Timeout = TimeSpan.FromSeconds(30) };
        var size = await s.Db.BoardSizeAsync();
        var first = await s.Db.PlayerAtAsync(0);
        var median = await s.Db.PlayerAtAsync(size / 2);
        var bottom = await s.Db.PlayerAtAsync(size - 1);
        var pagePlayers = await s.Db.SomePlayersAsync(1000);
        Console.WriteLine($"all-time classic board: {size:N0} players; asking around rank 1 ({first}), {size / 2 + 1:N0} ({median}) and {size:N0} ({bottom})");

        Console.WriteLine($"recording {s.Replays:N0} seeded matches with the game's own code…");
        var rec = Stopwatch.StartNew();
        // Replay i is match i / Submitters + 1 of submitter i % Submitters, who registered with its key.
        var recorded = BenchReplays.Record(s.Replays + (s.Verifiers.Length == 2 ? 3 * Backlog : 0), Submitters);
        var replays = recorded.Take(s.Replays).ToArray();
        var backlogs = recorded.Skip(s.Replays).Chunk(Backlog).ToArray();
        Console.WriteLine($"  in {rec.Elapsed.TotalSeconds:F0} s, {replays.Average(f => f.Length):F0} bytes on average");
        var submitters = await Register(http, s.Apis, Submitters);
        var nextReplay = -1;
        var rng = 0;
        HttpRequestMessage Submission(bool waitForVerdict)
        {
            var i = (int)((uint)Interlocked.Increment(ref nextReplay) % replays.Length);
            var p = submitters[i % Submitters];
            var r = new HttpRequestMessage(HttpMethod.Post, new Uri(s.Apis[(uint)i % s.Apis.Length], "v1/scores"))
            {
                Content = new ByteArrayContent(replays[i]),
            };
            r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p);
            // The flood does not wait for its verdicts; a player's game does, for a while.
            if (!waitForVerdict) r.Headers.Add("Prefer", "respond-async");
            return r;
        }
        Uri Api(int i) => s.Apis[(uint)i % s.Apis.Length];
        var reads = new (string Name, Func<int, HttpRequestMessage> Request)[]
        {
            ("top-100", i => new(HttpMethod.Get, new Uri(Api(i), "v1/leaderboards/classic?period=all&limit=100"))),
            ("around rank 1", i => new(HttpMethod.Get, new Uri(Api(i), $"v1/leaderboards/classic/around/{first}"))),
            ("around median", i => new(HttpMethod.Get, new Uri(Api(i), $"v1/leaderboards/classic/around/{median}"))),
            ("around bottom", i => new(HttpMethod.Get, new Uri(Api(i), $"v1/leaderboards/classic/around/{bottom}"))),
            ("player page", i => new(HttpMethod.Get, new Uri(Api(i), $"players/{pagePlayers[(uint)Interlocked.Increment(ref rng) % pagePlayers.Length]}"))),
        };
        foreach (var (_, request) in reads) await Time(http, "warm-up", 16, 1, request); // connections, plans, caches
        var alone = new List<Result>();
        foreach (var (label, request) in reads)
            foreach (var n in Connections)
                alone.Add(Print(await Time(http, label, n, s.Seconds, request)));
        foreach (var n in Connections)
            alone.Add(Print(await Time(http, "submission", n, s.Seconds, _ => Submission(waitForVerdict: true), submission: true)));

        Console.WriteLine($"the same reads while {FloodConnections} connections submit replays back to back, each waiting for its verdict as the game does:");
        var flooded = new List<Result>();
        var ranked0 = await s.Db.RankedAsync();
        var floodWatch = Stopwatch.StartNew();
        using (var stop = new CancellationTokenSource())
        {
            var floodCount = 0;
            var flood = Flood(http, FloodConnections, () => Submission(waitForVerdict: true), stop.Token, () => Interlocked.Increment(ref floodCount));
            foreach (var (label, request) in reads)
                foreach (var n in Connections)
                    flooded.Add(Print(await Time(http, label, n, s.Seconds, request)));
            await stop.CancelAsync();
            await flood;
            Console.WriteLine($"  flood: {floodCount:N0} submissions answered in {floodWatch.Elapsed.TotalSeconds:F0} s, " +
                $"{(await s.Db.RankedAsync() - ranked0) / floodWatch.Elapsed.TotalSeconds:F1} ranked a second meanwhile, {await s.Db.PendingAsync():N0} still waiting" +
                (nextReplay >= replays.Length ? $" (the {replays.Length:N0} replays ran out: later ones were sent again, answered as before)" : ""));
        }

        var v = double.NaN;
        if (s.Verifiers.Length == 2) v = await VerifierScaling(http, s, backlogs, s.Replays, submitters);

        Result At(List<Result> rs, string label) => rs.Single(r => r.Label == label && r.Connections == 64);
        var top = At(alone, "top-100").P99;
        var around = new[] { "around rank 1", "around median", "around bottom" }.Max(l => At(alone, l).P99);
        var page = At(alone, "player page").P99;
        var underFlood = At(flooded, "top-100").PerSecond / At(alone, "top-100").PerSecond;
        Console.WriteLine(FormattableString.Invariant(
            $"board scores={s.Scores} top100_p99_ms={top:F1} around_p99_ms={around:F1} page_p99_ms={page:F1} reads_under_flood={underFlood:F2} verifiers_2_vs_1={v:F2}"));
        return alone.Concat(flooded).Any(r => r.Failed > r.Count / 100) ? 1 : 0;
    }

    private const int Backlog = 600;

    /// <summary>
    /// Verified submissions a second draining a backlog of the same size with one verifier process, then with two.
    /// The processes are paused (SIGSTOP) while a backlog is uploaded, not restarted: a fresh process checks at a
    /// third of its speed for its first seconds while the JIT optimises the game's code, which is start-up, not
    /// throughput. A first backlog, untimed, warms both.
    /// </summary>
    private static async Task<double> VerifierScaling(HttpClient http, Setup s, byte[][][] backlogs, int firstIndex, string[] players)
    {
        var rates = new List<double>();
        var rounds = new (int Verifiers, bool Timed)[] { (2, false), (1, true), (2, true) };
        for (var round = 0; round < rounds.Length; round++)
        {
            var (verifiers, timed) = rounds[round];
            var backlog = backlogs[round];
            var first = firstIndex + round * Backlog;
            while (await s.Db.PendingAsync() > 0) await Task.Delay(200); // the flood's leftovers first
            foreach (var v in s.Verifiers) v.Pause();
            // Kept without waiting for a verdict, while no verifier runs.
            await Parallel.ForAsync(0, backlog.Length, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
            {
                using var r = new HttpRequestMessage(HttpMethod.Post, new Uri(s.Apis[i % s.Apis.Length], "v1/scores")) { Content = new ByteArrayContent(backlog[i]) };
                r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", players[(first + i) % players.Length]);
                r.Headers.Add("Prefer", "respond-async");
                using var answer = await http.SendAsync(r, ct);
                if (answer.StatusCode != HttpStatusCode.Accepted) throw new InvalidOperationException($"backlog upload answered {(int)answer.StatusCode}");
            });
            var before = await s.Db.RankedAsync();
            var watch = Stopwatch.StartNew();
            foreach (var v in s.Verifiers.Take(verifiers)) v.Resume();
            while (watch.Elapsed < TimeSpan.FromSeconds(120) && await s.Db.PendingAsync() > 0) await Task.Delay(50);
            var done = await s.Db.RankedAsync() - before;
            foreach (var v in s.Verifiers) v.Resume();
            var rate = done / watch.Elapsed.TotalSeconds;
            Console.WriteLine($"{verifiers} verifier process{(verifiers > 1 ? "es" : "")} of {VerifierWorkers} workers: {done:N0} of a backlog of {backlog.Length:N0} ranked in {watch.Elapsed.TotalSeconds:F1} s = {rate:F1}/s" +
                (timed ? "" : " (warm-up, not counted)"));
            if (timed) rates.Add(rate);
        }
        return rates[1] / rates[0];
    }

    private static async Task<string[]> Register(HttpClient http, Uri[] apis, int count)
    {
        var tokens = new string[count];
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
        {
            var r = await http.PostAsJsonAsync(new Uri(apis[i % apis.Length], "v1/players"),
                new { name = "load" + i, key = Convert.ToHexStringLower(BenchReplays.Key(i)) }, ct);
            tokens[i] = JsonDocument.Parse(await r.Content.ReadAsStringAsync(ct)).RootElement.GetProperty("token").GetString()!;
        });
        return tokens;
    }

    /// <summary>Connections sending back to back until stopped; the answers are counted, not timed.</summary>
    private static Task Flood(HttpClient http, int connections, Func<HttpRequestMessage> request, CancellationToken stop, Action answered) =>
        Task.WhenAll(Enumerable.Range(0, connections).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var r = await http.SendAsync(request(), stop);
                    await r.Content.ReadAsByteArrayAsync(stop);
                    answered();
                    if (r.StatusCode == HttpStatusCode.ServiceUnavailable) await Task.Delay(100, stop);
                }
                catch (OperationCanceledException) { }
                catch (HttpRequestException) { }
            }
        })));

    /// <summary>N connections each sending its next request as soon as the last is answered, for a fixed time.</summary>
    private static async Task<Result> Time(HttpClient http, string label, int connections, double seconds, Func<int, HttpRequestMessage> request,
        bool submission = false)
    {
        var times = new ConcurrentBag<double>();
        var failed = 0;
        var counter = -1;
        var watch = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, connections).Select(_ => Task.Run(async () =>
        {
            while (watch.Elapsed < end)
            {
                using var message = request(Interlocked.Increment(ref counter));
                var t = Stopwatch.GetTimestamp();
                try
                {
                    using var r = await http.SendAsync(message);
                    await r.Content.ReadAsByteArrayAsync();
                    var ok = submission ? r.StatusCode is HttpStatusCode.OK or HttpStatusCode.Accepted : r.IsSuccessStatusCode;
                    if (!ok) { Interlocked.Increment(ref failed); continue; }
                }
                catch (HttpRequestException) { Interlocked.Increment(ref failed); continue; }
                catch (TaskCanceledException) { Interlocked.Increment(ref failed); continue; }
                times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
        })));
        var all = times.ToArray();
        return new Result(label, connections, all.Length, failed, Latency.Percentile(all, 50), Latency.Percentile(all, 99),
            all.Length / watch.Elapsed.TotalSeconds);
    }

    private static Result Print(Result r)
    {
        Console.WriteLine(FormattableString.Invariant(
            $"  {r.Label,-14} {r.Connections,3} conn: {r.PerSecond,8:F0}/s  p50 {r.P50,7:F2} ms  p99 {r.P99,7:F2} ms{(r.Failed > 0 ? $"  ({r.Failed} failed)" : "")}"));
        return r;
    }

    public static async Task Exec(string cs, string sql)
    {
        await using var c = new NpgsqlConnection(cs);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    private sealed class PostgresPeek(string cs) : StorePeek(() => new NpgsqlConnection(cs));

    private sealed class SqlitePeek(string file) : StorePeek(() => new SqliteConnection($"Data Source={file};Mode=ReadOnly"));

    /// <summary>The same queries on either store.</summary>
    private abstract class StorePeek(Func<System.Data.Common.DbConnection> connect) : IPeek
    {
        private async Task<long> One(string sql)
        {
            await using var c = connect();
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.CommandTimeout = 600;
            return Convert.ToInt64(await cmd.ExecuteScalarAsync());
        }

        public Task<long> PlayerAtAsync(long offset) =>
            One($"SELECT player_id FROM best WHERE board = 0 AND period = 2 AND period_start = 0 ORDER BY score DESC, score_id LIMIT 1 OFFSET {offset}");
        public Task<long> BoardSizeAsync() => One("SELECT COUNT(*) FROM best WHERE board = 0 AND period = 2 AND period_start = 0");
        public async Task<long[]> SomePlayersAsync(int count)
        {
            var max = await One("SELECT MAX(id) FROM players");
            var r = new Random(3);
            return Enumerable.Range(0, count).Select(_ => 1 + r.NextInt64(max)).ToArray();
        }
        public Task<long> PendingAsync() => One("SELECT COUNT(*) FROM submissions WHERE state = 0");
        public Task<long> RankedAsync() => One("SELECT COUNT(*) FROM submissions WHERE state = 1");
    }
}
