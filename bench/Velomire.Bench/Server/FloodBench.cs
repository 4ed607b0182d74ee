using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Velomire.Game;

namespace Velomire.Bench;

/// <summary>
/// The server (SQLite, default limits) under a flood of hostile uploads, loopback only: BOMBS
/// replays of 64 MiB of zero input behind a valid check sum (a few hundred bytes each), all at once
/// from TOKENS players on 127.0.0.2; then each of 4 players on 127.0.0.3 sending its own long match
/// with its score raised, again and again. Meanwhile a real player on 127.0.0.1 submits real
/// matches. Reports the server's resident memory (peak, from /proc) and the real submissions'
/// latency, quiet and during each flood.
///   flood [--bombs N] [--tokens N] [--resends N]
/// </summary>
public sealed class FloodBench : IBenchCase
{
    public string Name => "flood";

    public int Run(string[] args)
    {
        int Option(string name, int fallback)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
        }
        return RunAsync(Option("--bombs", 600), Option("--tokens", 20), Option("--resends", 30)).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int bombs, int tokens, int resends)
    {
        var data = Directory.CreateTempSubdirectory("velomire-flood-").FullName;
        try
        {
            Console.WriteLine("recording the real player's matches and the long matches to forge…");
            var config = GameConfig.Load(GameConfig.DefaultPath);
            var realKey = Key("real");
            var real = new byte[12][];
            Parallel.For(0, real.Length, i => real[i] = BotMatch.Record(config, i % 2 == 0 ? ReplayMode.Arcade : ReplayMode.Classic, 40 + i,
                stopAt: 25, maxFrames: 60 * 60 * 20, seeds: new KeyedMatchSeeds(realKey, i + 1)).ToBytes());
            var longMatches = new ReplayFile[4];
            Parallel.For(0, longMatches.Length, i => longMatches[i] = BotMatch.Record(config, ReplayMode.Arcade, 90 + i,
                stopAt: 400, maxFrames: 60 * 60 * 15, seeds: new KeyedMatchSeeds(Key("long" + i), 1)));
            Console.WriteLine($"  real matches {real.Min(r => ReplayFile.ReadHeader(r).FrameCount)}–{real.Max(r => ReplayFile.ReadHeader(r).FrameCount)} frames; " +
                $"long matches {longMatches.Min(m => m.Header.FrameCount)}–{longMatches.Max(m => m.Header.FrameCount)} frames ({longMatches.Average(m => m.Header.Duration) / 60:F1} min of play)");

            using var server = new ServerProcess(["--data-dir", data]);
            await server.StartAsync();
            using var realClient = Client(IPAddress.Loopback);
            using var floodClient = Client(IPAddress.Parse("127.0.0.2"));
            using var resendClient = Client(IPAddress.Parse("127.0.0.3"));
            var me = await Register(realClient, server, "real", realKey);
            var next = 0;
            async Task<double> SubmitReal()
            {
                var t = Stopwatch.GetTimestamp();
                var r = await Post(realClient, server, me, real[next++]);
                var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                if (r != HttpStatusCode.OK) throw new InvalidOperationException($"the real submission answered {r}");
                return ms;
            }

            // Quiet: one after another, after a first to warm the server up.
            await SubmitReal();
            var quiet = new List<double>();
            for (var i = 0; i < 3; i++) quiet.Add(await SubmitReal());
            var quietRss = Rss(server.Pid);
            Console.WriteLine($"quiet: real submission {Median(quiet):F0} ms (median of {quiet.Count}: {string.Join(", ", quiet.Select(q => q.ToString("F0")))}); server memory {quietRss.Current / 1e6:F0} MB (peak so far {quietRss.Peak / 1e6:F0} MB)");

            // The bombs: each player's own match header over 64 MiB of zeros.
            var players = new List<Player>();
            for (var i = 0; i < tokens; i++) players.Add(await Register(floodClient, server, "bomber" + i, Key("bomber" + i)));
            var bomb = new ReplayFile(ReplayFile.Read(real[0]).Header with { FrameCount = 648_000 }, new byte[64 * 1024 * 1024]).ToBytes();
            Console.WriteLine($"bomb: {bomb.Length} bytes on the wire, 64 MiB of input behind a valid check sum, 648 000 frames claimed");
            var (bombCodes, bombLatency, bombPeak, bombSeconds) = await Flood(server, SubmitReal, async () =>
            {
                var codes = new HttpStatusCode[bombs];
                await Parallel.ForAsync(0, bombs, new ParallelOptions { MaxDegreeOfParallelism = bombs }, async (i, ct) =>
                    codes[i] = await Post(floodClient, server, players[i % players.Count], bomb));
                return codes;
            });
            Console.WriteLine($"{bombs} bombs from {tokens} tokens: {Codes(bombCodes)} in {bombSeconds:F2} s; real submission meanwhile {bombLatency:F0} ms; server peak {bombPeak / 1e6:F0} MB");

            // The long matches, each sent by its own player with its score raised by one more each time.
            var forgers = new List<Player>();
            var probe = Stopwatch.StartNew();
            ReplayVerifier.Verify(longMatches[0], config);
            var firstRun = probe.Elapsed.TotalSeconds;
            for (var i = 0; i < longMatches.Length; i++) forgers.Add(await Register(resendClient, server, "long" + i, Key("long" + i)));
            var (resendCodes, resendLatency, resendPeak, resendSeconds) = await Flood(server, SubmitReal, async () =>
            {
                var codes = new HttpStatusCode[longMatches.Length * resends];
                await Parallel.ForAsync(0, longMatches.Length, async (p, ct) =>
                {
                    var m = longMatches[p];
                    for (var k = 0; k < resends; k++)
                        codes[p * resends + k] = await Post(resendClient, server, forgers[p],
                            new ReplayFile(m.Header with { FinalScore = m.Header.FinalScore + 1 + k }, m.Input).ToBytes());
                });
                return codes;
            });
            Console.WriteLine($"{longMatches.Length} players re-sending their long match {resends} times with the score raised: {Codes(resendCodes)} in {resendSeconds:F2} s " +
                $"(one re-run of a long match takes {firstRun:F2} s); " +
                $"real submission meanwhile {resendLatency:F0} ms; server peak {resendPeak / 1e6:F0} MB");

            var ok = bombPeak < 400e6 && bombLatency <= 2 * Median(quiet) && resendLatency <= 2 * Median(quiet);
            Console.WriteLine($"goal (peak under 400 MB, latency within 2x quiet {Median(quiet):F0} ms): {(ok ? "met" : "missed")}");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private sealed record Player(long Id, string Token);

    /// <summary>Runs the flood and, once it has begun, one real submission; samples the server's memory throughout.</summary>
    private static async Task<(HttpStatusCode[] Codes, double Latency, long Peak, double Seconds)> Flood(ServerProcess server, Func<Task<double>> submitReal,
        Func<Task<HttpStatusCode[]>> flood)
    {
        using var sampling = new CancellationTokenSource();
        long peak = 0;
        var sampler = Task.Run(async () =>
        {
            while (!sampling.IsCancellationRequested)
            {
                peak = Math.Max(peak, Rss(server.Pid).Current);
                await Task.Delay(5);
            }
        });
        var clock = Stopwatch.StartNew();
        var flooding = flood();
        await Task.Delay(20);
        var latency = await submitReal();
        var codes = await flooding;
        var seconds = clock.Elapsed.TotalSeconds;
        sampling.Cancel();
        await sampler;
        return (codes, latency, Math.Max(peak, Rss(server.Pid).Current), seconds);
    }

    private static string Codes(HttpStatusCode[] codes) =>
        string.Join(", ", codes.GroupBy(c => (int)c).OrderBy(g => g.Key).Select(g => $"{g.Count()}× {g.Key}"));

    private static double Median(List<double> ms) => Latency.Percentile(ms, 50);

    private static byte[] Key(string who) => System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("flood " + who));

    /// <summary>A client whose connections come from <paramref name="from"/>, a loopback address: the server sees another sender.</summary>
    private static HttpClient Client(IPAddress from) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = 1024,
        ConnectCallback = async (context, ct) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    }) { Timeout = TimeSpan.FromSeconds(120) };

    private static async Task<Player> Register(HttpClient http, ServerProcess server, string name, byte[] key)
    {
        var r = await http.PostAsJsonAsync(new Uri(server.Address, "v1/players"), new { name, key = Convert.ToHexStringLower(key) });
        r.EnsureSuccessStatusCode();
        var body = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;
        return new Player(body.GetProperty("id").GetInt64(), body.GetProperty("token").GetString()!);
    }

    private static async Task<HttpStatusCode> Post(HttpClient http, ServerProcess server, Player who, byte[] replay)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, "v1/scores")) { Content = new ByteArrayContent(replay) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", who.Token);
        try
        {
            using var r = await http.SendAsync(request);
            return r.StatusCode;
        }
        catch (HttpRequestException) { return 0; }
    }

    /// <summary>Resident memory now and at its highest, in bytes.</summary>
    private static (long Current, long Peak) Rss(int pid)
    {
        long current = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) current = Kb(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kb(line);
            }
        }
        catch (IOException) { }
        return (current, peak);
    }

    private static long Kb(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
}
