using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace Velomire.Server;

/// <summary>The JSON API the game speaks.</summary>
public static class ApiEndpoints
{
    private const int MaxJsonBytes = 4 * 1024;

    public sealed record RegisterRequest(string? Name);
    public sealed record RegisterResponse(long Id, string Name, string Token);
    public sealed record SubmitResponse(string Board, long Score, long Rank, long Id, bool Duplicate);
    public sealed record BoardEntry(long Rank, long PlayerId, string Name, long Score, long ScoreId, DateTimeOffset SubmittedAt);
    public sealed record BoardResponse(string Board, string Period, DateTimeOffset? Since, IReadOnlyList<BoardEntry> Entries);
    public sealed record AroundResponse(string Board, string Period, long PlayerId, string Name, long? Rank, IReadOnlyList<BoardEntry> Entries);

    public sealed record WaitingResponse(long Submission, string Status);

    /// <summary>Every endpoint for a process that serves; a verifier-only process answers only /health and /metrics.</summary>
    public static void Map(WebApplication app, ServerSettings settings)
    {
        app.MapGet("/health", Health);
        app.MapGet("/metrics", async (ServerMetrics m, ILeaderboardStore store, CancellationToken ct) =>
            Results.Text(m.Render(await store.WaitingCountAsync(null, ct)), "text/plain; version=0.0.4"));
        if (!settings.Serves) return;
        app.MapPost("/v1/players", Register).RequireRateLimiting(LeaderboardServer.RegisterPolicy);
        app.MapPost("/v1/scores", Submit).RequireRateLimiting(LeaderboardServer.SubmitPolicy);
        app.MapGet("/v1/submissions/{id}", SubmissionStatus);
        app.MapGet("/v1/leaderboards/{board}", Top);
        app.MapGet("/v1/leaderboards/{board}/around/{playerId}", Around);
        app.MapGet("/v1/replays/{id}", Replay);
    }

    private static IResult Error(int status, string message) => Results.Json(new ErrorBody(message), statusCode: status);

    private static async Task<IResult> Register(HttpContext ctx, ILeaderboardStore store, TimeProvider clock,
        ServerMetrics metrics, ILogger<RegisterRequest> log)
    {
        LimitBody(ctx, MaxJsonBytes);
        RegisterRequest? body;
        try { body = await JsonSerializer.DeserializeAsync<RegisterRequest>(ctx.Request.Body, JsonSerializerOptions.Web, ctx.RequestAborted); }
        catch (JsonException) { return Error(400, "body must be JSON: {\"name\": \"...\"}"); }
        catch (BadHttpRequestException e) { return Error(e.StatusCode, "body is too large"); }
        var name = PlayerNames.Check(body?.Name, out var problem);
        if (name is null) return Error(400, problem);
        var token = Tokens.NewToken();
        var player = await store.AddPlayerAsync(name, Tokens.Hash(token), clock.GetUtcNow().ToUnixTimeMilliseconds(), ctx.RequestAborted);
        metrics.Registered();
        log.LogInformation("Player registered {PlayerId} from {Address}", player.Id, LeaderboardServer.Address(ctx));
        return Results.Ok(new RegisterResponse(player.Id, player.Name, token));
    }

    private static async Task<IResult> Submit(HttpContext ctx, ILeaderboardStore store, IReplayCheck check, SubmissionSignals signals,
        TimeProvider clock, ServerSettings settings, ServerMetrics metrics, ILogger<SubmitResponse> log)
    {
        var player = await Bearer(ctx, store);
        if (player is null) return Unauthorized(ctx);
        if (ctx.Request.ContentLength > settings.MaxReplayBytes) return Error(413, $"a replay is at most {settings.MaxReplayBytes} bytes");
        var replay = await ReadBody(ctx, settings.MaxReplayBytes);
        if (replay is null) return Error(413, $"a replay is at most {settings.MaxReplayBytes} bytes");
        if (replay.Length == 0) return Error(422, "the body must be a replay file");
        var contentHash = check.MatchIdentity(replay);
        if (contentHash is null)
        {
            // Not a replay file at all: refused at once, nothing kept.
            metrics.Rejected();
            return Error(422, check.Check(replay).Message);
        }
        // A replay sent again (its first answer lost on the way) is answered without playing it again.
        if (await store.ScoreByContentAsync(contentHash, ctx.RequestAborted) is { } stored)
            return await Answer(new ScoreWrite(stored, Duplicate: true), player, store, metrics, log);

        var kept = await store.SubmissionByContentAsync(contentHash, ctx.RequestAborted);
        if (kept is null)
        {
            if (await store.WaitingCountAsync(player.Id, ctx.RequestAborted) >= settings.WaitingPerPlayer)
            {
                metrics.Busy();
                ctx.Response.Headers.RetryAfter = "10";
                return Error(429, "too many of your replays are waiting to be checked, try again shortly");
            }
            // From here the upload is the store's: answered 202 or with its verdict, it is checked and ranked once.
            var (row, created) = await store.AddSubmissionAsync(player.Id, contentHash, replay,
                clock.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None);
            if (created) signals.WorkArrived();
            kept = row;
        }
        if (kept.PlayerId != player.Id)
        {
            metrics.Rejected();
            log.LogInformation("Replay refused {PlayerId} already submitted by {OtherPlayerId}", player.Id, kept.PlayerId);
            return Error(409, "this replay was already submitted by another player");
        }
        var wait = PrefersAsync(ctx) ? TimeSpan.Zero : TimeSpan.FromSeconds(settings.VerdictWaitSeconds);
        return await Verdict(ctx, kept, wait, player, store, signals, metrics, log);
    }

    /// <summary>An upload's state, for the player who sent it: 202 while it waits, else the same answer its upload would have had.</summary>
    private static async Task<IResult> SubmissionStatus(string id, HttpContext ctx, ILeaderboardStore store, SubmissionSignals signals,
        ServerMetrics metrics, ILogger<SubmitResponse> log)
    {
        var player = await Bearer(ctx, store);
        if (player is null) return Unauthorized(ctx);
        if (!TryId(id, out var submissionId)) return Error(400, "submission id is a positive whole number");
        var kept = await store.SubmissionAsync(submissionId, ctx.RequestAborted);
        if (kept is null || kept.PlayerId != player.Id) return Error(404, "no such submission");
        return await Verdict(ctx, kept, TimeSpan.Zero, player, store, signals, metrics, log);
    }

    private static async Task<IResult> Verdict(HttpContext ctx, Submission kept, TimeSpan wait, Player player, ILeaderboardStore store,
        SubmissionSignals signals, ServerMetrics metrics, ILogger<SubmitResponse> log)
    {
        var until = DateTime.UtcNow + wait;
        while (kept.State == SubmissionState.Waiting && DateTime.UtcNow < until)
        {
            // A verdict reached in this process wakes the wait; one reached elsewhere is seen at the next look.
            var left = until - DateTime.UtcNow;
            await signals.WaitForVerdictAsync(kept.Id, left < VerdictPoll ? left : VerdictPoll, ctx.RequestAborted);
            kept = await store.SubmissionAsync(kept.Id, ctx.RequestAborted) ?? kept;
        }
        switch (kept.State)
        {
            case SubmissionState.Ranked:
                var row = await store.ScoreAsync(kept.ScoreId!.Value, ctx.RequestAborted);
                return await Answer(new ScoreWrite(row!, Duplicate: false), player, store, metrics, log, counted: true);
            case SubmissionState.Refused:
                return Error(422, kept.Message ?? "replay refused");
            default:
                var address = "/v1/submissions/" + kept.Id.ToString(CultureInfo.InvariantCulture);
                ctx.Response.Headers.RetryAfter = "1";
                return Results.Accepted(address, new WaitingResponse(kept.Id, "waiting"));
        }
    }

    private static readonly TimeSpan VerdictPoll = TimeSpan.FromMilliseconds(100);

    // RFC 7240: a client that asks for it is answered as soon as its upload is kept.
    private static bool PrefersAsync(HttpContext ctx) =>
        ctx.Request.Headers["Prefer"].Any(v => v is not null && v.Contains("respond-async", StringComparison.OrdinalIgnoreCase));

    private static async Task<Player?> Bearer(HttpContext ctx, ILeaderboardStore store)
    {
        var token = Tokens.FromHeader(ctx.Request.Headers.Authorization);
        return token is null ? null : await store.PlayerByTokenAsync(Tokens.Hash(token), ctx.RequestAborted);
    }

    private static IResult Unauthorized(HttpContext ctx)
    {
        ctx.Response.Headers.WWWAuthenticate = "Bearer";
        return Error(401, "a valid player token is required");
    }

    private static async Task<IResult> Answer(ScoreWrite write, Player player, ILeaderboardStore store, ServerMetrics metrics,
        ILogger<SubmitResponse> log, bool counted = false)
    {
        if (write.Duplicate && write.Row.PlayerId != player.Id)
        {
            metrics.Rejected();
            log.LogInformation("Replay refused {PlayerId} already submitted by {OtherPlayerId}", player.Id, write.Row.PlayerId);
            return Error(409, "this replay was already submitted by another player");
        }
        // The verifier counted the acceptance where it ranked the score.
        if (write.Duplicate) metrics.Duplicate(); else if (!counted) metrics.Accepted();
        var rank = await store.RankAsync(write.Row.Board, Period.All, 0, player.Id, CancellationToken.None);
        log.LogInformation("Score {Outcome} {PlayerId} {Board} {Score} {ScoreId} rank {Rank}",
            write.Duplicate ? "repeated" : "accepted", player.Id, write.Row.Board.Name(), write.Row.Score, write.Row.Id, rank?.Rank);
        return Results.Ok(new SubmitResponse(write.Row.Board.Name(), write.Row.Score, rank?.Rank ?? 0, write.Row.Id, write.Duplicate));
    }

    private static async Task<IResult> Top(string board, string? period, string? limit, ILeaderboardStore store,
        TimeProvider clock, ServerSettings settings, CancellationToken ct)
    {
        if (!BoardNames.TryParseBoard(board, out var b)) return Error(404, "no such board: classic or arcade");
        if (!BoardNames.TryParsePeriod(period, out var p)) return Error(400, "period is day, week or all");
        var n = 10;
        if (limit is not null && (!int.TryParse(limit, NumberStyles.None, CultureInfo.InvariantCulture, out n) || n < 1))
            return Error(400, $"limit is a whole number from 1 to {settings.MaxLimit}");
        n = Math.Min(n, settings.MaxLimit);
        var start = BoardNames.PeriodStart(p, clock.GetUtcNow());
        var rows = await store.TopAsync(b, p, start, n, ct);
        return Results.Ok(new BoardResponse(b.Name(), p.Name(), Since(p, start), rows.Select(Entry).ToArray()));
    }

    private static async Task<IResult> Around(string board, string playerId, string? period, ILeaderboardStore store,
        TimeProvider clock, ServerSettings settings, CancellationToken ct)
    {
        if (!BoardNames.TryParseBoard(board, out var b)) return Error(404, "no such board: classic or arcade");
        if (!BoardNames.TryParsePeriod(period, out var p)) return Error(400, "period is day, week or all");
        if (!TryId(playerId, out var id)) return Error(400, "player id is a positive whole number");
        var player = await store.PlayerAsync(id, ct);
        if (player is null) return Error(404, "no such player");
        var start = BoardNames.PeriodStart(p, clock.GetUtcNow());
        var rows = await store.AroundAsync(b, p, start, id, settings.AroundRadius, ct);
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

    private static async Task<IResult> Health(ILeaderboardStore store, CancellationToken ct)
    {
        var up = await store.PingAsync(ct);
        var version = up ? await store.SchemaVersionAsync(ct) : 0;
        var queued = up ? await store.WaitingCountAsync(null, ct) : 0;
        return Results.Json(new { status = up ? "ok" : "store unavailable", schema = version, queued },
            statusCode: up ? 200 : 503);
    }

    public static bool TryId(string text, out long id) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0;

    public static DateTimeOffset? Since(Period p, long start) => p == Period.All ? null : DateTimeOffset.FromUnixTimeMilliseconds(start);

    public static BoardEntry Entry(Ranked r) =>
        new(r.Rank, r.PlayerId, r.Name, r.Score, r.ScoreId, DateTimeOffset.FromUnixTimeMilliseconds(r.SubmittedAt));

    private static void LimitBody(HttpContext ctx, long bytes)
    {
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } f) f.MaxRequestBodySize = bytes;
    }

    /// <summary>The whole body, or null when it is longer than <paramref name="max"/> bytes.</summary>
    private static async Task<byte[]?> ReadBody(HttpContext ctx, int max)
    {
        LimitBody(ctx, max);
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        try
        {
            int read;
            while ((read = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
            {
                if (buffer.Length + read > max) return null;
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return null; }
        return buffer.ToArray();
    }
}
