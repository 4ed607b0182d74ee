using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Server.Tests;

/// <summary>The game's online client against the real server: sign-in, the outbox, timeouts.</summary>
public sealed class ClientTests
{
    private static OnlineScores Client(Uri server, string folder, string name = "Ana", TimeSpan? timeout = null) =>
        new(new OnlineSettings(server, timeout ?? TimeSpan.FromSeconds(10)), folder, name, a => a());

    [Fact]
    public async Task Sign_in_registers_once_and_the_token_stays_in_the_data_folder_only()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        using var folder = new TempFolder();
        using var log = new LogLines();
        OnlineAccount? account;
        using (var first = Client(server.Address, folder.Path))
        {
            account = await first.SignInAsync();
            Assert.NotNull(account);
            Assert.Same(account, await first.SignInAsync());
        }
        using var again = Client(server.Address, folder.Path);
        Assert.Equal(account, again.Account);
        Assert.Equal(account, await again.SignInAsync());
        Assert.Null(await server.Store.PlayerAsync(account!.Id + 1));
        var file = Path.Combine(folder.Path, OnlineAccount.FileName);
        Assert.Contains(account.Token, File.ReadAllText(file));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.DoesNotContain(log.Lines, l => l.Contains(account.Token));
        Assert.Equal($"{server.Address}players/{account.Id}", account.RankPage);

        // Another server is another account.
        using var elsewhere = Client(new Uri("http://127.0.0.1:9/"), folder.Path);
        Assert.Null(elsewhere.Account);
    }

    [Fact]
    public async Task A_damaged_account_file_is_set_aside_and_the_player_registers_again()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, OnlineAccount.FileName);
        File.WriteAllText(path, "{ not json");
        using var client = Client(server.Address, folder.Path);
        Assert.Null(client.Account);
        Assert.NotNull(await client.SignInAsync());
        Assert.Equal("{ not json", File.ReadAllText(path + ".corrupt"));
    }

    [Fact]
    public async Task While_the_server_is_away_a_replay_waits_on_disk()
    {
        using var folder = new TempFolder();
        using var client = Client(new Uri($"http://127.0.0.1:{FreePort()}/"), folder.Path, timeout: TimeSpan.FromSeconds(2));
        var replay = RandomNumberGenerator.GetBytes(300);
        client.Submit(replay);
        client.Submit(RandomNumberGenerator.GetBytes(300));
        await client.Send();
        var pending = client.Outbox.Pending();
        Assert.Equal(2, pending.Count);
        Assert.Equal(replay, File.ReadAllBytes(pending[0]));
        Assert.Null(client.Account);
    }

    [Fact]
    public async Task Matches_played_while_the_server_is_down_go_out_once_in_order_when_it_is_back()
    {
        await using var store = await StoreScope.CreateAsync("sqlite");
        Uri address;
        await using (var first = await RunningServer.StartAsync(store, owns: false)) address = first.Address;
        using var folder = new TempFolder();
        using var client = Client(address, folder.Path, timeout: TimeSpan.FromSeconds(3));
        var ranked = new List<SubmitResult>();
        client.Ranked += ranked.Add;
        // Played before the player ever registered: the key and the numbers come first, the registration later.
        var classic = Replays.For(client, ReplayMode.Classic);
        var arcade = Replays.For(client, ReplayMode.Arcade);
        Assert.Equal((1L, 2L), (classic.Header.MatchNumber, arcade.Header.MatchNumber));
        client.Submit(classic.ToBytes());
        client.Submit(arcade.ToBytes());
        await client.Send();
        Assert.Equal(2, client.Outbox.Pending().Count);

        await using var back = await RunningServer.StartAsync(store, owns: false, "--urls", address.ToString().TrimEnd('/'));
        await client.Send();
        Assert.Empty(client.Outbox.Pending());
        Assert.Equal(["classic", "arcade"], ranked.Select(r => r.Board));
        Assert.Equal(classic.Header.FinalScore, (await back.Store.ScoreAsync(1))!.Score);
        Assert.Equal(Board.Arcade, (await back.Store.ScoreAsync(2))!.Board);

        // The answer to a send lost (the game closed before it came): the file goes again and counts once.
        client.Submit(classic.ToBytes());
        await client.Send();
        await client.Send();
        Assert.Empty(client.Outbox.Pending());
        Assert.Equal(2, await back.Store.ScoreCountAsync());
    }

    [Fact]
    public async Task Closing_at_exit_lets_a_send_on_its_way_arrive_and_a_silent_server_keep_no_one_waiting()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        using var folder = new TempFolder();
        using (var log = new LogLines())
        {
            // The game quits the moment its match ends: the score still arrives, is logged, and leaves the outbox.
            var client = Client(server.Address, folder.Path);
            client.Submit(Replays.For(client).ToBytes());
            client.Close(TimeSpan.FromSeconds(20));
            Assert.Empty(client.Outbox.Pending());
            Assert.Contains(log.Lines, l => l.StartsWith("Online: classic score", StringComparison.Ordinal));
            Assert.Equal(1, await server.Store.ScoreCountAsync());
        }

        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        using var elsewhere = new TempFolder();
        var stuck = Client(new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/"), elsewhere.Path, timeout: TimeSpan.FromSeconds(30));
        stuck.Submit(RandomNumberGenerator.GetBytes(300));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        stuck.Close(TimeSpan.FromMilliseconds(300));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"closing took {clock.Elapsed}");
        Assert.Single(stuck.Outbox.Pending());
    }

    [Fact]
    public async Task A_replay_the_server_refuses_is_kept_aside_and_not_sent_again()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        using var folder = new TempFolder();
        using var client = Client(server.Address, folder.Path);
        client.Submit(RandomNumberGenerator.GetBytes(300));
        await client.Send();
        Assert.Empty(client.Outbox.Pending());
        Assert.Single(Directory.GetFiles(client.Outbox.RefusedFolder));
        Assert.Equal(1, server.Metrics.RejectedCount);
        await client.Send();
        Assert.Equal(1, server.Metrics.RejectedCount);
    }

    [Fact]
    public async Task Each_match_takes_the_next_number_and_its_seed_from_the_players_key_kept_before_it_starts()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        using var folder = new TempFolder();
        byte[] key;
        using (var client = Client(server.Address, folder.Path))
        {
            var first = client.Next(ReplayMode.Classic)!.Value;
            var second = client.Next(ReplayMode.Arcade)!.Value;
            key = OnlineAccount.Load(folder.Path)!.KeyBytes()!;
            Assert.Equal((1L, MatchSeed.Derive(key, ReplayMode.Classic, 1)), first);
            Assert.Equal((2L, MatchSeed.Derive(key, ReplayMode.Arcade, 2)), second);
            Assert.Equal(2, OnlineAccount.Load(folder.Path)!.Matches);
            // Registering sends the key; the count goes on.
            var account = await client.SignInAsync();
            Assert.Equal(key, (await server.Store.PlayerAsync(account!.Id))!.MatchKey);
        }
        using var again = Client(server.Address, folder.Path);
        Assert.Equal((3L, MatchSeed.Derive(key, ReplayMode.Classic, 3)), again.Next(ReplayMode.Classic));
        Assert.NotNull(again.Account);
    }

    [Fact]
    public async Task An_account_from_before_keys_registers_again_under_a_new_key()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        using var folder = new TempFolder();
        var old = await server.RegisterAsync("Old");
        File.WriteAllText(Path.Combine(folder.Path, OnlineAccount.FileName),
            $"{{\"Server\":\"{server.Address}\",\"Id\":{old.Id},\"Name\":\"Old\",\"Token\":\"{old.Token}\"}}");
        using var client = Client(server.Address, folder.Path);
        Assert.Null(client.Account);
        var account = await client.SignInAsync();
        Assert.NotEqual(old.Id, account!.Id);
        Assert.NotNull(OnlineAccount.Load(folder.Path)!.KeyBytes());
    }

    [Fact]
    public async Task A_server_that_plays_other_rules_is_told_once_and_its_refusals_are_kept()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        using var folder = new TempFolder();
        using var client = Client(server.Address, folder.Path);
        // As a game of newer rules records them.
        ReplayFile Newer() { var m = Replays.For(client); return new ReplayFile(m.Header with { RulesVersion = MatchRules.Version + 1 }, m.Input); }
        client.Submit(Newer().ToBytes());
        await client.Send();
        Assert.Equal(OnlineScores.OlderServerNotice, client.TakeNotice());
        Assert.Null(client.TakeNotice());
        client.Submit(Newer().ToBytes());
        await client.Send();
        Assert.Null(client.TakeNotice());
        Assert.Equal(2, Directory.GetFiles(client.Outbox.RefusedFolder).Length);
        Assert.Empty(client.Outbox.Pending());

        // A game behind the server is asked to update.
        using var olderFolder = new TempFolder();
        using var older = Client(server.Address, olderFolder.Path, name: "Bea");
        var o = Replays.For(older);
        older.Submit(new ReplayFile(o.Header with { RulesVersion = MatchRules.Version - 1 }, o.Input).ToBytes());
        await older.Send();
        Assert.Equal(OnlineScores.RulesNotice, older.TakeNotice());
        Assert.Equal(0, await server.Store.ScoreCountAsync());
    }

    [Fact]
    public async Task A_server_that_never_answers_costs_no_more_than_the_timeout()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = new List<TcpClient>();
        _ = Task.Run(async () => { while (true) accepted.Add(await silent.AcceptTcpClientAsync()); });
        using var folder = new TempFolder();
        using var client = Client(new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/"), folder.Path, timeout: TimeSpan.FromSeconds(1));
        var answered = new TaskCompletionSource<OnlineBoard?>();
        client.LoadBoard("classic", "all", 5, (top, _) => answered.SetResult(top));
        var done = await Task.WhenAny(answered.Task, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.Same(answered.Task, done);
        Assert.Null(await answered.Task);
        Assert.Null(await client.SignInAsync());
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("https://scores.example/velomire/", true)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("127.0.0.1:5080", false)]
    [InlineData("http://user:secret@127.0.0.1/", false)]
    [InlineData("http://127.0.0.1/?x=1", false)]
    [InlineData("", false)]
    public void Only_plain_http_addresses_are_taken_as_a_server(string text, bool ok)
    {
        Assert.Equal(ok, OnlineSettings.TryParse(text, out var uri));
        if (ok) Assert.EndsWith("/", uri!.ToString());
    }

    [Theory]
    [InlineData("https://scores.example/", false, false)]
    [InlineData("https://scores.example/", true, true)]
    [InlineData("http://127.0.0.1:5080/", false, true)]
    public void An_https_server_without_a_tls_library_is_played_offline_and_said_so(string server, bool tls, bool online)
    {
        var folder = Directory.CreateTempSubdirectory("velomire-tls-").FullName;
        using var log = new LogLines();
        var settings = OnlineSettings.Resolve(server, new PreferenceStore(folder), () => tls);
        Assert.Equal(online, settings.Enabled);
        Assert.Equal(!online, log.Lines.Any(l => l.Contains("online play needs OpenSSL", StringComparison.Ordinal)));
        Directory.Delete(folder, recursive: true);
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>The log's lines while it lives (the client logs from its own threads).</summary>
    private sealed class LogLines : IDisposable
    {
        private readonly List<string> _lines = new();

        public LogLines() => Log.AddSink(Add);

        public List<string> Lines { get { lock (_lines) return _lines.ToList(); } }

        private void Add(string line) { lock (_lines) _lines.Add(line); }

        public void Dispose() => Log.RemoveSink(Add);
    }

}
