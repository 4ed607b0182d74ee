/*
 * Checks the server as an operator meets it: its listening address, OpenAPI document, health
 * routes, metrics and response headers. The tests that need their own arguments, or a moment
 * before the store is migrated, build the app through ServerOn, with FreePort giving a port number
 * they can know beforehand. The others start a RunningServer on SQLite, which is migrated and
 * ready once it is returned, and question it over HTTP.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Velomire.Server.Tests;

/// <summary>What an operator relies on: where it listens, its description, health, metrics and headers.</summary>
public sealed class OperationsTests
{
    /// <summary>
    /// Each row pairs command-line arguments with whether they count as an address given by the
    /// operator. The last row holds a blank value, which must count as nothing given.
    /// </summary>
    public static TheoryData<string[], bool> ListenSettings => new()
    {
        { [], false },
        { ["--urls", "http://0.0.0.0:8080"], true },
        { ["--http_ports", "8080"], true },
        { ["--https_ports", "8443"], true },
        { ["--Kestrel:Endpoints:Main:Url", "http://10.0.0.1:80"], true },
        { ["--urls", " "], false },
    };

    [Theory, MemberData(nameof(ListenSettings))]
    public void Only_an_address_the_operator_gave_replaces_loopback(string[] args, bool set)
    {
        // The command-line provider turns "--urls x" into the key "urls" and the Kestrel argument
        // into a nested section, so the rule can be tested on configuration alone, with no server
        // built.
        var config = new ConfigurationBuilder().AddCommandLine(args).Build();
        Assert.Equal(set, ListenAddresses.SetByOperator(config));
    }

    [Fact]
    public async Task With_nothing_set_it_listens_on_loopback_and_with_ports_on_every_interface()
    {
        // This app is built but not started: the loopback default is already in its configuration,
        // so no fixed port has to be free on the test machine.
        await using var plain = ServerOn([]);
        Assert.Equal(ListenAddresses.Loopback, plain.Configuration["urls"]);

        var port = FreePort();
        await using var ports = ServerOn(["--http_ports", port.ToString()]);
        await LeaderboardServer.StartAsync(ports);
        Assert.Equal([$"http://[::]:{port}"], ports.Urls);
        using var client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health/live")).StatusCode);
    }

    /// <summary>
    /// The data folder comes after the caller's arguments, and the last of two equal keys wins, so
    /// each app built here gets a new temporary folder whatever the caller passes.
    /// </summary>
    private static Microsoft.AspNetCore.Builder.WebApplication ServerOn(string[] args) =>
        LeaderboardServer.Build([.. args, "--data-dir", Directory.CreateTempSubdirectory("velomire-listen-").FullName,
            "--Logging:LogLevel:Default=Warning"]);

    private static int FreePort()
    {
        // Port 0 asks the system for an unused port. The number is known only after Start, and the
        // listener is closed on return so that the server under test can bind the port.
        using var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    [Fact]
    public async Task The_openapi_document_lists_every_route_with_its_methods()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        var doc = JsonDocument.Parse(await server.Client.GetStringAsync("/openapi/v1.json")).RootElement;
        var paths = doc.GetProperty("paths");
        // The routes are read from the running app and not from a list kept here, so a route added
        // later without an entry in the document fails this test.
        var routes = server.Endpoints.OfType<RouteEndpoint>()
            .Select(e => (Path: "/" + e.RoutePattern.RawText!.TrimStart('/'), Methods: e.Metadata.GetMetadata<HttpMethodMetadata>()?.HttpMethods ?? []))
            .Where(r => !r.Path.StartsWith("/openapi/", StringComparison.Ordinal))
            .ToArray();
        // Two known routes are looked for first; with an empty list the loop below would pass
        // without checking anything.
        Assert.Contains(routes, r => r.Path == "/v1/scores");
        Assert.Contains(routes, r => r.Path == "/health/ready");
        foreach (var (path, methods) in routes)
        {
            // Route patterns and document paths must agree to the letter, parameter names
            // included. Methods are lowered first because OpenAPI writes "get" where the route
            // metadata has "GET".
            Assert.True(paths.TryGetProperty(path, out var item), $"{path} is missing from the OpenAPI document");
            foreach (var m in methods) Assert.True(item.TryGetProperty(m.ToLowerInvariant(), out _), $"{m} {path} is missing");
        }
        // One path can have several endpoints, one per method, but has one entry in the document,
        // hence Distinct. With the loop above, equal counts mean the document has no path that the
        // app lacks.
        Assert.Equal(routes.Select(r => r.Path).Distinct().Count(), paths.EnumerateObject().Count());
    }

    [Fact]
    public async Task Live_answers_at_once_while_ready_waits_for_the_store_to_be_migrated()
    {
        var port = FreePort();
        await using var app = ServerOn(["--urls", $"http://127.0.0.1:{port}"]);
        await app.StartAsync(); // listening, the store not yet migrated
        using var client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health/live")).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await client.GetAsync("/health/ready")).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await client.GetAsync("/health")).StatusCode);
        // Migrating is the only thing that changes between the 503 and the 200, so readiness must
        // look at the store afresh and not keep its first answer.
        await app.Services.GetRequiredService<ILeaderboardStore>().MigrateAsync();
        var ready = await client.GetAsync("/health/ready");
        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
        Assert.Equal(Migrations.Latest, JsonDocument.Parse(await ready.Content.ReadAsStringAsync()).RootElement.GetProperty("schema").GetInt32());
    }

    [Fact]
    public async Task Metrics_show_latency_by_route_verification_time_queue_length_and_the_runtime()
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        var ana = await server.RegisterAsync("Ana");
        await server.Client.GetAsync("/v1/leaderboards/classic");
        // The one submission of this test. The counts of exactly 1 checked below depend on it, so
        // a second score sent here would break them.
        using var submit = new HttpRequestMessage(HttpMethod.Post, "/v1/scores") { Content = new ByteArrayContent(ana.Match(1).ToBytes()) };
        submit.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ana.Token);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.SendAsync(submit)).StatusCode);

        var text = await server.Client.GetStringAsync("/metrics");
        // Whole lines are compared where the value matters: a search in the full text for "count
        // 1" would also accept "count 12".
        var lines = text.Split('\n');
        // The label must hold the route pattern, not "classic", so that requests for different
        // boards fall into one series.
        Assert.Contains(lines, l => l.StartsWith("http_request_duration_seconds_bucket{", StringComparison.Ordinal)
                                    && l.Contains("endpoint=\"/v1/leaderboards/{board}\"", StringComparison.Ordinal));
        Assert.Contains("# TYPE http_request_duration_seconds histogram", lines);
        Assert.Contains("velomire_verification_duration_seconds_count 1", lines);
        Assert.Contains("velomire_verification_queue_length_count 1", lines);
        Assert.Contains("velomire_submissions_accepted_total 1", lines);
        Assert.Contains(lines, l => l.StartsWith("system_runtime_dotnet_gc_collections", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("process_cpu_seconds_total", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows mix the page, API answers and an unknown path. The status is not checked, because
    /// the headers have to be there on errors as well.
    /// </summary>
    public static TheoryData<string, string> Answers => new()
    {
        { "/", "text/html" },
        { "/v1/leaderboards/classic", "application/json" },
        { "/v1/leaderboards/nope", "application/json" },
        { "/nothing/here", "" },
        { "/metrics", "text/plain" },
        { "/openapi/v1.json", "application/json" },
    };

    [Theory, MemberData(nameof(Answers))]
    public async Task Every_answer_carries_the_security_headers(string path, string type)
    {
        await using var server = await RunningServer.StartAsync("sqlite");
        var r = await server.Client.GetAsync(path);
        Assert.StartsWith(type, r.Content.Headers.ContentType?.MediaType ?? "");
        // GetValues throws when the header is missing and Single fails when it was added twice, so
        // each header must be set exactly once.
        Assert.Equal("nosniff", Assert.Single(r.Headers.GetValues("X-Content-Type-Options")));
        Assert.Equal("DENY", Assert.Single(r.Headers.GetValues("X-Frame-Options")));
        Assert.Equal("no-referrer", Assert.Single(r.Headers.GetValues("Referrer-Policy")));
        var csp = Assert.Single(r.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("frame-ancestors 'none'", csp);
        if (type == "text/html") Assert.Contains("style-src 'unsafe-inline'", csp);
    }
}
