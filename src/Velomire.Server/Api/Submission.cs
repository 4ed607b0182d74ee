using Velomire.Game;

namespace Velomire.Server;

/// <summary>
/// POST /v1/scores. Work grows only with trust: the token and the queue are checked before the body
/// is read; the header's bounds, rules, seed and match number before anything is decompressed; the
/// sender's frame budget before the replay is queued; and only a worker decompresses (once) and re-runs it.
/// </summary>
public static class Submission
{
    /// <summary>A refusal the game can act on: <c>reason</c> is one word ("rules", "seed", "number", ...).</summary>
    public sealed record Refusal(string Error, string Reason, int? Rules = null);

    private static IResult Refuse(int status, string reason, string message, int? rules = null) =>
        Results.Json(new Refusal(message, reason, rules), statusCode: status);

    public static async Task<IResult> Handle(HttpContext ctx, ILeaderboardStore store, VerificationPool pool, FrameBudget budget,
        RefusalMemory refusals, TimeProvider clock, ServerSettings settings, ServerMetrics metrics, ILogger<ApiEndpoints.SubmitResponse> log)
    {
        // A full queue turns a sender away before anything else is spent on it.
        if (pool.IsFull) return Busy(ctx, metrics);
        var token = Tokens.FromHeader(ctx.Request.Headers.Authorization);
        var tokenHash = token is null ? null : Tokens.Hash(token);
        var player = tokenHash is null ? null : await store.PlayerByTokenAsync(tokenHash, ctx.RequestAborted);
        if (player is null)
        {
            ctx.Response.Headers.WWWAuthenticate = "Bearer";
            return Results.Json(new ErrorBody("a valid player token is required"), statusCode: 401);
        }
        if (ctx.Request.ContentLength > settings.MaxReplayBytes) return Refuse(413, "size", $"a replay is at most {settings.MaxReplayBytes} bytes");
        var replay = await ReadBody(ctx, settings.MaxReplayBytes);
        if (replay is null) return Refuse(413, "size", $"a replay is at most {settings.MaxReplayBytes} bytes");
        if (replay.Length == 0) return Refuse(422, "format", "the body must be a replay file");

        ReplayHeader h;
        try { h = ReplayFile.ReadHeader(replay); }
        catch (ReplayFormatException e) { return Refused(player, "format", "format: " + e.Message, metrics, log); }
        if (h.RulesVersion != MatchRules.Version)
            return Refused(player, "rules", $"{ReplayVerifier.RulesPrefix}the match was played under rules {h.RulesVersion}, this server ranks rules {MatchRules.Version}",
                metrics, log, MatchRules.Version);
        if (h.FrameCount > settings.MaxReplayFrames)
            return Refused(player, "length", $"length: {h.FrameCount} frames, this server takes at most {settings.MaxReplayFrames}", metrics, log);
        if (player.MatchKey is null)
            return Refused(player, "key", "seed: this player registered without a key; register again to rank matches", metrics, log);
        var now = clock.GetUtcNow();
        if (h.Daily is { } day)
        {
            // The daily challenge's field is everyone's: its seed is the day's, the match (its number, its inputs) the player's.
            if (DailyField.DayOf(h) is null)
                return Refused(player, "daily", $"daily: the seed is not the field of the daily challenge of {DailyField.Text(day)}", metrics, log);
            if (DailyField.RefusalFor(day, now.UtcDateTime) is { } closed) return Refused(player, "daily", "daily: " + closed, metrics, log);
            if (h.MatchNumber <= 0) return Refused(player, "seed", "seed: the match has no number of this player's", metrics, log);
        }
        else if (h.MatchNumber <= 0 || MatchSeed.Derive(player.MatchKey, h.Mode, h.MatchNumber) != h.Seed)
            return Refused(player, "seed", h.MatchNumber <= 0
                ? "seed: the match was played on a local seed, which ranks nowhere"
                : $"seed: the seed is not this player's match {h.MatchNumber}", metrics, log);

        // The number is taken: the same file again (its first answer lost) is answered as before; anything else is refused.
        if (await store.ScoreByMatchAsync(player.Id, h.MatchNumber, ctx.RequestAborted) is { } taken)
        {
            var stored = await store.ReplayAsync(taken.Id, ctx.RequestAborted);
            if (stored is not null && stored.AsSpan().SequenceEqual(replay))
                return await Answer(new ScoreWrite(taken, Duplicate: true), player, store, metrics, log, h.Daily);
            return Refused(player, "number", $"number: this player's match {h.MatchNumber} is ranked already", metrics, log, status: 409);
        }

        var runKey = RefusalMemory.RunKey(h);
        if (refusals.TryGet(runKey, out var before)) return Refused(player, "refused", before, metrics, log);
        if (!budget.TryCharge(Convert.ToHexString(tokenHash!), LeaderboardServer.Address(ctx), h.FrameCount, out var wait))
        {
            ctx.Response.Headers.RetryAfter = FrameBudget.Seconds(wait);
            return Refuse(429, "budget", $"too many frames to re-run: try again in {wait} s");
        }
        if (!pool.TryVerify(replay, out var verdictTask)) return Busy(ctx, metrics);
        var verdict = await verdictTask;
        if (!verdict.Ok || verdict.Identity is null)
        {
            refusals.Add(runKey, verdict.Message);
            return Refused(player, "refused", verdict.Message, metrics, log);
        }

        // A daily challenge ranks on its day's board alone (its field is known to all, so it is a contest of its own).
        var periods = h.Daily is { } of
            ? [(Period.Daily, BoardNames.DailyStart(of))]
            : new[] { Period.Day, Period.Week, Period.All }.Select(p => (p, BoardNames.PeriodStart(p, now))).ToArray();
        var write = await store.AddScoreAsync(new NewScore(player.Id, verdict.Board, verdict.Score, verdict.Stars,
            verdict.GameVersion, verdict.Identity, replay, now.ToUnixTimeMilliseconds(), h.MatchNumber), periods, CancellationToken.None);
        if (write.NumberTaken)
            return Refused(player, "number", $"number: this player's match {h.MatchNumber} is ranked already", metrics, log, status: 409);
        return await Answer(write, player, store, metrics, log, h.Daily);
    }

    private static IResult Busy(HttpContext ctx, ServerMetrics metrics)
    {
        metrics.Busy();
        ctx.Response.Headers.RetryAfter = "2";
        return Refuse(503, "busy", "verification queue is full, try again shortly");
    }

    private static IResult Refused(Player player, string reason, string message, ServerMetrics metrics, ILogger log,
        int? rules = null, int status = 422)
    {
        metrics.Rejected();
        log.LogInformation("Replay refused {PlayerId} {Reason}", player.Id, message);
        return Refuse(status, reason, message, rules);
    }

    private static async Task<IResult> Answer(ScoreWrite write, Player player, ILeaderboardStore store, ServerMetrics metrics, ILogger log,
        DateOnly? daily)
    {
        if (write.Duplicate && write.Row.PlayerId != player.Id)
        {
            metrics.Rejected();
            log.LogInformation("Replay refused {PlayerId} already submitted by {OtherPlayerId}", player.Id, write.Row.PlayerId);
            return Refuse(409, "copy", "this match was already submitted by another player");
        }
        if (write.Duplicate) metrics.Duplicate(); else metrics.Accepted();
        // A daily challenge's rank is its day's; any other match's the all-time board's.
        var rank = daily is { } day
            ? await store.RankAsync(write.Row.Board, Period.Daily, BoardNames.DailyStart(day), player.Id, CancellationToken.None)
            : await store.RankAsync(write.Row.Board, Period.All, 0, player.Id, CancellationToken.None);
        log.LogInformation("Score {Outcome} {PlayerId} {Board} {Score} {ScoreId} rank {Rank}",
            write.Duplicate ? "repeated" : "accepted", player.Id, write.Row.Board.Name(), write.Row.Score, write.Row.Id, rank?.Rank);
        return Results.Ok(new ApiEndpoints.SubmitResponse(write.Row.Board.Name(), write.Row.Score, rank?.Rank ?? 0, write.Row.Id, write.Duplicate,
            daily is { } d ? DailyField.Text(d) : null));
    }

    /// <summary>The whole body, or null when it is longer than <paramref name="max"/> bytes.</summary>
    private static async Task<byte[]?> ReadBody(HttpContext ctx, int max)
    {
        ApiEndpoints.LimitBody(ctx, max);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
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

    /// <summary>A key in hex, as the game sends it; null when it is not one.</summary>
    public static byte[]? ParseKey(string? hex)
    {
        if (hex is null || hex.Length != MatchSeed.KeyBytes * 2) return null;
        try { return Convert.FromHexString(hex); }
        catch (FormatException) { return null; }
    }
}
