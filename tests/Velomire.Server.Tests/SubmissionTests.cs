/*
 * Drives a running server over HTTP with replays played for named test players, and checks both
 * the answer and what the store and boards hold afterwards. Each test starts a server through
 * RunningServer.StartAsync, registers players to get tokens, posts through Submit and reads the
 * answer through Json. The forgery theory crosses every store kind with every key of Forgeries;
 * the chosen entry builds its bytes from a Forgery, which can first get genuine matches ranked on
 * the same server. Rewrite, PointerMoved and Bomb turn a genuine ReplayFile into altered bytes,
 * and EndlessStream supplies the oversized bodies.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Velomire.Game;

namespace Velomire.Server.Tests;

/// <summary>Submitting replays made by the game itself: verified ones are ranked, forged ones leave nothing behind.</summary>
public sealed class SubmissionTests
{
    public static TheoryData<string> Kinds => StoreScope.Kinds();

    /// <summary>
    /// Posts one body to /v1/scores as the bearer of the token. Disposing the request also disposes
    /// its content, so a content object serves one call only; the response is handed to the caller
    /// undisposed.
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
    /// Wraps the bytes in new content on each call, which is what lets a test send the same array
    /// twice.
    /// </summary>
    private static Task<HttpResponseMessage> Submit(RunningServer server, string token, byte[] replay)
    {
        var content = new ByteArrayContent(replay);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return Submit(server, token, content);
    }

    /// <summary>
    /// The returned element reads from its JsonDocument, so the document is left undisposed:
    /// disposing it here would make later GetProperty calls throw. A body that is not JSON throws
    /// too and fails the test.
    /// </summary>
    private static async Task<JsonElement> Json(HttpResponseMessage r) => JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_verified_replay_is_ranked_and_its_file_can_be_downloaded(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind);
        var ana = await server.RegisterAsync("Ana");
        // The two matches need different numbers: a second, different match under an already
        // ranked number is answered with a conflict, as the "a seed used twice" forgery shows.
        var classic = ana.Match(1);
        var arcade = ana.Match(2, ReplayMode.Arcade);

        var r = await Submit(server, ana.Token, classic.ToBytes());
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var body = await Json(r);
        Assert.Equal("classic", body.GetProperty("board").GetString());
        Assert.Equal(classic.Header.FinalScore, body.GetProperty("score").GetInt64());
        Assert.Equal(1, body.GetProperty("rank").GetInt64());
        var id = body.GetProperty("id").GetInt64();

        // The stars are checked against the stored row, found by the id in the answer.
        var a = await Json(await Submit(server, ana.Token, arcade.ToBytes()));
        Assert.Equal("arcade", a.GetProperty("board").GetString());
        Assert.Equal(arcade.Header.Stars, (await server.Store.ScoreAsync(a.GetProperty("id").GetInt64()))!.Stars);

        // Assert.Single does double duty here: the classic match shows in each period, and the
        // arcade match ranked just above stays off the classic board.
        foreach (var period in new[] { "day", "week", "all" })
        {
            var board = await Json(await server.Client.GetAsync($"/v1/leaderboards/classic?period={period}"));
            var entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
            Assert.Equal(ana.Id, entry.GetProperty("playerId").GetInt64());
            Assert.Equal(classic.Header.FinalScore, entry.GetProperty("score").GetInt64());
        }
        var around = await Json(await server.Client.GetAsync($"/v1/leaderboards/classic/around/{ana.Id}"));
        Assert.Equal(1, around.GetProperty("rank").GetInt64());

        var file = await server.Client.GetAsync($"/v1/replays/{id}");
        Assert.Equal("application/octet-stream", file.Content.Headers.ContentType?.MediaType);
        // The download must equal a fresh ToBytes of the same match, so serialising has to give
        // identical bytes every time; a compressor setting that varied between calls would break
        // this.
        var downloaded = await file.Content.ReadAsByteArrayAsync();
        Assert.Equal(classic.ToBytes(), downloaded);
        Assert.True(ReplayVerifier.Verify(downloaded).Ok);
        // Two accepted submissions, one classic and one arcade. The newline ends the number, so a
        // count such as 21 cannot match.
        Assert.Contains("velomire_submissions_accepted_total 2\n", await server.Client.GetStringAsync("/metrics"));
    }

    /// <summary>
    /// Only the key of a forgery travels as test data; the test looks up the reason and the builder
    /// itself. A new entry in Forgeries is therefore run against each store kind without a change
    /// here.
    /// </summary>
    public static TheoryData<string, string> ForgeryCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in StoreScope.Kinds())
            foreach (var how in Forgeries.Keys) data.Add(kind, how);
        return data;
    }

    /// <summary>
    /// Each forgery with the reason the server gives: what the sender (Mallory) sends, after what the
    /// victim (Ana) or Mallory herself had ranked before. The input's check sum is always made right.
    /// </summary>
    private static readonly Dictionary<string, (string Reason, Func<Forgery, Task<byte[]>> Make)> Forgeries = new()
    {
        ["trailing input"] = ("refused", f => Task.FromResult(Rewrite(f.Mallory.Match(1), input: [.. f.Mallory.Match(1).Input, 0]))),
        // Seen only as the stream is decompressed, which a worker does.
        ["trailing file bytes"] = ("refused", f => Task.FromResult(Velomire.Tests.Replay.ReplayFrames.TrailingAfterStream(f.Mallory.Match(1).ToBytes()))),
        // y does not steer: the edit plays to the same end, so only the match's identity tells it from Mallory's ranked one.
        ["pointer-only edit"] = ("number", async f => PointerMoved(await f.Ranked(f.Mallory, f.Mallory.Match(1)), dy: 3)),
        ["another player's downloaded replay"] = ("seed", async f => await f.Download(await f.Ranked(f.Ana, f.Ana.Match(1)))),
        ["another player's replay with its pointer moved"] = ("seed", async f => PointerMoved(await f.Download(await f.Ranked(f.Ana, f.Ana.Match(1))), dy: 3)),
        ["spliced matches"] = ("refused", f => Task.FromResult(Rewrite(f.Mallory.Match(1), input: f.Mallory.Match(2, stopAt: 5).Input))),
        ["a seed that is not the sender's"] = ("seed", f => Task.FromResult(f.Ana.Match(1).ToBytes())),
        ["a local seed"] = ("seed", f => Task.FromResult(Rewrite(f.Mallory.Match(1), h => h with { MatchNumber = 0 }))),
        ["a seed used twice"] = ("number", async f =>
        {
            // Uses up match number 1. The file returned next is a different play under that
            // number, so it is not the identical file, which would be answered as a duplicate with
            // 200.
            await f.Ranked(f.Mallory, f.Mallory.Match(1));
            return f.Mallory.Match(1, stopAt: 5).ToBytes();
        }),
        ["header: score"] = ("refused", f => Task.FromResult(Rewrite(f.Mallory.Match(1), h => h with { FinalScore = h.FinalScore + 1 }))),
        ["header: stars"] = ("refused", f => Task.FromResult(Rewrite(f.Mallory.Match(1, ReplayMode.Arcade), h => h with { Stars = h.Stars + 10 }))),
        ["header: end state"] = ("refused", f => Task.FromResult(Rewrite(f.Mallory.Match(1), h => h with { EndStateHash = new string('0', 32) }))),
        ["header: frames"] = ("refused", f => Task.FromResult(Rewrite(f.Mallory.Match(1), h => h with { FrameCount = h.FrameCount - 1 }))),
        ["header: match number"] = ("seed", f => Task.FromResult(Rewrite(f.Mallory.Match(1), h => h with { MatchNumber = 2 }))),
        ["header: starting stars"] = ("refused", f => Task.FromResult(Rewrite(f.Mallory.Match(1, ReplayMode.Arcade), h => h with { StartStars = 500 }))),
        ["header: rules"] = ("rules", f => Task.FromResult(Rewrite(f.Mallory.Match(1), h => h with { RulesVersion = MatchRules.Version + 1 }))),
        // 64 MiB of zeros behind a valid check sum: a few hundred bytes on the wire.
        ["random bytes"] = ("format", _ => Task.FromResult(RandomNumberGenerator.GetBytes(4000))),
        ["truncated"] = ("format", f => Task.FromResult(f.Mallory.Match(1).ToBytes()[..^40])),
        ["64 MiB bomb"] = ("format", f => Task.FromResult(Bomb(f.Mallory.Match(1), frames: 648_000))),
        ["64 MiB bomb within the frame bound"] = ("format", f => Task.FromResult(Bomb(f.Mallory.Match(1), frames: 60 * 60 * 60))),
    };

    /// <summary>
    /// What a builder works with: the server that will later judge the forgery, and both registered
    /// players. Ranking a match through it changes that server's store before the test takes its
    /// baseline.
    /// </summary>
    public sealed record Forgery(RunningServer Server, TestPlayer Ana, TestPlayer Mallory)
    {
        /// <summary>
        /// Submits a genuine match and insists on 200, so a broken setup fails here and is not
        /// mistaken for a refused forgery. The match is returned so that calls can be chained into
        /// Download or PointerMoved.
        /// </summary>
        public async Task<ReplayFile> Ranked(TestPlayer who, ReplayFile match)
        {
            var r = await Submit(Server, who.Token, match.ToBytes());
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            return match;
        }

        /// <summary>
        /// Finds the file through the first row of the match's board, not through an id of its own.
        /// That is the right replay only while no other match ranks above it; the forgeries that
        /// call this rank a single match first.
        /// </summary>
        public async Task<byte[]> Download(ReplayFile ranked)
        {
            var id = (await Server.Store.TopAsync(ranked.Header.Mode == ReplayMode.Arcade ? Board.Arcade : Board.Classic, Period.All, 0, 1)).Single().ScoreId;
            return await Server.Client.GetByteArrayAsync($"/v1/replays/{id}");
        }
    }

    [Theory, MemberData(nameof(ForgeryCases))]
    public async Task A_forgery_is_refused_with_its_reason_and_nothing_is_stored(string kind, string how)
    {
        await using var server = await RunningServer.StartAsync(kind);
        var f = new Forgery(server, await server.RegisterAsync("Ana"), await server.RegisterAsync("Mallory"));
        var (reason, make) = Forgeries[how];
        var forged = await make(f);
        // Taken after make has run, because some builders rank a genuine match first. Those rows
        // belong to the baseline, and only what the forged submission adds would show as a
        // difference.
        var stored = await server.Store.ScoreCountAsync();
        var boards = await BoardsText(server);

        var r = await Submit(server, f.Mallory.Token, forged);

        var body = await Json(r);
        // A clash with an already ranked match number is a conflict, 409; every other reason is
        // 422. So "pointer-only edit" expects 409 and "random bytes" expects 422.
        Assert.Equal(reason == "number" ? HttpStatusCode.Conflict : HttpStatusCode.UnprocessableEntity, r.StatusCode);
        // Compared inside Assert.True so that a mismatch prints the whole answer, including the
        // error text.
        Assert.True(reason == body.GetProperty("reason").GetString(), body.ToString());
        Assert.False(string.IsNullOrEmpty(body.GetProperty("error").GetString()));
        Assert.Equal(stored, await server.Store.ScoreCountAsync());
        // The raw text of both boards is compared, which catches a changed entry even when the
        // number of scores stays the same.
        Assert.Equal(boards, await BoardsText(server));
        if (reason == "rules") Assert.Equal(MatchRules.Version, body.GetProperty("rules").GetInt32());
        // Random and truncated bytes also give "format", so the reason alone would not show that a
        // bomb was turned away for its stream length; the message has to say so. Both bomb keys
        // match this test.
        if (how.Contains("bomb")) Assert.Contains("input stream length", body.GetProperty("error").GetString());
        // Checks the premise of the case: if the edit failed to verify, the refusal would no
        // longer show that the match's identity is what gives it away.
        if (how == "pointer-only edit") Assert.True(ReplayVerifier.Verify(forged).Ok, "the edited copy still plays to its end");
    }

    private static async Task<string> BoardsText(RunningServer server) =>
        await server.Client.GetStringAsync("/v1/leaderboards/classic") + await server.Client.GetStringAsync("/v1/leaderboards/arcade");

    /// <summary>
    /// Keeps whatever is not replaced, so header and input can be made to disagree. "spliced
    /// matches", for one, pairs the header of match 1 with the input of match 2, and the header
    /// still claims the score and frame count of match 1.
    /// </summary>
    private static byte[] Rewrite(ReplayFile real, Func<ReplayHeader, ReplayHeader>? header = null, byte[]? input = null) =>
        new ReplayFile(header is null ? real.Header : header(real.Header), input ?? real.Input).ToBytes();

    private static byte[] PointerMoved(ReplayFile real, float dy) => PointerMoved(real.ToBytes(), dy);

    /// <summary>
    /// Decodes the input to frames, shifts the pointer in each one, encodes them again and puts
    /// them behind the unchanged header. All the header's claims, such as score, frame count and
    /// end state, stay those of the real match.
    /// </summary>
    private static byte[] PointerMoved(byte[] bytes, float dy)
    {
        var file = ReplayFile.Read(bytes);
        var frames = Velomire.Tests.Replay.ReplayFrames.Decode(file);
        foreach (var f in frames)
        {
            // Mouse and touches move together by dy and x is left alone, so the edit holds
            // whichever of the two a frame was steered with.
            f.Input.MousePosition += new System.Numerics.Vector2(0, dy);
            for (var i = 0; i < f.Input.Touches.Count; i++)
                f.Input.Touches[i] = f.Input.Touches[i] with { position = f.Input.Touches[i].position + new System.Numerics.Vector2(0, dy) };
        }
        var edited = Velomire.Tests.Replay.ReplayFrames.Encode(frames);
        // If the shift were lost in encoding, the result would be the original file again and the
        // case would test a plain resend.
        Assert.NotEqual(file.Input, edited);
        return new ReplayFile(file.Header, edited).ToBytes();
    }

    /// <summary>
    /// Claims the given frame count over 64 * 1024 * 1024 = 67,108,864 zero bytes of input. The two
    /// cases use 648,000 frames and 60 * 60 * 60 = 216,000, so the refusal is tried with a third of
    /// the larger claim as well.
    /// </summary>
    public static byte[] Bomb(ReplayFile real, int frames) =>
        new ReplayFile(real.Header with { FrameCount = frames }, new byte[64 * 1024 * 1024]).ToBytes();

    [Fact]
    public async Task A_refused_match_sent_again_with_other_claims_is_refused_without_a_second_run()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        var mallory = await server.RegisterAsync("Mallory");
        var real = mallory.Match(1);
        var first = await Json(await Submit(server, mallory.Token, Rewrite(real, h => h with { FinalScore = h.FinalScore + 1 })));
        Assert.Equal("refused", first.GetProperty("reason").GetString());
        // The prefix shows that the replay was run and its score found to differ, which is the
        // finding the second answer has to repeat.
        Assert.StartsWith("score:", first.GetProperty("error").GetString());
        // The same input under a raised claim again: remembered, answered with the first re-run's finding.
        var again = await Json(await Submit(server, mallory.Token, Rewrite(real, h => h with { FinalScore = h.FinalScore + 2, StartDate = h.StartDate })));
        Assert.Equal(first.GetProperty("error").GetString(), again.GetProperty("error").GetString());
        // The two sends differ in their header, +1 and then +2, but share one input. A single
        // entry shows that the memory does not grow when only the claims change.
        Assert.Equal(1, server.Services.GetRequiredService<RefusalMemory>().Count);
        Assert.Equal(0, await server.Store.ScoreCountAsync());
    }

    /// <summary>
    /// The limit is set 50 frames short of Ana's two matches together. With matches of 1000 and
    /// 1200 frames it would be 2150: the first leaves 1150, and the second no longer fits. The gap
    /// also has to outlast what a rate of 60 frames a minute could give back between the two sends.
    /// </summary>
    [Fact]
    public async Task The_frames_a_sender_makes_the_server_re_run_are_budgeted_before_anything_is_queued()
    {
        // Room for both of Ana's matches but the last few seconds of the second: the budget holds the longest match.
        var room = Replays.Of("Ana", 1).Header.FrameCount + Replays.Of("Ana", 2).Header.FrameCount - 50;
        // Ben's match must fit the limit by itself, or his submission at the end would fail for
        // its length and say nothing about separate budgets.
        Assert.True(Replays.Of("Ben", 1).Header.FrameCount <= room);
        await using var server = await RunningServer.StartAsync("sqlite", "--Leaderboard:FramesPerTokenPerMinute=60",
            $"--Leaderboard:MaxReplayFrames={room}");
        var ana = await server.RegisterAsync("Ana");
        var ben = await server.RegisterAsync("Ben");
        Assert.Equal(HttpStatusCode.OK, (await Submit(server, ana.Token, ana.Match(1).ToBytes())).StatusCode);
        var second = await Submit(server, ana.Token, ana.Match(2).ToBytes());
        Assert.Equal(HttpStatusCode.TooManyRequests, second.StatusCode);
        // The reason tells this 429 apart from the one for too many submissions.
        Assert.Equal("budget", (await Json(second)).GetProperty("reason").GetString());
        Assert.True(second.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        // Another token has its own budget.
        Assert.Equal(HttpStatusCode.OK, (await Submit(server, ben.Token, ben.Match(1).ToBytes())).StatusCode);
    }

    [Fact]
    public async Task A_hundred_megabyte_body_is_refused_whether_or_not_its_length_is_announced()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        var (_, token) = await server.RegisterAsync("Mallory");
        const long size = 100L * 1024 * 1024;
        // The length is declared up front and the client waits for the go-ahead, so the server can
        // refuse on the headers alone.
        var announced = await Submit(server, token, new StreamContent(new EndlessStream(size)) { Headers = { ContentLength = size } }, expectContinue: true);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, announced.StatusCode);
        // Stays null when the connection breaks before a status arrives, which the assertion below
        // accepts as a refusal.
        HttpStatusCode? chunked = null;
        try { chunked = (await Submit(server, token, new StreamContent(new EndlessStream(size)))).StatusCode; }
        catch (HttpRequestException) { /* the server may close the connection mid-body; refusing is what counts */ }
        Assert.True(chunked is null or HttpStatusCode.RequestEntityTooLarge, $"got {chunked}");
        Assert.Equal(0, await server.Store.ScoreCountAsync());
    }

    /// <summary>
    /// An identical file is not a conflict: it gets 200, the id of the first submission and a
    /// duplicate flag, and the store still holds one score.
    /// </summary>
    [Theory, MemberData(nameof(Kinds))]
    public async Task The_same_file_sent_again_is_answered_as_before_and_counts_once(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind);
        var ana = await server.RegisterAsync("Ana");
        var replay = ana.Match(1).ToBytes();
        var first = await Json(await Submit(server, ana.Token, replay));
        var again = await Submit(server, ana.Token, replay);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        var body = await Json(again);
        Assert.True(body.GetProperty("duplicate").GetBoolean());
        Assert.Equal(first.GetProperty("id").GetInt64(), body.GetProperty("id").GetInt64());
        Assert.Equal(1, await server.Store.ScoreCountAsync());
    }

    /// <summary>
    /// Refused submissions use up the allowance too. With two a minute, Ana's overlong match is the
    /// first and her ten random bytes the second, both answered 422; her third attempt gets 429
    /// whatever it contains.
    /// </summary>
    [Fact]
    public async Task Submissions_are_rate_limited_per_token_and_a_long_match_is_refused_before_it_is_played()
    {
        await using var server = await RunningServer.StartAsync("sqlite",
            "--Leaderboard:SubmissionsPerTokenPerMinute=2", "--Leaderboard:MaxReplayFrames=60");
        var (_, ana) = await server.RegisterAsync("Ana");
        var (_, ben) = await server.RegisterAsync("Ben");
        var tooLong = await Submit(server, ana, Replays.Of("Ana", 1).ToBytes());
        Assert.Equal(HttpStatusCode.UnprocessableEntity, tooLong.StatusCode);
        // Ana's match has more than the 60 frames allowed here, and the "length:" prefix shows
        // that this limit refused it.
        Assert.StartsWith("length:", (await Json(tooLong)).GetProperty("error").GetString());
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
        /// <summary>
        /// Bytes still to hand out. Read alone lowers it, and Position is derived from it as _size
        /// - _left.
        /// </summary>
        private long _left = size;
        public override bool CanRead => true;
        /// <summary>
        /// Being unseekable keeps StreamContent from working out a length, so the body goes out
        /// chunked unless the test sets ContentLength itself.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => _size;
        public override long Position { get => _size - _left; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count)
        {
            // Never more than what is left: with 10 bytes remaining and a count of 4096 it returns
            // 10, and the next call returns 0, which ends the stream.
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
