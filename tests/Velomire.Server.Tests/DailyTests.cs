using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Server.Tests;

/// <summary>
/// The daily challenge against the real server on loopback: players' games (each its own data folder)
/// play today's field through Home's Daily panel, both rank on the day's board, a copy sent by another
/// player is refused, and another day's match ranks on that day's board within its grace or not at all.
/// </summary>
public sealed class DailyTests
{
    private static readonly DateOnly Today = new(2026, 12, 23);

    /// <summary>A whole game (every scene) in a data folder of its own, pointed at the server, its clock on the server's day.</summary>
    private sealed class Game : IDisposable
    {
        private readonly TempFolder _folder = new();

        public Game(Uri server, int seed)
        {
            Headless = OnlineHost.Start(_folder.Path, server, seed, new ManualClock(new DateTime(2026, 12, 23, 12, 0, 0)));
            ProgressStartup.Open(_folder.Path, DataService.DefaultAssetPath, Host.Service<IIntPreferences>()).Attach(Host);
            VelomireGame.RegisterScenes(Host);
            Host.RegisterScene("End", _ => { });
            MatchRecorder.AttachToDataFolder(Host, _folder.Path);
            Host.LogBook.AddSink(line => { lock (Lines) Lines.Add(line); });
        }

        public HeadlessHost Headless { get; }
        public GameHost Host => Headless.Host;
        public OnlineScores Online => Host.Service<OnlineScores>();
        public List<string> Lines { get; } = new();

        private void Click(string name)
        {
            var r = Headless.Scene.Find(name)!.GetComponent<UIElement>()!.ScreenRect;
            Headless.ClickAt(r.centerX, r.centerY);
        }

        /// <summary>Home → Daily → Arcade, the bot playing to game over; the match's replay and the field's log lines.</summary>
        public (ReplayFile File, List<string> Field) PlayTodaysArcade(int botSeed, int stopAt)
        {
            Headless.Load(SceneNames.Home);
            Headless.Step(30);
            Click("DailyButton");
            Headless.Step(2);
            Click("DailyArcade");
            Assert.True(Headless.StepUntil(() => Headless.Scene.name == SceneNames.ArcadeGame, 120));
            int start;
            lock (Lines) start = Lines.Count;
            var bot = new AutoplayBot(stopAtPoints: stopAt, seed: botSeed);
            for (var f = 0; Headless.Scene.name == SceneNames.ArcadeGame && f < 60 * 60 * 20; f++)
            {
                bot.Fill(Host, Headless.Next);
                Headless.Step();
            }
            Assert.Equal(SceneNames.GameOver, Headless.Scene.name);
            List<string> field;
            lock (Lines) field = Lines.Skip(start).Where(l => l.StartsWith("Mystery box at", StringComparison.Ordinal)
                || l.StartsWith("Dovrin Add NewPowerUp", StringComparison.Ordinal) || l.StartsWith("Dovrin: PosY", StringComparison.Ordinal)).ToList();
            var last = Host.Service<LastReplay>();
            return (ReplayFile.Read(File.ReadAllBytes(last.Path)), field);
        }

        public void Dispose()
        {
            Headless.Load("End");
            Host.TryService<OnlineScores>()?.Dispose();
            _folder.Dispose();
        }
    }

    private static async Task<HttpResponseMessage> Send(RunningServer server, string token, byte[] replay)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/scores") { Content = new ByteArrayContent(replay) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await server.Client.SendAsync(request);
    }

    private static async Task<ApiEndpoints.BoardResponse> Board(RunningServer server, string query) =>
        (await server.Client.GetFromJsonAsync<ApiEndpoints.BoardResponse>("/v1/leaderboards/arcade?" + query))!;

    [Theory, MemberData(nameof(StoreScope.Kinds), MemberType = typeof(StoreScope))]
    public async Task Two_players_meet_the_same_field_both_rank_on_the_day_s_board_and_a_copy_sent_by_a_third_is_refused(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind);
        var daily = await server.Client.GetFromJsonAsync<ApiEndpoints.DailyResponse>("/v1/daily");
        Assert.Equal("2026-12-23", daily!.Day);
        Assert.Equal(DailyField.SeedFor(Today, ReplayMode.Arcade).ToString(System.Globalization.CultureInfo.InvariantCulture), daily.Seeds.Arcade);
        Assert.Equal(new DateTimeOffset(2026, 12, 24, 0, 0, 0, TimeSpan.Zero), daily.Ends);

        using var first = new Game(server.Address, seed: 3);
        using var second = new Game(server.Address, seed: 8);
        await first.Online.ChooseName("First");
        await second.Online.ChooseName("Second");
        var a = first.PlayTodaysArcade(botSeed: 11, stopAt: 20);
        var b = second.PlayTodaysArcade(botSeed: 29, stopAt: 40);
        await first.Online.Send();
        await second.Online.Send();

        // The same field: every box and power-up of the shorter match, in order and place, in the longer one.
        var (shorter, longer) = a.Field.Count <= b.Field.Count ? (a.Field, b.Field) : (b.Field, a.Field);
        Assert.True(shorter.Count(l => l.StartsWith("Mystery box", StringComparison.Ordinal)) >= 2, string.Join("\n", shorter));
        Assert.Equal(shorter, longer.Take(shorter.Count));
        Assert.Equal(Today, a.File.Header.Daily);
        Assert.Equal(a.File.Header.Seed, b.File.Header.Seed);

        // Two matches of one field: both on the day's board, neither on the ordinary boards.
        var board = await Board(server, "period=daily");
        Assert.Equal("daily", board.Period);
        Assert.Equal(new[] { "Second", "First" }.OrderBy(n => n), board.Entries.Select(e => e.Name).OrderBy(n => n));
        Assert.Equal(new long[] { Math.Max(a.File.Header.FinalScore, b.File.Header.FinalScore), Math.Min(a.File.Header.FinalScore, b.File.Header.FinalScore) },
            board.Entries.Select(e => e.Score));
        Assert.Equal(board.Entries, (await Board(server, "period=daily&day=2026-12-23")).Entries);
        Assert.Empty((await Board(server, "period=day")).Entries);
        Assert.Empty((await Board(server, "period=daily&day=2026-12-22")).Entries);
        // Each game heard its place of the day when its match was ranked (the first was alone then), which its share text says.
        Assert.True(first.Headless.StepUntil(() => DailyChallenge.Of(first.Host).DayRank.ContainsKey((Today, ReplayMode.Arcade)), 600));
        Assert.True(second.Headless.StepUntil(() => DailyChallenge.Of(second.Host).DayRank.ContainsKey((Today, ReplayMode.Arcade)), 600));
        Assert.Equal(1, DailyChallenge.Of(first.Host).DayRank[(Today, ReplayMode.Arcade)]);
        var secondRank = board.Entries.Single(e => e.Name == "Second").Rank;
        Assert.Equal(secondRank, DailyChallenge.Of(second.Host).DayRank[(Today, ReplayMode.Arcade)]);
        Assert.Contains($"rank {secondRank} of the day", DailyChallenge.Of(second.Host).ShareLine());

        // A third player sending one of them as its own: the match is the first player's.
        var third = await server.RegisterAsync("Third");
        using var copy = await Send(server, third.Token, a.File.ToBytes());
        Assert.Equal(HttpStatusCode.Conflict, copy.StatusCode);
        Assert.Equal("copy", (await copy.Content.ReadFromJsonAsync<Submission.Refusal>())!.Reason);
        Assert.Equal(2, (await Board(server, "period=daily")).Entries.Count);

        // The public page of the day lists both, and is kept by date.
        var page = await server.Client.GetStringAsync("/daily/2026-12-23");
        Assert.Contains("First", page);
        Assert.Contains("Second", page);
        Assert.Equal(page, await server.Client.GetStringAsync("/daily"));
    }

    [Theory, MemberData(nameof(StoreScope.Kinds), MemberType = typeof(StoreScope))]
    public async Task Yesterday_s_match_ranks_on_yesterday_s_board_within_the_grace_never_on_today_s_and_after_it_not_at_all(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind);
        var player = await server.RegisterAsync("Late");
        var yesterday = Today.AddDays(-1);
        var inTime = Replays.Daily("Late", 1, yesterday, stopAt: 3);
        var tooLate = Replays.Daily("Late", 2, yesterday, stopAt: 4);

        // 01:30 UTC: yesterday's challenge still takes scores for half an hour.
        server.Clock.Now = new DateTimeOffset(2026, 12, 23, 1, 30, 0, TimeSpan.Zero);
        using (var r = await Send(server, player.Token, inTime.ToBytes()))
        {
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            var body = await r.Content.ReadFromJsonAsync<ApiEndpoints.SubmitResponse>();
            Assert.Equal("2026-12-22", body!.Daily);
            Assert.Equal(1, body.Rank);
        }
        Assert.Equal(inTime.Header.FinalScore, Assert.Single((await Board(server, "period=daily&day=2026-12-22")).Entries).Score);
        Assert.Empty((await Board(server, "period=daily")).Entries);

        // 02:00 UTC: the grace is over.
        server.Clock.Now = new DateTimeOffset(2026, 12, 23, 2, 0, 0, TimeSpan.Zero);
        using (var r = await Send(server, player.Token, tooLate.ToBytes()))
        {
            Assert.Equal(HttpStatusCode.UnprocessableEntity, r.StatusCode);
            var refusal = await r.Content.ReadFromJsonAsync<Submission.Refusal>();
            Assert.Equal("daily", refusal!.Reason);
            Assert.Contains("took scores for 2 hours after", refusal.Error);
        }
        Assert.Single((await Board(server, "period=daily&day=2026-12-22")).Entries);
        Assert.Empty((await Board(server, "period=daily")).Entries);
        Assert.Empty((await Board(server, "period=day")).Entries);
    }

    [Theory]
    [InlineData("period=daily&day=yesterday")]
    [InlineData("period=daily&day=2026-13-01")]
    [InlineData("period=monthly")]
    public async Task A_board_of_no_such_day_or_period_is_a_bad_request(string query)
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        using var r = await server.Client.GetAsync("/v1/leaderboards/arcade?" + query);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
    }

    [Fact]
    public async Task A_header_naming_a_day_whose_field_it_did_not_play_is_refused()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        var player = await server.RegisterAsync("Liar");
        // An ordinary match of this player's, its header claiming today's challenge.
        var own = Replays.Of("Liar", 1, ReplayMode.Arcade);
        var claimed = new ReplayFile(own.Header with { Daily = Today }, own.Input);
        using var r = await Send(server, player.Token, claimed.ToBytes());
        Assert.Equal(HttpStatusCode.UnprocessableEntity, r.StatusCode);
        Assert.Equal("daily", (await r.Content.ReadFromJsonAsync<Submission.Refusal>())!.Reason);
    }
}
