/*
 * Tests the online leaderboard as a player meets it, with the game on a headless host and a real
 * server behind it. Game builds one scene holding the local table, the online board and the notice
 * toast, so a test can see which of them answers when the game services are asked for the
 * leaderboard. Scores reach the server either straight through its store or through OnlineScores,
 * as after a match. Server answers are awaited by stepping frames in StepUntil. The last test
 * registers the services without a server and expects only the local ones.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Server.Tests;

/// <summary>The game's online board on a headless host with a manual clock, against the real server.</summary>
public sealed class OnlineBoardTests
{
    private sealed class Game : IDisposable
    {
        private readonly TempFolder _folder = new();

        /// <summary>
        /// Both scenes are registered before the load, since loading "Board" runs its builder.
        /// After the one frame here the overlays and the toast can be found in the scene.
        /// </summary>
        public Game(Uri server)
        {
            Headless = OnlineHost.Start(_folder.Path, server);
            Host.RegisterScene("Board", scene =>
            {
                LeaderboardOverlay.Build(scene);
                OnlineLeaderboardOverlay.Build(scene);
                NoticeToast.Build(scene);
            });
            Host.RegisterScene("End", _ => { });
            Headless.Load("Board");
            Headless.Step();
        }

        public HeadlessHost Headless { get; }
        public GameHost Host => Headless.Host;
        public string Folder => _folder.Path;
        public OnlineLeaderboardOverlay Online => Headless.Scene.FindComponent<OnlineLeaderboardOverlay>()!;
        public LeaderboardOverlay Local => Headless.Scene.FindComponent<LeaderboardOverlay>()!;

        /// <summary>Frames on the manual clock until the condition holds; the server answers on its own threads meanwhile.</summary>
        public bool StepUntil(Func<bool> done)
        {
            // Up to 1500 rounds of 10 ms, so at least 15 seconds of real time before the wait is
            // given up.
            for (var i = 0; i < 1500 && !done(); i++)
            {
                Headless.Step();
                Thread.Sleep(10);
            }
            return done();
        }

        /// <summary>
        /// Leaves the board for the empty scene before OnlineScores is disposed, and removes the
        /// folder only when nothing works in it any more.
        /// </summary>
        public void Dispose()
        {
            Headless.Load("End");
            Host.TryService<OnlineScores>()?.Dispose();
            _folder.Dispose();
        }
    }

    [Fact]
    public async Task The_board_shows_the_top_and_the_players_neighbourhood_and_any_line_can_be_watched()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        // Fifteen players ahead of and behind the game's own player.
        for (var i = 0; i < 15; i++)
        {
            var (id, _) = await server.RegisterAsync("P" + i);
            var replay = System.Security.Cryptography.RandomNumberGenerator.GetBytes(16);
            // Written straight to the store, with scores 100, 98 and so on down to 72, so that P0
            // to P14 take ranks 1 to 15 in that order. The random replay bytes give each score its
            // own hash.
            await server.Store.AddScoreAsync(new NewScore(id, Board.Classic, 100 - i * 2, 0, "t",
                System.Security.Cryptography.SHA256.HashData(replay), replay, server.Clock.Now.ToUnixTimeMilliseconds()), [(Period.All, 0)]);
        }
        using var game = new Game(server.Address);
        var online = game.Host.Service<OnlineScores>();
        // The name comes first: it creates the account for which the replay is then made and sent.
        var me = await online.ChooseName("Me");
        var myReplay = Replays.For(online).ToBytes();
        online.Submit(myReplay); // the bot's match scored 3: last but for nobody
        await online.Send();

        game.Host.Service<IGameServices>().ShowLeaderboardUI();
        Assert.True(game.Online.IsShown);
        Assert.False(game.Local.IsShown);
        Assert.True(game.StepUntil(() => game.Online.Shown.Count > 0), "the board never arrived");
        var shown = game.Online.Shown;
        Assert.Equal(OnlineLeaderboardOverlay.Rows, shown.Count);
        Assert.Equal(1, shown[0].Rank);
        Assert.Equal(me!.Id, shown[^1].PlayerId);
        Assert.Equal(16, shown[^1].Rank);
        // Ten lines in two parts: ranks 1 to 4 from the top, then 11 to 16 ending with the player,
        // whose score of 3 is behind the other fifteen. Ranks 5 to 10 are left out.
        Assert.Equal(Enumerable.Range(1, 4).Select(r => (long)r).Concat(Enumerable.Range(11, 6).Select(r => (long)r)), shown.Select(e => e.Rank));
        // The player's own line is marked, and only that one.
        var mine = Enumerable.Range(0, OnlineLeaderboardOverlay.Rows).Where(i => game.Online.marks[i].activeSelf).ToArray();
        // Compares the indices of all marked lines, so a second mark would fail as well as a
        // missing one. The player is on the last line, index 9.
        Assert.Equal([shown.Count - 1], mine);
        Assert.EndsWith("Me  (you)", game.Online.lines[^1].text);
        Assert.DoesNotContain("(you)", game.Online.lines[0].text);

        // Escape closes the board and nothing else; the keys start on Close.
        Assert.Equal("OnlineClose", game.Headless.Scene.UI.Focused?.gameObject.name);
        game.Headless.Next.KeysDown.Add(Key.Escape);
        game.Headless.Step();
        Assert.False(game.Online.IsShown);
        Assert.False(game.Local.IsShown);
        game.Host.Service<IGameServices>().ShowLeaderboardUI();
        Assert.True(game.StepUntil(() => game.Online.Shown.Count > 0), "the board never came back");

        // Watching downloads the replay into the data folder and asks the window to play it.
        game.Online.Watch(shown.Count - 1);
        string? asked = null;
        // StepUntil calls its condition again after it has held. The ??= keeps the first path
        // found, so Take is not called a second time and the path stays available for the checks.
        Assert.True(game.StepUntil(() => (asked ??= ReplayRequests.Of(game.Host).Take()) is not null), "no replay was asked for");
        Assert.Equal(Path.Combine(game.Folder, "replays", "online"), Path.GetDirectoryName(asked));
        Assert.Equal(myReplay, File.ReadAllBytes(asked!));
        Assert.False(game.Online.IsShown);
    }

    [Fact]
    public async Task A_server_that_ranks_other_rules_is_told_on_screen_once()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        using var game = new Game(server.Address);
        var online = game.Host.Service<OnlineScores>();
        var toast = game.Headless.Scene.FindComponent<NoticeToast>()!;
        await online.ChooseName("Me");
        // Waits for Send to finish, so the server has answered before the test goes on to step
        // frames.
        void SendNewer()
        {
            // As a game of newer rules than the server's records a match.
            var m = Replays.For(online);
            // Only the version in the header is raised by one; the recorded input stays as it was.
            online.Submit(new ReplayFile(m.Header with { RulesVersion = MatchRules.Version + 1 }, m.Input).ToBytes());
            online.Send().Wait();
        }

        SendNewer();
        Assert.True(game.StepUntil(() => toast.panel!.activeSelf), "no notice");
        Assert.Equal(OnlineScores.OlderServerNotice, toast.label!.text);
        // Six seconds on the manual clock, enough for the notice to go away by itself. The toast
        // has to be down before the second send, or a repeated notice could not be told from the
        // first.
        game.Headless.StepSeconds(6);
        Assert.False(toast.panel!.activeSelf);
        SendNewer();
        // Sixty frames give a second notice the chance to appear before its absence is checked.
        for (var i = 0; i < 60; i++) game.Headless.Step();
        Assert.False(toast.panel.activeSelf);
        // Two files show that the second match was refused as well, so the toast stayed down
        // because the player had been told and not because nothing was sent.
        Assert.Equal(2, Directory.GetFiles(online.Outbox.RefusedFolder).Length);
    }

    [Fact]
    public async Task The_share_text_links_the_players_rank_page_once_signed_in()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        using var game = new Game(server.Address);
        var me = await game.Host.Service<OnlineScores>().ChooseName("Me");
        var clipboard = (MemoryClipboard)game.Host.Service<IClipboard>();
        // The rank page comes from the account, so without one the link passed here would be null.
        PlayServiceRules.Share(game.Host.Service<PreferenceStore>(), game.Host.Service<IShareSheet>(), new PlayServicesSettings(),
            game.Host.Service<OnlineScores>().Account?.RankPage);
        // The server address already ends with a slash, which is why "players/" follows it
        // directly.
        Assert.EndsWith($"\n\nMy rank: {server.Address}players/{me!.Id}", clipboard.Text);
        // Opens the shared link's path on the server, so the text is known to lead to a page that
        // exists.
        Assert.Equal(System.Net.HttpStatusCode.OK, (await server.Client.GetAsync($"/players/{me.Id}")).StatusCode);
    }

    [Fact]
    public async Task With_the_server_out_of_reach_the_screen_gives_way_to_the_local_table()
    {
        Uri gone;
        // The server is stopped again at once; only its address is kept, where nothing answers.
        await using (var server = await RunningServer.StartAsync("sqlite")) gone = server.Address;
        using var game = new Game(gone);
        game.Host.Service<IGameServices>().ShowLeaderboardUI();
        // The switch to the local table comes only after the request has failed, so it is waited
        // for and not expected in the first frame.
        Assert.True(game.StepUntil(() => game.Local.IsShown), "the local table did not show");
        Assert.False(game.Online.IsShown);
    }

    [Fact]
    public void Without_a_server_the_game_services_are_the_local_ones()
    {
        using var folder = new TempFolder();
        // Built without OnlineHost, so no server address is given and Register has to settle for
        // the local services.
        var host = new HeadlessHost().Host;
        host.MakeCurrent();
        DesktopServices.Register(host, folder.Path);
        Assert.IsType<LocalGameServices>(host.Service<IGameServices>());
        // TryService returns null where Service is used for what must be there, so the absence of
        // online scores can be checked directly.
        Assert.Null(host.TryService<OnlineScores>());
    }
}
