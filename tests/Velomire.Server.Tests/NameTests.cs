/*
 * Checks the rules for player names over HTTP, mostly once per kind of store that StoreScope
 * offers. Names are registered by a POST to /v1/players and changed by a PATCH to /v1/players/me
 * with the player's token, and the tests then read the store to see what was really kept. The
 * Cases table feeds the first test. The migration test writes an old schema with raw SQL through
 * Connect, Exec and Hex before a server opens it, and the last test runs the server as a process
 * of its own to watch it refuse to start.
 */
using System.Data.Common;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velomire.Server.Tests;

/// <summary>Player names on a real server: unique by how they look, visible, and changed with the player's token.</summary>
public sealed class NameTests
{
    // Each registration brings its own key, as every game makes one.
    private static object Registration(string name, string? keyOf = null) =>
        new { name, key = Convert.ToHexStringLower(Replays.KeyOf(keyOf ?? name + " " + Guid.NewGuid().ToString("N"))) };

    public static TheoryData<string> Kinds => StoreScope.Kinds();

    /// <summary>
    /// One letter under 72 combining acute accents: 73 characters in the string, but a single one
    /// on screen.
    /// </summary>
    private static readonly string Stacked = "a" + string.Concat(Enumerable.Repeat("\u0301", 72));

    // What a second player asks for while "alice" is taken, and the answer (with the name as stored when accepted).
    private static readonly (string Name, HttpStatusCode Status, string? Stored)[] Cases =
    [
        ("alice", HttpStatusCode.Conflict, null),
        ("ALICE", HttpStatusCode.Conflict, null),
        (" alice ", HttpStatusCode.Conflict, null),
        ("ａｌｉｃｅ", HttpStatusCode.Conflict, null),               // full-width: NFKC folds it
        ("\u0430lice", HttpStatusCode.BadRequest, null),              // Cyrillic а among Latin letters
        ("\u0430\u04CF\u0456\u0441\u0435", HttpStatusCode.Conflict, null), // all Cyrillic, drawn as "alice"
        ("\u0391lice", HttpStatusCode.BadRequest, null),              // Greek capital alpha among Latin letters
        ("\u3164", HttpStatusCode.BadRequest, null),                  // Hangul filler
        ("\u3164\u3164alice", HttpStatusCode.BadRequest, null),
        ("\uFFA0", HttpStatusCode.BadRequest, null),
        ("\u115F", HttpStatusCode.BadRequest, null),
        ("\u2800", HttpStatusCode.BadRequest, null),                  // Braille blank
        ("\u200B\u200B", HttpStatusCode.BadRequest, null),
        ("ali\u00ADce", HttpStatusCode.BadRequest, null),              // soft hyphen
        ("\u3000", HttpStatusCode.BadRequest, null),                  // ideographic space
        ("...", HttpStatusCode.BadRequest, null),
        (Stacked, HttpStatusCode.BadRequest, null),
        ("Zo\u0308\u0308\u0308e", HttpStatusCode.BadRequest, null),    // three marks on one letter
        (new string('é', 17), HttpStatusCode.BadRequest, null),       // more accents than a name needs
        ("José", HttpStatusCode.OK, "José"),
        ("Jose\u0301 Luis", HttpStatusCode.OK, "José Luis"),          // composed as NFKC has it
        ("Zoë", HttpStatusCode.OK, "Zoë"),
        ("Дмитрий", HttpStatusCode.OK, "Дмитрий"),
        ("Ζωή", HttpStatusCode.OK, "Ζωή"),
        ("李雷", HttpStatusCode.OK, "李雷"),
        ("山田たろう", HttpStatusCode.OK, "山田たろう"),
        ("김민준", HttpStatusCode.OK, "김민준"),
        ("O'Brien", HttpStatusCode.OK, "O'Brien"),
        ("Anna  Maria", HttpStatusCode.OK, "Anna Maria"),
        ("Nguyễn", HttpStatusCode.OK, "Nguyễn"),
        ("alice2", HttpStatusCode.OK, "alice2"),
    ];

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_name_is_refused_when_it_looks_like_one_taken_or_shows_nothing_and_names_in_any_script_are_accepted(string kind)
    {
        // All requests come from one address, so the hourly limit is raised well above the 33
        // registrations made here. Otherwise a refusal could come from the limit and not from the
        // name.
        await using var server = await RunningServer.StartAsync(kind, "--Leaderboard:RegistrationsPerAddressPerHour=1000");
        await server.RegisterAsync("alice");
        // Failures are collected and not asserted one by one, so a single run reports each name
        // that went wrong.
        var failures = new List<string>();
        foreach (var (name, status, stored) in Cases)
        {
            var r = await server.Client.PostAsJsonAsync("/v1/players", Registration(name));
            // Parsed before the status is looked at, so refusals have to answer with JSON too. The
            // checks below go from the status to the stored spelling, and for refusals to a reason
            // that is not blank.
            var body = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;
            if (r.StatusCode != status) failures.Add($"{Escape(name)}: {(int)r.StatusCode} {body}");
            else if (status == HttpStatusCode.OK && body.GetProperty("name").GetString() != stored) failures.Add($"{Escape(name)}: stored as {body}");
            else if (status != HttpStatusCode.OK && string.IsNullOrWhiteSpace(body.GetProperty("error").GetString())) failures.Add($"{Escape(name)}: no reason");
        }
        Assert.Empty(failures);
        // The wording is part of the contract, since the game shows this text to the player as it
        // stands.
        var conflict = await server.Client.PostAsJsonAsync("/v1/players", Registration("Alice"));
        Assert.Equal("That name is taken", JsonDocument.Parse(await conflict.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
        // One player per accepted name, and the refused ones stored nothing (PostgreSQL may skip the ids a refusal drew).
        var players = 0;
        // The bound covers each attempt: "alice", the 31 cases and the final "Alice" make 33
        // possible ids, even if a refusal uses one up. Gaps come back as null and are not counted.
        for (var id = 1; id <= Cases.Length + 2; id++) if (await server.Store.PlayerAsync(id) is not null) players++;
        // One for "alice" and one for each of the 12 accepted cases, so 13.
        Assert.Equal(1 + Cases.Count(c => c.Status == HttpStatusCode.OK), players);
    }

    private static string Escape(string s) => string.Concat(s.Select(c => c < 0x7F && c >= 0x20 ? c.ToString() : $"\\u{(int)c:X4}"));

    /// <summary>
    /// A null token sends no Authorization header at all. The body is a plain object, so a test can
    /// also send one of the wrong shape.
    /// </summary>
    private static async Task<HttpResponseMessage> Rename(RunningServer server, string? token, object body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Patch, "/v1/players/me") { Content = JsonContent.Create(body) };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await server.Client.SendAsync(request);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_player_renames_with_their_token_to_a_name_no_one_else_has(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind);
        var (ana, token) = await server.RegisterAsync("Ana");
        await server.RegisterAsync("Ben");

        // Null stands for a missing header and "nope" for a token that no player has. Both must
        // get 401 together with the Bearer challenge.
        foreach (var bad in new[] { null, "nope" })
        {
            var r = await Rename(server, bad, new { name = "Cleo" });
            Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
            Assert.Equal("Bearer", r.Headers.WwwAuthenticate.Single().Scheme);
        }
        // Three refusals with a valid token: a full-width spelling of the taken "Ben", a name that
        // shows nothing, and a body without a "name" property. The store is read afterwards to
        // show that none of them changed the player.
        Assert.Equal(HttpStatusCode.Conflict, (await Rename(server, token, new { name = "ｂｅｎ" })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Rename(server, token, new { name = "\u2800" })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Rename(server, token, new { nom = "Cleo" })).StatusCode);
        Assert.Equal("Ana", (await server.Store.PlayerAsync(ana))!.Name);

        // Another way of writing one's own name is one's own.
        var recased = await Rename(server, token, new { name = "ANA" });
        Assert.Equal(HttpStatusCode.OK, recased.StatusCode);
        var renamed = await Rename(server, token, new { name = "Cleo" });
        Assert.Equal(HttpStatusCode.OK, renamed.StatusCode);
        Assert.Equal("Cleo", JsonDocument.Parse(await renamed.Content.ReadAsStringAsync()).RootElement.GetProperty("name").GetString());
        Assert.Equal("Cleo", (await server.Store.PlayerAsync(ana))!.Name);
        // Uses the token from the registration, so this also shows that a rename leaves the token
        // valid.
        using var me = new HttpRequestMessage(HttpMethod.Get, "/v1/players/me");
        me.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        Assert.Contains("\"name\":\"Cleo\"", await (await server.Client.SendAsync(me)).Content.ReadAsStringAsync());
        // The old name is free again.
        await server.RegisterAsync("ana");
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Two_players_asking_for_one_name_at_once_end_with_one_of_them_holding_it(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind, "--Leaderboard:RegistrationsPerAddressPerHour=1000");
        // Even requests ask for "Race" and odd ones for its full-width form, so the two spellings
        // compete as well. "racer " + i gives each request its own key, which makes them twelve
        // players and not one player repeating a request.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(i =>
            server.Client.PostAsJsonAsync("/v1/players", Registration(i % 2 == 0 ? "Race" : "ＲＡＣＥ", "racer " + i))));
        Assert.Single(answers, a => a.StatusCode == HttpStatusCode.OK);
        // The losers must get an orderly Conflict. A clash that only surfaced in the database and
        // came back as a server error would fail here.
        Assert.All(answers, a => Assert.Contains(a.StatusCode, new[] { HttpStatusCode.OK, HttpStatusCode.Conflict }));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task An_older_store_with_look_alike_names_migrates_and_the_first_holder_keeps_each_name(string kind)
    {
        await using var store = await StoreScope.CreateAsync(kind);
        // Settings.Database holds a connection string for PostgreSQL only; null means an SQLite
        // file in the data folder.
        var dialect = store.Settings.Database is null ? SqlDialect.Sqlite : SqlDialect.Postgres;
        // The block closes this connection before the server opens the same store.
        await using (var c = Connect(store))
        {
            await c.OpenAsync();
            // The old store is built by running the migrations up to version 2 and recording each
            // as applied. The server then finds only the later ones left to do, with the players
            // already in place.
            await Exec(c, "CREATE TABLE schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)");
            foreach (var (version, statements) in Migrations.All.Where(m => m.Version <= 2))
            {
                foreach (var sql in statements(dialect)) await Exec(c, sql);
                await Exec(c, $"INSERT INTO schema_migrations VALUES ({version}, 0)");
            }
            // Counts the rows from 1 to 6 and doubles as the token hash, so that no two players
            // share one. The ids follow the same order.
            var i = 0;
            foreach (var name in new[] { "alice", "Alice", "\u3164", "Player 2", "ａｌｉｃｅ", "Bob" })
                await Exec(c, $"INSERT INTO players (name, token_hash, created_at) VALUES ('{name}', {Hex(dialect, ++i)}, 0)");
        }
        // The store was created by this test and is disposed by it, hence owns: false.
        await using var server = await RunningServer.StartAsync(store, owns: false);
        var names = new List<string>();
        for (var id = 1; id <= 6; id++) names.Add((await server.Store.PlayerAsync(id))!.Name);
        // Ids 1, 4 and 6 keep their names. "Alice" looks like "alice" and would become "Player 2",
        // but id 4 holds that, so it gets "Player 2-2". The Hangul filler shows nothing and
        // becomes "Player 3"; the full-width "alice" becomes "Player 5".
        Assert.Equal(["alice", "Player 2-2", "Player 3", "Player 2", "Player 5", "Bob"], names);
        // The rule also has to hold for players from before the migration: "bob" collides with the
        // old "Bob".
        var again = await server.Client.PostAsJsonAsync("/v1/players", Registration("bob"));
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
    }

    [Fact]
    public async Task A_server_whose_runtime_cannot_normalise_text_refuses_to_start()
    {
        using var folder = new TempFolder();
        // A separate process is needed because the runtime settles its globalization mode at
        // startup, so it cannot be switched inside the test run. Port 0 asks for any free port.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            ArgumentList = { typeof(LeaderboardServer).Assembly.Location, "--urls", "http://127.0.0.1:0", "--data-dir", folder.Path },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // Without ICU, NFKC does nothing and says the text is already normal.
        start.Environment["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "1";
        using var server = System.Diagnostics.Process.Start(start)!;
        // Both streams are drained while the process runs. If one were left unread, its pipe could
        // fill up and block the server before it exits.
        var error = server.StandardError.ReadToEndAsync();
        _ = server.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // A server that started in spite of the setting would run on for ever. After a minute it
        // is killed with its children and the test fails.
        try { await server.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException) { server.Kill(entireProcessTree: true); throw; }
        Assert.Equal(1, server.ExitCode);
        Assert.Contains("Unicode normalisation is not available", await error);
    }

    private static DbConnection Connect(StoreScope store)
    {
        if (store.Settings.Database is { } cs) return new NpgsqlConnection(cs);
        // The provider must be set before the connection is used, because this runs before a
        // server has been started for the test. The file name comes from StoreFactory, so the
        // server opens the very database written here.
        SQLitePCL.raw.SetProvider(new SQLitePCL.SQLite3Provider_e_sqlite3());
        return new SqliteConnection("Data Source=" + Path.Combine(store.Settings.DataDir, StoreFactory.SqliteFileName));
    }

    /// <summary>
    /// Writes a one-byte binary literal in the dialect's own syntax: 1 becomes X'01' for SQLite and
    /// '\x01'::bytea for PostgreSQL.
    /// </summary>
    private static string Hex(SqlDialect d, int n) => d == SqlDialect.Sqlite ? $"X'{n:X2}'" : $"'\\x{n:X2}'::bytea";

    private static async Task Exec(DbConnection c, string sql)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }
}
