/*
 * Maps the HTTP routes and answers registration, the daily challenge, board reads and replay
 * downloads, while score uploads go to Submission and account routes to PlayerEndpoints. Each
 * handler checks its text inputs first and returns early with a JSON error, so the store is asked
 * only with parsed values. Board reads share one path: board name, period, start in Unix
 * milliseconds, store query, then rows turned into entries. The error, id and body-limit helpers
 * at the end also serve the other two classes, so changing them changes those answers too.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using Velomire.Game.Replay;
using Velomire.Server.Operations;
using Velomire.Server.Store;

namespace Velomire.Server.Api;

/// <summary>The JSON API the game speaks.</summary>
public static class ApiEndpoints
{
    private const int MaxJsonBytes = 4 * 1024;

    public sealed record RegisterRequest(string? Name, string? Key);
    public sealed record RegisterResponse(long Id, string Name, string Token);
    /// <param name="Daily">the daily challenge's day, for a daily match: <paramref name="Rank"/> is then its place on that day's board</param>
    public sealed record SubmitResponse(string Board, long Score, long Rank, long Id, bool Duplicate, string? Daily = null);
    public sealed record BoardEntry(long Rank, long PlayerId, string Name, long Score, long ScoreId, DateTimeOffset SubmittedAt);
    public sealed record BoardResponse(string Board, string Period, DateTimeOffset? Since, IReadOnlyList<BoardEntry> Entries);
    /// <summary>
    /// Rank is null, with status 200, when the player exists but has no row in the period asked
    /// for; an unknown player gets 404 instead.
    /// </summary>
    public sealed record AroundResponse(string Board, string Period, long PlayerId, string Name, long? Rank, IReadOnlyList<BoardEntry> Entries);

    public sealed record WaitingResponse(long Submission, string Status);

    /// <summary>Every API endpoint, for a process that serves (a verifier-only process answers only health and metrics).</summary>
    public static void Map(WebApplication app, ServerSettings settings)
    {
        // Returning here leaves every route below unmapped, the player routes included.
        if (!settings.Serves) return;
        app.MapPost("/v1/players", Register).RequireRateLimiting(LeaderboardServer.RegisterPolicy);
        PlayerEndpoints.Map(app);
        app.MapPost("/v1/scores", Submission.Handle).RequireRateLimiting(LeaderboardServer.SubmitPolicy);
        app.MapGet("/v1/submissions/{id}", Submission.Status);
        app.MapGet("/v1/daily", Daily);
        app.MapGet("/v1/leaderboards/{board}", Top);
        app.MapGet("/v1/leaderboards/{board}/around/{playerId}", Around);
        app.MapGet("/v1/replays/{id}", Replay);
    }

    private const string PeriodProblem = "period is day, week, all or daily (with day=yyyy-MM-dd, today by default)";

    public sealed record DailySeeds(string Classic, string Arcade);
    public sealed record DailyResponse(string Day, DailySeeds Seeds, DateTimeOffset Ends, DateTimeOffset TakesScoresUntil);

    /// <summary>Today's challenge: the day, the field seed of each mode (as text: a 64-bit number), when it ends and when its scores stop counting.</summary>
    private static IResult Daily(TimeProvider clock)
    {
        var day = Velomire.Game.Daily.DailyField.DayAt(clock.GetUtcNow().UtcDateTime);
        // Sent as text because JSON readers that hold numbers as doubles lose digits above 2^53.
        string Seed(Velomire.Game.Replay.ReplayMode m) => Velomire.Game.Daily.DailyField.SeedFor(day, m).ToString(CultureInfo.InvariantCulture);
        var ends = new DateTimeOffset(Velomire.Game.Daily.DailyField.EndOf(day));
        // Scores are taken for Grace beyond the end of the day, so TakesScoresUntil is later than
        // Ends by that much.
        return Results.Ok(new DailyResponse(Velomire.Game.Daily.DailyField.Text(day),
            new DailySeeds(Seed(Velomire.Game.Replay.ReplayMode.Classic), Seed(Velomire.Game.Replay.ReplayMode.Arcade)), ends, ends + Velomire.Game.Daily.DailyField.Grace));
    }

    internal static IResult Error(int status, string message) => Results.Json(new ErrorBody(message), statusCode: status);

    private static async Task<IResult> Register(HttpContext ctx, ILeaderboardStore store, TimeProvider clock,
        ServerMetrics metrics, ILogger<RegisterRequest> log)
    {
        // Has to run before the body is read; a body over the limit then fails during
        // deserialization and is answered by the BadHttpRequestException catch.
        LimitBody(ctx, MaxJsonBytes);
        RegisterRequest? body;
        // The JSON literal null deserializes to a null body without throwing, which is why the
        // checks below use body?. and refuse it as a missing name.
        try { body = await JsonSerializer.DeserializeAsync<RegisterRequest>(ctx.Request.Body, JsonSerializerOptions.Web, ctx.RequestAborted); }
        catch (JsonException) { return Error(400, "body must be JSON: {\"name\": \"...\", \"key\": \"...\"}"); }
        catch (BadHttpRequestException e) { return Error(e.StatusCode, "body is too large"); }
        var name = PlayerNames.Check(body?.Name, out var problem);
        if (name is null) return Error(400, problem);
        // The key every match seed of this player is derived from; the game makes it before it registers.
        if (Submission.ParseKey(body?.Key) is not { } key) return Error(400, $"key is {MatchSeed.KeyBytes} bytes in hex");
        // The plain token leaves only in this response, and the store gets just its hash, so it
        // cannot be read back later.
        var token = Tokens.NewToken();
        Player? player;
        // Two conflicts come back differently: a taken name is thrown as NameTakenException, a key
        // held by another player is a null result. Both become 409.
        try { player = await store.AddPlayerAsync(name, Tokens.Hash(token), clock.GetUtcNow().ToUnixTimeMilliseconds(), key, ctx.RequestAborted); }
        catch (NameTakenException) { return Error(409, PlayerEndpoints.Taken); }
        if (player is null) return Error(409, "this key belongs to another player");
        metrics.Registered();
        log.LogInformation("Player registered {PlayerId} from {Address}", player.Id, LeaderboardServer.Address(ctx));
        return Results.Ok(new RegisterResponse(player.Id, player.Name, token));
    }

    private static async Task<IResult> Top(string board, string? period, string? day, string? limit, ILeaderboardStore store,
        TimeProvider clock, ServerSettings settings, CancellationToken ct)
    {
        if (!BoardNames.TryParseBoard(board, out var b)) return Error(404, "no such board: classic or arcade");
        if (!BoardNames.TryParsePeriod(period, out var p)) return Error(400, PeriodProblem);
        var n = 10;
        // NumberStyles.None takes bare digits only, so "+5", " 5", "-1" and a number too big for
        // int are refused, as is "0". A missing limit keeps the default of 10.
        if (limit is not null && (!int.TryParse(limit, NumberStyles.None, CultureInfo.InvariantCulture, out n) || n < 1))
            return Error(400, $"limit is a whole number from 1 to {settings.MaxLimit}");
        // Too large a limit is lowered, not refused: with a maximum of 100, limit=500 returns up
        // to 100 rows.
        n = Math.Min(n, settings.MaxLimit);
        // The pattern tests for null, not zero, so the all-time start of 0 passes. Only the daily
        // period with an unreadable day gives null; the other periods ignore day.
        if (BoardNames.RequestedStart(p, day, clock.GetUtcNow(), out var problem) is not { } start) return Error(400, problem);
        var rows = await store.TopAsync(b, p, start, n, ct);
        return Results.Ok(new BoardResponse(b.Name(), p.Name(), Since(p, start), rows.Select(Entry).ToArray()));
    }

    private static async Task<IResult> Around(string board, string playerId, string? period, string? day, ILeaderboardStore store,
        TimeProvider clock, ServerSettings settings, CancellationToken ct)
    {
        if (!BoardNames.TryParseBoard(board, out var b)) return Error(404, "no such board: classic or arcade");
        if (!BoardNames.TryParsePeriod(period, out var p)) return Error(400, PeriodProblem);
        if (!TryId(playerId, out var id)) return Error(400, "player id is a positive whole number");
        // Looked up separately from the board because the reply needs the player's name even when
        // no row of theirs comes back.
        var player = await store.PlayerAsync(id, ct);
        if (player is null) return Error(404, "no such player");
        if (BoardNames.RequestedStart(p, day, clock.GetUtcNow(), out var problem) is not { } start) return Error(400, problem);
        var rows = await store.AroundAsync(b, p, start, id, settings.AroundRadius, ct);
        // The player's own row is picked from the neighbours already fetched, which saves a second
        // rank query.
        var mine = rows.FirstOrDefault(r => r.PlayerId == id);
        return Results.Ok(new AroundResponse(b.Name(), p.Name(), id, player.Name, mine?.Rank, rows.Select(Entry).ToArray()));
    }

    private static async Task<IResult> Replay(string id, ILeaderboardStore store, CancellationToken ct)
    {
        if (!TryId(id, out var scoreId)) return Error(400, "replay id is a positive whole number");
        var data = await store.ReplayAsync(scoreId, ct);
        return data is null
            ? Error(404, "no such replay")
            : Results.File(data, "application/octet-stream", $"velomire-{scoreId}.replay");
    }

    /// <summary>
    /// Digits only and above zero: "42" gives 42, while "0", "-3", " 42" and values beyond long
    /// give false. Callers use id only after true.
    /// </summary>
    public static bool TryId(string text, out long id) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0;

    /// <summary>
    /// The all-time board has no beginning, so its start of 0 is reported as null and not as 1
    /// January 1970.
    /// </summary>
    public static DateTimeOffset? Since(Period p, long start) => p == Period.All ? null : DateTimeOffset.FromUnixTimeMilliseconds(start);

    public static BoardEntry Entry(Ranked r) =>
        new(r.Rank, r.PlayerId, r.Name, r.Score, r.ScoreId, DateTimeOffset.FromUnixTimeMilliseconds(r.SubmittedAt));

    /// <summary>
    /// Call it before the first read: once reading has begun the server makes the feature
    /// read-only, and this then leaves the limit unchanged.
    /// </summary>
    internal static void LimitBody(HttpContext ctx, long bytes)
    {
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } f) f.MaxRequestBodySize = bytes;
    }
}
