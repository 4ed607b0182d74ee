/*
 * Sends HTTP requests to a running server, then checks the status codes and, where something
 * should or should not have been kept, looks straight into the server's store. Each test starts
 * its own server and disposes of it at the end, so players, scores and rate-limit counts do not
 * carry over, and checks by player id rely on ids counting up from 1. Tests that take a kind run
 * once per store kind, the others on sqlite alone. Limits are passed as start options, set low
 * enough for a handful of requests to pass them.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Velomire.Server.Tests;

/// <summary>The JSON endpoints of a real server on loopback, good input and bad.</summary>
public sealed class ApiTests
{
    public static TheoryData<string> Kinds => StoreScope.Kinds();

    /// <summary>
    /// The returned element reads from its document, so disposing the document here would make the
    /// result unusable.
    /// </summary>
    private static async Task<JsonElement> Json(HttpResponseMessage r) =>
        JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;

    [Theory, MemberData(nameof(Kinds))]
    public async Task Registering_returns_an_id_and_a_token_that_only_the_hash_of_is_kept(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind);
        // The spaces around the name are part of the test: the store must hold it trimmed.
        var (id, token) = await server.RegisterAsync("  Ana  ");
        Assert.True(token.Length >= 40);
        Assert.Equal("Ana", (await server.Store.PlayerAsync(id))!.Name);
        // The store is asked by the token's hash, the same form in which it keeps it.
        Assert.NotNull(await server.Store.PlayerByTokenAsync(Tokens.Hash(token)));
        var (other, otherToken) = await server.RegisterAsync("Ben", keyOf: "another Ana");
        Assert.NotEqual(id, other);
        Assert.NotEqual(token, otherToken);
        // Only this kind is checked through a database file in the data folder.
        if (kind == "sqlite")
        {
            // The secret itself is nowhere in the store's file.
            var file = await File.ReadAllBytesAsync(Path.Combine(server.DataDir!, StoreFactory.SqliteFileName));
            // Latin-1 turns every byte into exactly one character, so a binary file can be
            // searched for the ASCII token without bytes being lost or merged in decoding.
            Assert.DoesNotContain(token, Encoding.Latin1.GetString(file));
        }
    }

    /// <summary>
    /// Broken JSON, a missing or non-string name, then names that are blank, too long or hold
    /// control or invisible characters. The last three have a good name and a key that is missing,
    /// four digits long, or 64 characters that are not hex. The 10,000-character name is refused
    /// for the size of the body, hence 413 and not 400.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> BadRegistrations => new()
    {
        { "", HttpStatusCode.BadRequest },
        { "not json", HttpStatusCode.BadRequest },
        { "{}", HttpStatusCode.BadRequest },
        { "{\"name\": 5}", HttpStatusCode.BadRequest },
        { "{\"name\": \"   \"}", HttpStatusCode.BadRequest },
        { "{\"name\": \"" + new string('x', 25) + "\"}", HttpStatusCode.BadRequest },
        { "{\"name\": \"tab\\there\"}", HttpStatusCode.BadRequest },
        { "{\"name\": \"line\\nbreak\"}", HttpStatusCode.BadRequest },
        { "{\"name\": \"evil\\u202Eright-to-left\"}", HttpStatusCode.BadRequest },
        { "{\"name\": \"zero\\u200Bwidth\"}", HttpStatusCode.BadRequest },
        { "{\"name\": \"" + new string('x', 10_000) + "\"}", HttpStatusCode.RequestEntityTooLarge },
        { "{\"name\": \"Ana\"}", HttpStatusCode.BadRequest },
        { "{\"name\": \"Ana\", \"key\": \"00ff\"}", HttpStatusCode.BadRequest },
        { "{\"name\": \"Ana\", \"key\": \"" + new string('z', 64) + "\"}", HttpStatusCode.BadRequest },
    };

    /// <summary>
    /// The key is derived from the name, so the same name gives the same key again and different
    /// names avoid a key conflict.
    /// </summary>
    private static object Registration(string name) => new { name, key = Convert.ToHexStringLower(Replays.KeyOf(name)) };

    [Fact]
    public async Task A_key_registers_one_player_only()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        await server.RegisterAsync("Ana");
        var again = await server.Client.PostAsJsonAsync("/v1/players", Registration("Ana"));
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        // The first player took id 1, so a second one stored despite the conflict would be found
        // under 2.
        Assert.Null(await server.Store.PlayerAsync(2));
    }

    [Theory, MemberData(nameof(BadRegistrations))]
    public async Task A_bad_registration_is_refused_with_a_reason_and_stores_nothing(string body, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        var r = await server.Client.PostAsync("/v1/players", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(expected, r.StatusCode);
        Assert.False(string.IsNullOrEmpty((await Json(r)).GetProperty("error").GetString()));
        Assert.Null(await server.Store.PlayerAsync(1));
    }

    [Fact]
    public async Task Names_of_other_scripts_and_markup_are_accepted_as_written()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        // The last name is 24 characters but 36 bytes in UTF-8, since each é takes two; it would
        // fail if the length limit of 24 were counted in bytes.
        foreach (var name in new[] { "Zoë", "名前のある人", "<script>x()</script>", new string('é', 12) + new string('e', 12) })
        {
            var (id, _) = await server.RegisterAsync(name);
            Assert.Equal(name, (await server.Store.PlayerAsync(id))!.Name);
        }
    }

    /// <summary>
    /// Malformed values expect 400, well-formed ones that match nothing expect 404: replay 42 is a
    /// valid id that is absent from a new store, while 0 and 1e3 are not ids at all. Board names
    /// are case-sensitive, and the twenty-digit limit overflows even a 64-bit integer yet must
    /// still get an ordinary error answer.
    /// </summary>
    [Theory]
    [InlineData("/v1/leaderboards/chess", HttpStatusCode.NotFound)]
    [InlineData("/v1/leaderboards/Classic", HttpStatusCode.NotFound)]
    [InlineData("/v1/leaderboards/classic?period=month", HttpStatusCode.BadRequest)]
    [InlineData("/v1/leaderboards/classic?limit=0", HttpStatusCode.BadRequest)]
    [InlineData("/v1/leaderboards/classic?limit=-3", HttpStatusCode.BadRequest)]
    [InlineData("/v1/leaderboards/classic?limit=ten", HttpStatusCode.BadRequest)]
    [InlineData("/v1/leaderboards/classic?limit=99999999999999999999", HttpStatusCode.BadRequest)]
    [InlineData("/v1/leaderboards/arcade/around/0", HttpStatusCode.BadRequest)]
    [InlineData("/v1/leaderboards/arcade/around/abc", HttpStatusCode.BadRequest)]
    [InlineData("/v1/leaderboards/arcade/around/99", HttpStatusCode.NotFound)]
    [InlineData("/v1/leaderboards/arcade/around/1?period=year", HttpStatusCode.BadRequest)]
    [InlineData("/v1/replays/0", HttpStatusCode.BadRequest)]
    [InlineData("/v1/replays/1e3", HttpStatusCode.BadRequest)]
    [InlineData("/v1/replays/42", HttpStatusCode.NotFound)]
    public async Task Bad_reads_answer_an_error(string path, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        var r = await server.Client.GetAsync(path);
        Assert.Equal(expected, r.StatusCode);
        Assert.False(string.IsNullOrEmpty((await Json(r)).GetProperty("error").GetString()));
    }

    [Fact]
    public async Task A_large_limit_is_cut_to_the_servers_bound()
    {
        await using var server = await RunningServer.StartAsync("sqlite", "--Leaderboard:MaxLimit=3");
        for (var i = 0; i < 5; i++)
        {
            var (id, _) = await server.RegisterAsync("P" + i);
            var replay = RandomNumberGenerator.GetBytes(16);
            // Written straight to the store, because random bytes would not pass as a replay
            // through the submission endpoint. Being random, they also give each score its own
            // hash.
            await server.Store.AddScoreAsync(new NewScore(id, Board.Arcade, 10 + i, 0, "t", SHA256.HashData(replay), replay,
                server.Clock.Now.ToUnixTimeMilliseconds()), [(Period.All, 0)]);
        }
        var board = await Json(await server.Client.GetAsync("/v1/leaderboards/arcade?limit=1000"));
        // The stored scores are 10 to 14; asking for 1000 is no error but yields the best three,
        // highest first.
        Assert.Equal([14, 13, 12], board.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("score").GetInt32()));
    }

    /// <summary>
    /// No header, a scheme without a token, an unknown token, another scheme, and an overlong
    /// token.
    /// </summary>
    public static TheoryData<string?> BadTokens => new() { null, "Bearer", "Bearer nope", "Basic dXNlcjpwYXNz", "Bearer " + new string('a', 500) };

    [Theory, MemberData(nameof(BadTokens))]
    public async Task A_submission_without_a_valid_token_is_refused(string? authorization)
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        // The body is no replay either, so the expected 401 shows that the missing authorization
        // decides the answer.
        var request = new HttpRequestMessage(HttpMethod.Post, "/v1/scores") { Content = new ByteArrayContent(RandomNumberGenerator.GetBytes(100)) };
        // Skips the client's own header parsing, so that odd values reach the server as written.
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        var r = await server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        Assert.Equal(0, await server.Store.ScoreCountAsync());
    }

    [Fact]
    public async Task Registrations_from_one_address_are_rate_limited()
    {
        await using var server = await RunningServer.StartAsync("sqlite", "--Leaderboard:RegistrationsPerAddressPerHour=3");
        var codes = new List<HttpStatusCode>();
        // Each request has its own name and so its own key; a refusal therefore comes from the
        // rate limit and not from a key conflict.
        for (var i = 0; i < 5; i++)
            codes.Add((await server.Client.PostAsJsonAsync("/v1/players", Registration("P" + i))).StatusCode);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], codes);
        // Three registrations took ids 1 to 3, so the refused fourth must have left no player 4.
        Assert.Null(await server.Store.PlayerAsync(4));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Behind_a_trusted_balancer_each_player_address_has_its_own_limit(bool trusted)
    {
        string[] extra = trusted
            ? ["--Leaderboard:RegistrationsPerAddressPerHour=1", "--Leaderboard:TrustedProxies=127.0.0.1"]
            : ["--Leaderboard:RegistrationsPerAddressPerHour=1"];
        await using var server = await RunningServer.StartAsync("sqlite", extra);
        var codes = new List<HttpStatusCode>();
        foreach (var player in new[] { "203.0.113.7", "203.0.113.8" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/players") { Content = JsonContent.Create(Registration("P" + player)) };
            request.Headers.Add("X-Forwarded-For", player);
            codes.Add((await server.Client.SendAsync(request)).StatusCode);
        }
        Assert.Equal(trusted ? [HttpStatusCode.OK, HttpStatusCode.OK] : [HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);
    }

    [Fact]
    public async Task Every_request_from_one_address_is_rate_limited()
    {
        await using var server = await RunningServer.StartAsync("sqlite", "--Leaderboard:RequestsPerAddressPerMinute=4");
        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++) codes.Add((await server.Client.GetAsync("/v1/leaderboards/classic")).StatusCode);
        // Plain reads use up this limit too: of six, four pass and the last must be refused.
        Assert.Equal(4, codes.Count(c => c == HttpStatusCode.OK));
        Assert.Equal(HttpStatusCode.TooManyRequests, codes[^1]);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Health_and_metrics_report_the_store_and_the_counts(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind);
        await server.RegisterAsync("Ana");
        var health = await Json(await server.Client.GetAsync("/health"));
        Assert.Equal("ok", health.GetProperty("status").GetString());
        Assert.Equal(Migrations.Latest, health.GetProperty("schema").GetInt32());
        var metrics = await server.Client.GetStringAsync("/metrics");
        // The line break pins the whole number; without it, a count of 10 would match as well.
        Assert.Contains("velomire_players_registered_total 1\n", metrics);
        Assert.Contains("velomire_submissions_accepted_total 0\n", metrics);
    }
}
