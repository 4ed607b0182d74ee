/*
 * Sends replays to a running server over HTTP and checks both the answer and what the store holds
 * afterwards. Genuine replays come from recorded bot matches, and forgeries are made by altering
 * one part of such a match or by sending bytes that are no replay at all. Other cases cover
 * oversized bodies, repeated matches and the limits on rate and length. Each test has its own
 * server and store, while the recorded matches are shared.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using Velomire.Game;

namespace Velomire.Server.Tests;

/// <summary>Submitting replays made by the game itself: verified ones are ranked, forged ones leave nothing behind.</summary>
public sealed class SubmissionTests
{
    public static TheoryData<string> Kinds => StoreScope.Kinds();

    /// <summary>
    /// Returns the response whatever its status, since many cases here expect a refusal. The
    /// request is disposed on return, and its body with it, so content cannot be sent twice.
    /// </summary>
    private static async Task<HttpResponseMessage> Submit(RunningServer server, string token, HttpContent body, bool expectContinue = false)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/scores") { Content = body };
        // A client that announces its body waits for the go-ahead, so it hears the refusal before sending it.
        if (expectContinue) request.Headers.ExpectContinue = true;
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await server.Client.SendAsync(request);
    }

    /// <summary>
    /// The usual way in: wraps a whole replay, whose length is then known and announced, and leaves
    /// the token and sending to the overload above.
    /// </summary>
    private static Task<HttpResponseMessage> Submit(RunningServer server, string token, byte[] replay)
    {
        var content = new ByteArrayContent(replay);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return Submit(server, token, content);
    }

    private static async Task<JsonElement> Json(HttpResponseMessage r) => JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_verified_replay_is_ranked_and_its_file_can_be_downloaded(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind);
        var (ana, token) = await server.RegisterAsync("Ana");
        // One match for each mode, because the board is not named in the request: the server has
        // to take it from the replay.
        var classic = Replays.Match(ReplayMode.Classic);
        var arcade = Replays.Match(ReplayMode.Arcade);

        var r = await Submit(server, token, classic.ToBytes());
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var body = await Json(r);
        Assert.Equal("classic", body.GetProperty("board").GetString());
        Assert.Equal(classic.Header.FinalScore, body.GetProperty("score").GetInt64());
        Assert.Equal(1, body.GetProperty("rank").GetInt64());
        var id = body.GetProperty("id").GetInt64();

        var a = await Json(await Submit(server, token, arcade.ToBytes()));
        Assert.Equal("arcade", a.GetProperty("board").GetString());
        // Stars are read from the store, to check that the header's count was kept with the score.
        Assert.Equal(arcade.Header.Stars, (await server.Store.ScoreAsync(a.GetProperty("id").GetInt64()))!.Stars);

        // One submission must show up on all three boards. The arcade score sent just before must
        // not, hence exactly one entry.
        foreach (var period in new[] { "day", "week", "all" })
        {
            var board = await Json(await server.Client.GetAsync($"/v1/leaderboards/classic?period={period}"));
            var entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
            Assert.Equal(ana, entry.GetProperty("playerId").GetInt64());
            Assert.Equal(classic.Header.FinalScore, entry.GetProperty("score").GetInt64());
        }
        var around = await Json(await server.Client.GetAsync($"/v1/leaderboards/classic/around/{ana}"));
        Assert.Equal(1, around.GetProperty("rank").GetInt64());

        var file = await server.Client.GetAsync($"/v1/replays/{id}");
        Assert.Equal("application/octet-stream", file.Content.Headers.ContentType?.MediaType);
        var downloaded = await file.Content.ReadAsByteArrayAsync();
        // The download has to be the same file byte for byte, so that anyone can verify the score
        // again, as the next check does.
        Assert.Equal(classic.ToBytes(), downloaded);
        Assert.True(ReplayVerifier.Verify(downloaded).Ok);
        // Two were accepted, the classic and the arcade one. The line end keeps a count such as 20
        // from matching.
        Assert.Contains("velomire_submissions_accepted_total 2\n", await server.Client.GetStringAsync("/metrics"));
    }

    /// <summary>
    /// Each name selects a case in the method below, and one without a case of its own there falls
    /// through to the empty body.
    /// </summary>
    public static TheoryData<string> Forgeries => new() { "score", "stars", "end state", "inputs", "version", "frames", "random", "truncated", "empty" };

    /// <summary>
    /// The header cases change one field and keep the genuine input, so only a check of that field
    /// against the replayed match, or against the limits of the format, can tell them apart. For
    /// example, the score case claims 5 points more than the input earns.
    /// </summary>
    private static byte[] Forge(string how)
    {
        var real = Replays.Match(ReplayMode.Arcade);
        var h = real.Header;
        return how switch
        {
            "score" => new ReplayFile(h with { FinalScore = h.FinalScore + 5 }, real.Input).ToBytes(),
            "stars" => new ReplayFile(h with { Stars = h.Stars + 10 }, real.Input).ToBytes(),
            "end state" => new ReplayFile(h with { EndStateHash = new string('0', h.EndStateHash.Length) }, real.Input).ToBytes(),
            // Another match's input under this header: a well-formed file whose play reaches another end.
            "inputs" => new ReplayFile(h, Replays.Match(ReplayMode.Arcade, seed: 11, stopAt: 5).Input).ToBytes(),
            "version" => new ReplayFile(h with { GameVersion = "0.0.1-old" }, real.Input).ToBytes(),
            "frames" => new ReplayFile(h with { FrameCount = h.FrameCount + 600 }, real.Input).ToBytes(),
            "random" => RandomNumberGenerator.GetBytes(4000),
            "truncated" => real.ToBytes()[..^40],
            _ => [],
        };
    }

    [Theory, MemberData(nameof(Forgeries))]
    public async Task A_forged_or_damaged_replay_is_refused_and_nothing_is_stored(string how)
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        var (_, token) = await server.RegisterAsync("Mallory");
        var r = await Submit(server, token, Forge(how));
        // All the forgeries get the same status, whether the file cannot be read or plays to
        // another result, and each comes with an error text.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, r.StatusCode);
        Assert.False(string.IsNullOrEmpty((await Json(r)).GetProperty("error").GetString()));
        // The count covers the rows and the next check the public board, so a refused replay may
        // leave no trace in either.
        Assert.Equal(0, await server.Store.ScoreCountAsync());
        Assert.Empty((await Json(await server.Client.GetAsync("/v1/leaderboards/arcade"))).GetProperty("entries").EnumerateArray());
    }

    [Fact]
    public async Task A_hundred_megabyte_body_is_refused_whether_or_not_its_length_is_announced()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        var (_, token) = await server.RegisterAsync("Mallory");
        const long size = 100L * 1024 * 1024;
        // The length header is set by hand, because the stream cannot seek and its content would
        // otherwise go out chunked. The server can then refuse on the header alone.
        var announced = await Submit(server, token, new StreamContent(new EndlessStream(size)) { Headers = { ContentLength = size } }, expectContinue: true);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, announced.StatusCode);
        HttpStatusCode? chunked = null;
        // No length is given here, so the server learns the size only by reading and has to stop
        // partway through.
        try { chunked = (await Submit(server, token, new StreamContent(new EndlessStream(size)))).StatusCode; }
        catch (HttpRequestException) { /* the server may close the connection mid-body; refusing is what counts */ }
        // Null means the connection broke before an answer arrived, which passes. Any status other
        // than 413 fails.
        Assert.True(chunked is null or HttpStatusCode.RequestEntityTooLarge, $"got {chunked}");
        Assert.Equal(0, await server.Store.ScoreCountAsync());
    }

    [Fact]
    public async Task The_same_match_counts_once_and_never_for_another_player()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        var (_, ana) = await server.RegisterAsync("Ana");
        var (_, ben) = await server.RegisterAsync("Ben");
        var replay = Replays.Bytes();
        var first = await Json(await Submit(server, ana, replay));
        // Repeating one's own submission succeeds and returns the first score's id, so a client
        // that missed the answer can send again without harm.
        var again = await Submit(server, ana, replay);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        var body = await Json(again);
        Assert.True(body.GetProperty("duplicate").GetBoolean());
        Assert.Equal(first.GetProperty("id").GetInt64(), body.GetProperty("id").GetInt64());
        // The same bytes under another player's token are a conflict, not a duplicate, so a
        // downloaded replay cannot be claimed.
        Assert.Equal(HttpStatusCode.Conflict, (await Submit(server, ben, replay)).StatusCode);
        // Ana's match downloaded and sent again under another date is still her match.
        var real = Replays.Match();
        // Moving the start date changes the file's bytes and so its hash, while the input and the
        // result stay the same. Comparing whole files would therefore miss this copy.
        var redated = new ReplayFile(real.Header with { StartDate = real.Header.StartDate.AddDays(3) }, real.Input).ToBytes();
        Assert.True(ReplayVerifier.Verify(redated).Ok, "a re-dated copy still plays to its score");
        Assert.Equal(HttpStatusCode.Conflict, (await Submit(server, ben, redated)).StatusCode);
        Assert.Equal(1, await server.Store.ScoreCountAsync());
        Assert.Single((await Json(await server.Client.GetAsync("/v1/leaderboards/classic"))).GetProperty("entries").EnumerateArray());
    }

    [Fact]
    public async Task Submissions_are_rate_limited_per_token_and_a_long_match_is_refused_before_it_is_played()
    {
        // Two submissions a minute and at most 60 frames: small enough for three requests, and one
        // short match, to go past both.
        await using var server = await RunningServer.StartAsync("sqlite",
            "--Leaderboard:SubmissionsPerTokenPerMinute=2", "--Leaderboard:MaxReplayFrames=60");
        var (_, ana) = await server.RegisterAsync("Ana");
        var (_, ben) = await server.RegisterAsync("Ben");
        // The match is genuine, so only its length can be the reason, and the prefix of the error
        // confirms it.
        var tooLong = await Submit(server, ana, Replays.Bytes());
        Assert.Equal(HttpStatusCode.UnprocessableEntity, tooLong.StatusCode);
        Assert.StartsWith("length:", (await Json(tooLong)).GetProperty("error").GetString());
        // Refused submissions use up the allowance as well: the long match was the first, these
        // bytes are the second, and the third request gets 429.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await Submit(server, ana, RandomNumberGenerator.GetBytes(10))).StatusCode);
        var limited = await Submit(server, ana, RandomNumberGenerator.GetBytes(10));
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.True(limited.Headers.RetryAfter is not null);
        // Another player's token has its own allowance.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await Submit(server, ben, RandomNumberGenerator.GetBytes(10))).StatusCode);
    }

    /// <summary>A body of the given length made on the fly, so a test can send 100 MB without holding it.</summary>
    private sealed class EndlessStream(long size) : Stream
    {
        private readonly long _size = size;
        private long _left = size;
        public override bool CanRead => true;
        /// <summary>
        /// Being unable to seek keeps the HTTP content from working out a length by itself, so the
        /// body is chunked unless a test sets the header.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => _size;
        public override long Position { get => _size - _left; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count)
        {
            // Gives at most what is left: with 100 bytes remaining, a read of 4096 returns 100 and
            // the next returns 0, which ends the body. The smaller value never exceeds count, so
            // the cast to int cannot overflow.
            var n = (int)Math.Min(count, _left);
            Array.Fill(buffer, (byte)0x5A, offset, n);
            _left -= n;
            return n;
        }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
