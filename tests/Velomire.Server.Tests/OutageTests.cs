/*
 * Takes one server through a PostgreSQL outage and back. The test stores a score, shuts the
 * server's database to connections, checks the answers to every path in Reads and to two writes,
 * then opens the database and repeats the reads and the refused submission on the same process.
 * Admin does the switching over the administrative connection string, which names a different
 * database and so keeps working during the outage.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Velomire.Server.Tests;

/// <summary>The server while its PostgreSQL refuses every connection, and after: no restart needed.</summary>
public sealed class OutageTests
{
    /// <summary>
    /// Pages, API routes and the health route. The ids of 1 are those of the first player and the
    /// first score in a fresh database, so the test must store both before the outage for these
    /// paths to answer 200 after it.
    /// </summary>
    private static readonly string[] Reads =
        ["/", "/players/1", "/scores/1", "/v1/leaderboards/classic", "/v1/leaderboards/arcade/around/1", "/v1/replays/1", "/health"];

    [PostgresFact]
    public async Task With_the_database_down_every_route_answers_503_with_retry_after_and_it_recovers_by_itself()
    {
        await using var server = await RunningServer.StartAsync("postgres");
        var ana = await server.RegisterAsync("Ana");
        Assert.Equal(HttpStatusCode.OK, (await Submit(server, ana.Token, ana.Match(1).ToBytes())).StatusCode);
        var database = new NpgsqlConnectionStringBuilder(server.Services.GetRequiredService<ServerSettings>().Database).Database!;

        // The order matters: barring connections leaves open ones alone, so these are ended next.
        // The other way round, the server could reconnect between the two statements.
        await Admin($"ALTER DATABASE {database} WITH ALLOW_CONNECTIONS false",
            $"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{database}'");
        try
        {
            var answers = new List<HttpResponseMessage>();
            foreach (var path in Reads) answers.Add(await server.Client.GetAsync(path));
            answers.Add(await server.Client.PostAsJsonAsync("/v1/players", new { name = "Ben", key = Convert.ToHexStringLower(Replays.KeyOf("Ben")) }));
            answers.Add(await Submit(server, ana.Token, ana.Match(2).ToBytes()));
            foreach (var r in answers)
            {
                var what = $"{r.RequestMessage!.Method} {r.RequestMessage.RequestUri!.AbsolutePath}";
                Assert.True(r.StatusCode == HttpStatusCode.ServiceUnavailable, $"{what}: {r.StatusCode}");
                // Delta is filled only when the header gives seconds. With a date or no header it
                // is null, the comparison is false and the check fails.
                Assert.True(r.Headers.RetryAfter?.Delta > TimeSpan.Zero, $"{what}: no Retry-After");
                // The health route answers in JSON although it lies outside /v1; the remaining
                // paths are pages and must answer in HTML even when failing.
                var api = r.RequestMessage.RequestUri.AbsolutePath.StartsWith("/v1") || r.RequestMessage.RequestUri.AbsolutePath == "/health";
                Assert.Equal(api ? "application/json" : "text/html", r.Content.Headers.ContentType?.MediaType);
                // The body must say something, yet stay a short message.
                Assert.InRange((await r.Content.ReadAsByteArrayAsync()).Length, 10, 4096);
            }
        }
        finally
        {
            // Runs even when a check above fails, so the database is not left closed.
            await Admin($"ALTER DATABASE {database} WITH ALLOW_CONNECTIONS true");
        }

        foreach (var path in Reads) Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(path)).StatusCode);
        // Match 2 was refused during the outage and is sent again unchanged. Its success and the
        // total of 2 show that the failed attempt left nothing behind.
        Assert.Equal(HttpStatusCode.OK, (await Submit(server, ana.Token, ana.Match(2).ToBytes())).StatusCode);
        Assert.Equal(2, await server.Store.ScoreCountAsync());
    }

    private static async Task Admin(params string[] statements)
    {
        await using var c = new NpgsqlConnection(Postgres.ConnectionString);
        await c.OpenAsync();
        foreach (var sql in statements)
        {
            // Each statement is a command of its own and is committed before the next one starts.
            await using var cmd = new NpgsqlCommand(sql, c);
            await cmd.ExecuteNonQueryAsync();
        }
    }

    private static async Task<HttpResponseMessage> Submit(RunningServer server, string token, byte[] replay)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/scores") { Content = new ByteArrayContent(replay) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await server.Client.SendAsync(request);
    }
}
