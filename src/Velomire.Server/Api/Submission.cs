using Velomire.Game.Daily;
using Velomire.Game.Replay;
using Velomire.Server.Operations;
using Velomire.Server.Store;
using Velomire.Server.Verification;


namespace Velomire.Server.Api;

/// <summary>
/// POST /v1/scores. Work grows only with trust: the token and the player's waiting uploads are checked
/// before the body is read; the header's bounds, rules, seed and match number before anything is
/// decompressed; the sender's frame budget before the upload is kept; and only a verifier decompresses
/// (once) and re-runs it. A kept upload is the store's: answered with its verdict within a bounded
/// wait, or 202 with its address, it is checked and ranked once.
/// </summary>
public static class Submission
{
    /// <summary>A refusal the game can act on: <c>reason</c> is one word ("rules", "seed", "number", ...).</summary>
    public sealed record Refusal(string Error, string Reason, int? Rules = null);

    private static IResult Refuse(int status, string reason, string message, int? rules = null) =>
        Results.Json(new Refusal(message, reason, rules), statusCode: status);

    public static async Task<IResult> Handle(HttpContext ctx, ILeaderboardStore store, SubmissionSignals signals, FrameBudget budget,
        RefusalMemory refusals, TimeProvider clock, ServerSettings settings, ServerMetrics metrics, ILogger<ApiEndpoints.SubmitResponse> log)
    {
        var token = Tokens.FromHeader(ctx.Request.Headers.Authorization);
        var tokenHash = token is null ? null : Tokens.Hash(token);
        var player = tokenHash is null ? null : await store.PlayerByTokenAsync(tokenHash, ctx.RequestAborted);
        if (player is null)
        {
            ctx.Response.Headers.WWWAuthenticate = "Bearer";
            return Results.Json(new ErrorBody("a valid player token is required"), statusCode: 401);
        }
        if (await store.WaitingCountAsync(player.Id, ctx.RequestAborted) >= settings.WaitingPerPlayer) return Busy(ctx, metrics);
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
                return await Answer(new ScoreWrite(taken, Duplicate: true), player, store, metrics, log);
            return Refused(player, "number", $"number: this player's match {h.MatchNumber} is ranked already", metrics, log, status: 409);
        }

        var runKey = RefusalMemory.RunKey(h);
        if (refusals.TryGet(runKey, out var before)) return Refused(player, "refused", before, metrics, log);
        if (!budget.TryCharge(Convert.ToHexString(tokenHash!), LeaderboardServer.Address(ctx), h.FrameCount, out var wait))
        {
            ctx.Response.Headers.RetryAfter = FrameBudget.Seconds(wait);
            return Refuse(429, "budget", $"too many frames to re-run: try again in {wait} s");
        }
        var (kept, created) = await store.KeepUploadAsync(player.Id, h.MatchNumber, RunKeyBytes(runKey), replay,
            clock.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None);
        if (created)
        {
            signals.WorkArrived();
            // The queue this upload joined, for the queue-length histogram.
            metrics.Queued((int)Math.Min(int.MaxValue, Math.Max(0, await store.WaitingCountAsync(null, CancellationToken.None) - 1)));
        }
        // The number is being checked already: the same file is the same upload, another file is not this match.
        else if (kept.State == SubmissionState.Waiting && await store.WaitingReplayAsync(kept.Id, ctx.RequestAborted) is { } waiting
                 && !waiting.AsSpan().SequenceEqual(replay))
            return Refused(player, "number", $"number: this player's match {h.MatchNumber} is being checked already", metrics, log, status: 409);
        var verdictWait = PrefersAsync(ctx) ? TimeSpan.Zero : TimeSpan.FromSeconds(settings.VerdictWaitSeconds);
        return await Verdict(ctx, kept, verdictWait, player, store, signals, metrics, log);
    }

    /// <summary>GET /v1/submissions/{id}, for the player who sent it: 202 while it waits, else the answer its upload would have had.</summary>
    public static async Task<IResult> Status(string id, HttpContext ctx, ILeaderboardStore store, SubmissionSignals signals,
        ServerMetrics metrics, ILogger<ApiEndpoints.SubmitResponse> log)
    {
        var token = Tokens.FromHeader(ctx.Request.Headers.Authorization);
        var player = token is null ? null : await store.PlayerByTokenAsync(Tokens.Hash(token), ctx.RequestAborted);
        if (player is null)
        {
            ctx.Response.Headers.WWWAuthenticate = "Bearer";
            return Results.Json(new ErrorBody("a valid player token is required"), statusCode: 401);
        }
        if (!ApiEndpoints.TryId(id, out var uploadId)) return Results.Json(new ErrorBody("submission id is a positive whole number"), statusCode: 400);
        var kept = await store.UploadAsync(uploadId, ctx.RequestAborted);
        if (kept is null || kept.PlayerId != player.Id) return Results.Json(new ErrorBody("no such submission"), statusCode: 404);
        return await Verdict(ctx, kept, TimeSpan.Zero, player, store, signals, metrics, log);
    }

    private static readonly TimeSpan VerdictPoll = TimeSpan.FromMilliseconds(100);

    private static async Task<IResult> Verdict(HttpContext ctx, KeptUpload kept, TimeSpan wait, Player player, ILeaderboardStore store,
        SubmissionSignals signals, ServerMetrics metrics, ILogger log)
    {
        var until = DateTime.UtcNow + wait;
        while (kept.State == SubmissionState.Waiting && DateTime.UtcNow < until)
        {
            // A verdict reached in this process wakes the wait; one reached elsewhere is seen at the next look.
            var left = until - DateTime.UtcNow;
            await signals.WaitForVerdictAsync(kept.Id, left < VerdictPoll ? left : VerdictPoll, ctx.RequestAborted);
            kept = await store.UploadAsync(kept.Id, ctx.RequestAborted) ?? kept;
        }
        switch (kept.State)
        {
            case SubmissionState.Ranked:
                var row = await store.ScoreAsync(kept.ScoreId!.Value, ctx.RequestAborted);
                return await Answer(new ScoreWrite(row!, Duplicate: false), player, store, metrics, log, counted: true);
            case SubmissionState.Refused:
                return Refuse(kept.Status, kept.Reason ?? "refused", kept.Message ?? "replay refused");
            default:
                ctx.Response.Headers.RetryAfter = "1";
                return Results.Accepted("/v1/submissions/" + kept.Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    new ApiEndpoints.WaitingResponse(kept.Id, "waiting"));
        }
    }

    private static byte[] RunKeyBytes(UInt128 key)
    {
        var bytes = new byte[16];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt128LittleEndian(bytes, key);
        return bytes;
    }

    // RFC 7240: a client that asks for it is answered as soon as its upload is kept.
    private static bool PrefersAsync(HttpContext ctx) =>
        ctx.Request.Headers["Prefer"].Any(v => v is not null && v.Contains("respond-async", StringComparison.OrdinalIgnoreCase));

    private static IResult Busy(HttpContext ctx, ServerMetrics metrics)
    {
        metrics.Busy();
        ctx.Response.Headers.RetryAfter = "10";
        return Refuse(429, "busy", "too many of your replays are waiting to be checked, try again shortly");
    }

    private static IResult Refused(Player player, string reason, string message, ServerMetrics metrics, ILogger log,
        int? rules = null, int status = 422)
    {
        metrics.Rejected();
        log.LogInformation("Replay refused {PlayerId} {Reason}", player.Id, message);
        return Refuse(status, reason, message, rules);
    }

    private static async Task<IResult> Answer(ScoreWrite write, Player player, ILeaderboardStore store, ServerMetrics metrics, ILogger log,
        bool counted = false)
    {
        if (write.Duplicate && write.Row.PlayerId != player.Id)
        {
            metrics.Rejected();
            log.LogInformation("Replay refused {PlayerId} already submitted by {OtherPlayerId}", player.Id, write.Row.PlayerId);
            return Refuse(409, "copy", "this match was already submitted by another player");
        }
        // A verifier counted the acceptance where it ranked the score.
        if (write.Duplicate) metrics.Duplicate(); else if (!counted) metrics.Accepted();
        // A daily challenge's rank is its day's (its replay's header says the day); any other match's the all-time board's.
        DateOnly? daily = null;
        if (await store.ReplayAsync(write.Row.Id, CancellationToken.None) is { } stored)
        {
            try { daily = DailyField.DayOf(ReplayFile.ReadHeader(stored)); }
            catch (ReplayFormatException) { }
        }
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
