using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velomire.Game.Platform.Online;

/// <summary>One line of an online board.</summary>
public sealed record OnlineEntry(long Rank, long PlayerId, string Name, long Score, long ScoreId);

/// <summary>A board as the server sent it; <see cref="Rank"/> is the player's own place, when asked around them.</summary>
public sealed record OnlineBoard(string Board, string Period, IReadOnlyList<OnlineEntry> Entries, long? Rank = null);

/// <summary>What a submission came to: sent (with the rank), refused for good, kept by the server but not judged yet, or to be tried again later.</summary>
public enum SubmitOutcome { Sent, Refused, Unauthorized, TryLater, StillChecking }

/// <summary>What asking for a name came to: taken, refused with the server's reason, or to be tried again later.</summary>
public enum NameOutcome { Done, Refused, Unauthorized, TryLater }

public sealed record NameResult(NameOutcome Outcome, long Id = 0, string Name = "", string Token = "", string Error = "");

/// <param name="Reason">the server's word for why it refused ("rules": it plays other rules than the replay's), or ""</param>
/// <param name="Rules">with "rules", the rules version the server plays</param>
/// <param name="Daily">the daily challenge's day (yyyy-MM-dd) for a daily match, whose <paramref name="Rank"/> is then the day's</param>
public sealed record SubmitResult(SubmitOutcome Outcome, string Board = "", long Score = 0, long Rank = 0, string Error = "", string Reason = "",
    int? Rules = null, string? Daily = null);

/// <summary>The server's JSON API. Every call is bounded by the client's timeout and never throws for a network fault.</summary>
public sealed class LeaderboardApi : IDisposable
{
    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;

    /// <param name="timeout">the longest a read may take; a submission, which the server re-plays first, may take four times as long</param>
    public LeaderboardApi(Uri server, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        // The calls use relative paths, so a base path must end in a slash: with /game/ a
        // submission goes to /game/v1/scores, with /game to /v1/scores.
        _http.BaseAddress = server;
        // The client's own limit would apply to every request alike and could cut a long
        // submission short. With it off, a request is bounded only by the token from Limit.
        _http.Timeout = Timeout.InfiniteTimeSpan;
        _timeout = timeout;
    }

    /// <summary>
    /// Cancels on the caller's token or after the timeout times the factor, whichever comes first:
    /// with 5 s, a read gets 5 s and a submission 20 s. The caller disposes the source, which
    /// releases its timer and link.
    /// </summary>
    private CancellationTokenSource Limit(CancellationToken ct, int times = 1)
    {
        var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        cts.CancelAfter(_timeout * times);
        return cts;
    }

    internal sealed record Registering(string Name, string Key);
    internal sealed record Registered(long Id, string Name, string Token);
    internal sealed record Submitted(string Board, long Score, long Rank, string? Daily);
    internal sealed record ErrorReply(string? Error, string? Reason, int? Rules);
    internal sealed record BoardReply(string Board, string Period, List<OnlineEntry> Entries);
    internal sealed record AroundReply(string Board, string Period, long? Rank, List<OnlineEntry> Entries);

    internal sealed record Renaming(string Name);
    internal sealed record Renamed(long Id, string Name);

    /// <summary>Registers a player under <paramref name="name"/>; a refusal carries the server's reason (the name is taken, or not allowed).</summary>
    /// <param name="key">the player's key in hex: the server checks every match's seed against it</param>
    public async Task<NameResult> RegisterAsync(string name, string key, CancellationToken ct = default)
    {
        using var limit = Limit(ct);
        ct = limit.Token;
        try
        {
            using var r = await _http.PostAsJsonAsync("v1/players", new Registering(name, key), ApiJson.Default.Registering, ct);
            if (r.IsSuccessStatusCode)
            {
                var body = await r.Content.ReadFromJsonAsync(ApiJson.Default.Registered, ct);
                return body is { Id: > 0, Token.Length: > 0 }
                    ? new NameResult(NameOutcome.Done, body.Id, body.Name, body.Token)
                    : new NameResult(NameOutcome.TryLater, Error: "the server's answer had no account");
            }
            return await NameRefusal(r, ct);
        }
        catch (Exception e) when (IsNetworkFault(e)) { return new NameResult(NameOutcome.TryLater, Error: e.Message); }
    }

    /// <summary>Gives the player a new name (PATCH v1/players/me with the token).</summary>
    public async Task<NameResult> RenameAsync(string token, string name, CancellationToken ct = default)
    {
        using var limit = Limit(ct);
        ct = limit.Token;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Patch, "v1/players/me") { Content = JsonContent.Create(new Renaming(name), ApiJson.Default.Renaming) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var r = await _http.SendAsync(request, ct);
            if (r.IsSuccessStatusCode)
            {
                var body = await r.Content.ReadFromJsonAsync(ApiJson.Default.Renamed, ct);
                return body is { Name.Length: > 0 }
                    ? new NameResult(NameOutcome.Done, body.Id, body.Name)
                    : new NameResult(NameOutcome.TryLater, Error: "the server's answer had no name");
            }
            if (r.StatusCode == HttpStatusCode.Unauthorized) return new NameResult(NameOutcome.Unauthorized, Error: (await ReadError(r, ct)).Error);
            return await NameRefusal(r, ct);
        }
        catch (Exception e) when (IsNetworkFault(e)) { return new NameResult(NameOutcome.TryLater, Error: e.Message); }
    }

    private static async Task<NameResult> NameRefusal(HttpResponseMessage r, CancellationToken ct)
    {
        var (error, _, _) = await ReadError(r, ct);
        // Only the name was judged; anything else (limits, a server in trouble) passes.
        return r.StatusCode is HttpStatusCode.Conflict or HttpStatusCode.BadRequest
            ? new NameResult(NameOutcome.Refused, Error: error)
            : new NameResult(NameOutcome.TryLater, Error: $"{(int)r.StatusCode} {error}");
    }

    public async Task<SubmitResult> SubmitAsync(string token, byte[] replay, CancellationToken ct = default)
    {
        var outer = ct;
        using var limit = Limit(ct, times: 4);
        ct = limit.Token;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/scores") { Content = new ByteArrayContent(replay) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var r = await _http.SendAsync(request, ct);
            if (r.StatusCode != HttpStatusCode.Accepted) return await Judged(r, ct);
            // Kept by the server, not checked yet: ask at its address until the verdict or the time is up.
            var address = r.Headers.Location;
            var wait = r.Headers.RetryAfter?.Delta ?? TimeSpan.FromSeconds(1);
            while (address is not null)
            {
                await Task.Delay(Clamp(wait), ct);
                using var poll = new HttpRequestMessage(HttpMethod.Get, address);
                poll.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using var p = await _http.SendAsync(poll, ct);
                if (p.StatusCode != HttpStatusCode.Accepted) return await Judged(p, ct);
                wait = p.Headers.RetryAfter?.Delta ?? wait;
            }
            return new SubmitResult(SubmitOutcome.TryLater, Error: "202 without an address");
        }
        catch (OperationCanceledException) when (!outer.IsCancellationRequested)
        {
            // Still being checked when the time ran out: sent again later, it is the same upload.
            return new SubmitResult(SubmitOutcome.StillChecking, Error: "still being checked");
        }
        catch (Exception e) when (IsNetworkFault(e)) { return new SubmitResult(SubmitOutcome.TryLater, Error: e.Message); }
    }

    private static TimeSpan Clamp(TimeSpan wait) =>
        wait < TimeSpan.FromMilliseconds(200) ? TimeSpan.FromMilliseconds(200) : wait > TimeSpan.FromSeconds(10) ? TimeSpan.FromSeconds(10) : wait;

    /// <summary>A verdict: ranked, refused for good, or to be tried again.</summary>
    private static async Task<SubmitResult> Judged(HttpResponseMessage r, CancellationToken ct)
    {
        if (r.IsSuccessStatusCode)
        {
            var ok = await r.Content.ReadFromJsonAsync(ApiJson.Default.Submitted, ct);
            return new SubmitResult(SubmitOutcome.Sent, ok?.Board ?? "", ok?.Score ?? 0, ok?.Rank ?? 0, Daily: ok?.Daily);
        }
        var (error, reason, rules) = await ReadError(r, ct);
        return r.StatusCode switch
        {
            HttpStatusCode.Unauthorized => new SubmitResult(SubmitOutcome.Unauthorized, Error: error),
            // The replay itself was judged: sending it again cannot change the answer.
            HttpStatusCode.UnprocessableEntity or HttpStatusCode.Conflict or HttpStatusCode.RequestEntityTooLarge
                or HttpStatusCode.BadRequest => new SubmitResult(SubmitOutcome.Refused, Error: error, Reason: reason, Rules: rules),
            _ => new SubmitResult(SubmitOutcome.TryLater, Error: $"{(int)r.StatusCode} {error}"),
        };
    }

    public async Task<OnlineBoard?> TopAsync(string board, string period, int lines, CancellationToken ct = default)
    {
        using var limit = Limit(ct);
        ct = limit.Token;
        try
        {
            var b = await _http.GetFromJsonAsync($"v1/leaderboards/{board}?period={period}&limit={lines}", ApiJson.Default.BoardReply, ct);
            return b is null ? null : new OnlineBoard(b.Board, b.Period, b.Entries ?? []);
        }
        catch (Exception e) when (IsNetworkFault(e)) { return null; }
    }

    public async Task<OnlineBoard?> AroundAsync(string board, string period, long playerId, CancellationToken ct = default)
    {
        using var limit = Limit(ct);
        ct = limit.Token;
        try
        {
            var b = await _http.GetFromJsonAsync($"v1/leaderboards/{board}/around/{playerId}?period={period}", ApiJson.Default.AroundReply, ct);
            return b is null ? null : new OnlineBoard(b.Board, b.Period, b.Entries ?? [], b.Rank);
        }
        catch (Exception e) when (IsNetworkFault(e)) { return null; }
    }

    /// <summary>A ranked score's replay file, or null.</summary>
    public async Task<byte[]?> ReplayAsync(long scoreId, CancellationToken ct = default)
    {
        using var limit = Limit(ct);
        ct = limit.Token;
        try
        {
            // Returns once the headers are in, so the declared length can be checked before the
            // body is downloaded.
            using var r = await _http.GetAsync($"v1/replays/{scoreId}", HttpCompletionOption.ResponseHeadersRead, ct);
            if (!r.IsSuccessStatusCode) return null;
            // A replay is small; a server sending more than this is not one of ours.
            if (r.Content.Headers.ContentLength > MaxReplayBytes) return null;
            // The declared length may be missing, and a null compared with the limit is false, so
            // the bytes received are measured again.
            var bytes = await r.Content.ReadAsByteArrayAsync(ct);
            return bytes.Length <= MaxReplayBytes ? bytes : null;
        }
        catch (Exception e) when (IsNetworkFault(e)) { return null; }
    }

    public const int MaxReplayBytes = 8 * 1024 * 1024;

    private static async Task<(string Error, string Reason, int? Rules)> ReadError(HttpResponseMessage r, CancellationToken ct)
    {
        try
        {
            var e = await r.Content.ReadFromJsonAsync(ApiJson.Default.ErrorReply, ct);
            return (e?.Error ?? r.ReasonPhrase ?? "", e?.Reason ?? "", e?.Rules);
        }
        catch (Exception e) when (IsNetworkFault(e)) { return (r.ReasonPhrase ?? "", "", null); }
    }

    /// <summary>
    /// Cancellation by the caller looks the same as a timeout here, so a cancelled call also
    /// returns null or TryLater instead of throwing. JsonException and NotSupportedException cover
    /// replies that cannot be read as the expected JSON.
    /// </summary>
    private static bool IsNetworkFault(Exception e) =>
        e is HttpRequestException or TaskCanceledException or OperationCanceledException or JsonException
            or IOException or NotSupportedException or InvalidOperationException;

    public void Dispose() => _http.Dispose();
}

/// <summary>The API's bodies, written ahead by the JSON source generator (no reflection, safe to trim).</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(LeaderboardApi.Registering))]
[JsonSerializable(typeof(LeaderboardApi.Registered))]
[JsonSerializable(typeof(LeaderboardApi.Submitted))]
[JsonSerializable(typeof(LeaderboardApi.ErrorReply))]
[JsonSerializable(typeof(LeaderboardApi.BoardReply))]
[JsonSerializable(typeof(LeaderboardApi.AroundReply))]
[JsonSerializable(typeof(LeaderboardApi.Renaming))]
[JsonSerializable(typeof(LeaderboardApi.Renamed))]
internal sealed partial class ApiJson : JsonSerializerContext;
