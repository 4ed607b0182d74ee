/*
 * Renders the public leaderboard pages on the server from store queries. Each handler checks its
 * input, reads the store, fills an Html builder and returns its Page; unknown ids and dates end in
 * NotFound, which gives the same layout with status 404. Table draws the score rows for the board,
 * daily and player pages. Time comes from the injected TimeProvider, so a replaced clock moves the
 * periods and today's challenge with it.
 */
using Velomire.Server.Api;
using Velomire.Server.Store;

namespace Velomire.Server.Pages;

/// <summary>
/// The public pages: both boards by period at "/", the daily challenge's boards at "/daily" (today) and
/// "/daily/{yyyy-MM-dd}" (kept by date), each player's page at "/players/{id}" and each ranked score's
/// page at "/scores/{id}". Plain HTML, no script.
/// </summary>
public static class PageEndpoints
{
    /// <summary>
    /// The most rows asked of the store for one board on the front and daily pages; the player page
    /// uses the AroundRadius setting instead.
    /// </summary>
    private const int BoardLines = 20;

    public static void Map(WebApplication app)
    {
        app.MapGet("/", Boards);
        // Ids are bound as strings and parsed in the handler, so a malformed one gets the 404 page
        // rather than the framework's bare 400.
        app.MapGet("/players/{id}", PlayerPage);
        app.MapGet("/scores/{id}", ScorePage);
        app.MapGet("/daily", (ILeaderboardStore store, TimeProvider clock, CancellationToken ct) =>
            DailyPage(Velomire.Game.Daily.DailyField.DayAt(clock.GetUtcNow().UtcDateTime), store, clock, ct));
        // Both arms must be a task of the same type, hence the wrapped NotFound for text that is
        // not a day.
        app.MapGet("/daily/{date}", (string date, ILeaderboardStore store, TimeProvider clock, CancellationToken ct) =>
            Velomire.Game.Daily.DailyField.TryParse(date, out var day) ? DailyPage(day, store, clock, ct) : Task.FromResult(NotFound("No such day")));
    }

    /// <summary>A day's daily challenge: both boards of that day, kept by date, with links to the day before and after.</summary>
    private static async Task<IResult> DailyPage(DateOnly day, ILeaderboardStore store, TimeProvider clock, CancellationToken ct)
    {
        var today = Velomire.Game.Daily.DailyField.DayAt(clock.GetUtcNow().UtcDateTime);
        var html = new Html();
        html.Raw("<nav class=\"periods\">");
        html.Link("/daily/" + Velomire.Game.Daily.DailyField.Text(day.AddDays(-1)), "\u2190 " + Velomire.Game.Daily.DailyField.Text(day.AddDays(-1)));
        // Today is linked by its undated address, which moves on with the clock; other days keep
        // their dated one.
        html.Link(day == today ? "/daily" : "/daily/" + Velomire.Game.Daily.DailyField.Text(day), Velomire.Game.Daily.DailyField.Text(day), "on");
        // The link forward stops at today: yesterday's page still offers it, while today's and any
        // later day's do not.
        if (day < today) html.Link("/daily/" + Velomire.Game.Daily.DailyField.Text(day.AddDays(1)), Velomire.Game.Daily.DailyField.Text(day.AddDays(1)) + " \u2192");
        html.Raw("</nav><p class=\"note\">");
        html.Text(day == today
            ? "Today's daily challenge: the same field for every player, until midnight UTC."
            : day > today ? "This day's challenge has not begun." : "The daily challenge of that day.");
        html.Raw("</p><div class=\"boards\">");
        foreach (var board in new[] { Board.Classic, Board.Arcade })
        {
            // A day still to come is not looked up; the empty list makes Table say that there are
            // no scores yet.
            var rows = day > today ? [] : await store.TopAsync(board, Period.Daily, BoardNames.DailyStart(day), BoardLines, ct);
            html.Raw("<section class=\"card\"><h2 class=\"").Raw(board.Name()).Raw("\">").Text(Title(board)).Raw("</h2>");
            Table(html, rows, null);
            html.Raw("</section>");
        }
        html.Raw("</div>");
        return html.Page("Daily challenge " + Velomire.Game.Daily.DailyField.Text(day));
    }

    private static async Task<IResult> Boards(string? period, ILeaderboardStore store, TimeProvider clock, CancellationToken ct)
    {
        // Text that is no period falls back to all time, and so does the daily period, which has
        // its own page under /daily.
        if (!BoardNames.TryParsePeriod(period, out var p) || p == Period.Daily) p = Period.All;
        var html = new Html();
        html.Raw("<nav class=\"periods\">");
        foreach (var (each, label) in new[] { (Period.Day, "Today"), (Period.Week, "This week"), (Period.All, "All time") })
            html.Link(each == Period.All ? "/" : "/?period=" + each.Name(), label, each == p ? "on" : null);
        html.Link("/daily", "Daily challenge");
        html.Raw("</nav><div class=\"boards\">");
        // Worked out once, before the queries, so that both boards cover the same period even if
        // midnight passes between them.
        var start = BoardNames.PeriodStart(p, clock.GetUtcNow());
        foreach (var board in new[] { Board.Classic, Board.Arcade })
        {
            var rows = await store.TopAsync(board, p, start, BoardLines, ct);
            html.Raw("<section class=\"card\"><h2 class=\"").Raw(board.Name()).Raw("\">").Text(Title(board)).Raw("</h2>");
            Table(html, rows, null);
            html.Raw("</section>");
        }
        html.Raw("</div>");
        return html.Page("Leaderboards");
    }

    private static async Task<IResult> PlayerPage(string id, ILeaderboardStore store, TimeProvider clock, ServerSettings settings, CancellationToken ct)
    {
        if (!ApiEndpoints.TryId(id, out var playerId)) return NotFound("No such player");
        var player = await store.PlayerAsync(playerId, ct);
        if (player is null) return NotFound("No such player");
        // One reading of the clock serves all the period starts below, so the rows of a table
        // belong to the same moment.
        var now = clock.GetUtcNow();
        var html = new Html();
        html.Raw("<h1>").Text(player.Name).Raw("</h1><div class=\"boards\">");
        var periods = new[] { (Period.Day, "Today"), (Period.Week, "This week"), (Period.All, "All time") };
        var boards = new[] { Board.Classic, Board.Arcade };
        // Asks for every rank in one call, as a flat list with the boards outside and the periods
        // inside: 0 to 2 are Classic's day, week and all time, 3 to 5 are Arcade's.
        var ranks = await store.RanksAsync(playerId,
            [.. boards.SelectMany(b => periods.Select(p => (b, p.Item1, BoardNames.PeriodStart(p.Item1, now))))], ct);
        // Walks that flat list across both loops below, which must keep the order of the query.
        // Arcade's all-time rank, for instance, is read at 1 * 3 + 2 = 5; swapping the loops would
        // put ranks under the wrong labels.
        var next = 0;
        foreach (var board in boards)
        {
            html.Raw("<section class=\"card\"><h2 class=\"").Raw(board.Name()).Raw("\">").Text(Title(board)).Raw("</h2>");
            html.Raw("<table><tr><th>Period</th><th>Rank</th><th class=\"score\">Best</th></tr>");
            foreach (var (_, label) in periods)
            {
                var rank = ranks[next++];
                html.Raw("<tr><td>").Text(label).Raw("</td>");
                // A null entry means no rank in that period; the row stays, with dashes, so the
                // table keeps its shape.
                if (rank is null) html.Raw("<td class=\"empty\">–</td><td class=\"score empty\">–</td></tr>");
                else
                {
                    html.Raw("<td>#").Number(rank.Rank).Raw("</td><td class=\"score\">");
                    html.Link("/scores/" + rank.ScoreId, rank.Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)).Raw("</td></tr>");
                }
            }
            html.Raw("</table>");
            // The neighbours come from the all-time board alone. If there are none, the heading is
            // dropped too, instead of standing over an empty table.
            var around = await store.AroundAsync(board, Period.All, 0, playerId, settings.AroundRadius, ct);
            if (around.Count > 0)
            {
                html.Raw("<h3>Around ").Text(player.Name).Raw("</h3>");
                Table(html, around, playerId);
            }
            html.Raw("</section>");
        }
        html.Raw("</div><p>Joined ").Text(Html.Date(player.CreatedAt)).Raw("</p>");
        return html.Page(player.Name);
    }

    private static async Task<IResult> ScorePage(string id, ILeaderboardStore store, CancellationToken ct)
    {
        if (!ApiEndpoints.TryId(id, out var scoreId)) return NotFound("No such score");
        var score = await store.ScoreAsync(scoreId, ct);
        if (score is null) return NotFound("No such score");
        var html = new Html();
        html.Raw("<section class=\"card\"><h2 class=\"").Raw(score.Board.Name()).Raw("\">").Text(Title(score.Board)).Raw("</h2>");
        html.Raw("<div class=\"big\">").Number(score.Score).Raw("</div><dl><dt>Player</dt><dd>");
        html.Link("/players/" + score.PlayerId, score.PlayerName).Raw("</dd>");
        // Stars are shown for Arcade scores only.
        if (score.Board == Board.Arcade) html.Raw("<dt>Stars</dt><dd>").Number(score.Stars).Raw("</dd>");
        html.Raw("<dt>Played</dt><dd>").Text(Html.Date(score.SubmittedAt)).Raw("</dd>");
        html.Raw("<dt>Game version</dt><dd>").Text(score.GameVersion).Raw("</dd></dl>");
        html.Raw("<p>Watch it in the game from the online leaderboard, or keep the file.</p><p>");
        html.Link("/v1/replays/" + score.Id, "Download replay", "button").Raw("</p></section>");
        // The name goes in unescaped because Page escapes the title; escaping it here as well
        // would show entities in the browser's tab.
        return html.Page($"{score.PlayerName}: {score.Score}");
    }

    /// <summary>
    /// Marks the row of the player given in me. With null the comparison is false for each row, so
    /// boards without a subject pass null and nothing is highlighted.
    /// </summary>
    private static void Table(Html html, IReadOnlyList<Ranked> rows, long? me)
    {
        if (rows.Count == 0) { html.Raw("<p class=\"empty\">No scores yet.</p>"); return; }
        html.Raw("<table>");
        foreach (var r in rows)
        {
            // The rank is taken from the row, not from its position in the list, because a list
            // around a player can begin far down the board.
            html.Raw(r.PlayerId == me ? "<tr class=\"me\">" : "<tr>").Raw("<td class=\"rank\">").Number(r.Rank).Raw("</td><td class=\"name\">");
            html.Link("/players/" + r.PlayerId, r.Name).Raw("</td><td class=\"score\">");
            html.Link("/scores/" + r.ScoreId, r.Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)).Raw("</td></tr>");
        }
        html.Raw("</table>");
    }

    /// <summary>
    /// Anything other than Arcade is titled Classic, so a further board would need its own case
    /// here.
    /// </summary>
    private static string Title(Board board) => board == Board.Arcade ? "Arcade" : "Classic";

    /// <summary>
    /// The text serves as both heading and title, and is escaped in each place. The wrapper
    /// supplies the 404, since the page result itself sets no status.
    /// </summary>
    private static IResult NotFound(string what)
    {
        var html = new Html().Raw("<section class=\"card\"><h2>").Text(what).Raw("</h2><p>").Link("/", "Back to the leaderboards").Raw("</p></section>");
        return new StatusPage(html.Page(what), 404);
    }

    /// <summary>
    /// Sets the status first and then runs the inner result, whose write starts the response; after
    /// that the status could no longer change.
    /// </summary>
    private sealed class StatusPage(IResult inner, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext ctx)
        {
            ctx.Response.StatusCode = status;
            return inner.ExecuteAsync(ctx);
        }
    }
}
