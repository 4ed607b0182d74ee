/*
 * Covers the HTML pages end to end: each test starts its own SQLite-backed server, puts players
 * and scores in place, and fetches pages through the server's HTTP client. Players register over
 * HTTP, while scores go straight into the store, so no replay has to be played or verified. What
 * the day board shows depends on the server's manual clock, which one test moves between two
 * scores.
 */
using System.Net;
using System.Security.Cryptography;

namespace Velomire.Server.Tests;

/// <summary>The public pages: plain HTML that shows every board and never lets a name become markup.</summary>
public sealed class PageTests
{
    /// <summary>
    /// Stores random bytes as the replay, so each call has a hash of its own and is not taken for a
    /// repeat of an earlier score. The row is filed under the clock's current day and under all
    /// time, but not under the week, so a week page would not list it.
    /// </summary>
    private static async Task<long> Score(RunningServer server, long player, Board board, long score)
    {
        var replay = RandomNumberGenerator.GetBytes(16);
        var write = await server.Store.AddScoreAsync(new NewScore(player, board, score, 3, "1.0", SHA256.HashData(replay), replay,
            server.Clock.Now.ToUnixTimeMilliseconds()), [(Period.Day, BoardNames.PeriodStart(Period.Day, server.Clock.Now)), (Period.All, 0)]);
        return write.Row.Id;
    }

    [Fact]
    public async Task A_name_made_of_markup_is_shown_as_text_on_every_page()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        const string name = "<img src=x onerror=a()>";
        var (id, _) = await server.RegisterAsync(name);
        var scoreId = await Score(server, id, Board.Arcade, 77);
        // The name has to be escaped on each page that prints it: the board for all time and for
        // the day, the player's page and the score's page.
        foreach (var path in new[] { "/", "/?period=day", $"/players/{id}", $"/scores/{scoreId}" })
        {
            var r = await server.Client.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Equal("text/html", r.Content.Headers.ContentType?.MediaType);
            Assert.StartsWith("default-src 'none'", r.Headers.GetValues("Content-Security-Policy").Single());
            var html = await r.Content.ReadAsStringAsync();
            Assert.DoesNotContain("<img", html);
            Assert.Contains("&lt;img src=x onerror=a()&gt;", html);
            Assert.DoesNotContain("<script", html);
        }
    }

    [Fact]
    public async Task The_boards_page_links_each_player_and_score_and_follows_the_period()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        var (ana, _) = await server.RegisterAsync("Ana");
        var (ben, _) = await server.RegisterAsync("Ben");
        var anaScore = await Score(server, ana, Board.Classic, 12);
        // Ana's score is dated 23 December and Ben's 24 December, so the day board read afterwards
        // holds Ben alone while the all-time board holds both.
        server.Clock.Now = server.Clock.Now.AddDays(1);
        await Score(server, ben, Board.Classic, 9);

        var all = await server.Client.GetStringAsync("/");
        Assert.Contains($"href=\"/players/{ana}\"", all);
        Assert.Contains($"href=\"/scores/{anaScore}\"", all);
        var today = await server.Client.GetStringAsync("/?period=day");
        // The closing quote ends the id, so a search for player 1 cannot match a link to player
        // 12.
        Assert.DoesNotContain($"/players/{ana}\"", today);
        Assert.Contains($"/players/{ben}\"", today);
        var page = await server.Client.GetStringAsync($"/scores/{anaScore}");
        Assert.Contains($"href=\"/v1/replays/{anaScore}\"", page);
    }

    /// <summary>
    /// The store is new, so 77 and 5 are well-formed ids with no row behind them. The third path
    /// decodes to a bold tag, which the error page must not echo as markup.
    /// </summary>
    [Theory]
    [InlineData("/players/0")]
    [InlineData("/players/77")]
    [InlineData("/players/%3Cb%3E")]
    [InlineData("/scores/-1")]
    [InlineData("/scores/5")]
    public async Task Unknown_or_malformed_addresses_get_a_not_found_page(string path)
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        var r = await server.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
        Assert.DoesNotContain("<b>", await r.Content.ReadAsStringAsync());
    }
}
