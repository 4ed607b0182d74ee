/*
 * Runs the whole server inside the test process and gives tests its address, client, clock and
 * services. StartAsync prepares a store, builds the app with a ManualTime as its TimeProvider, and
 * creates the instance only once the app listens, since the port is not known before.
 * RegisterAsync then adds players over HTTP, whose matches TestPlayer takes from Replays under the
 * same key.
 */
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Velomire.Server.Tests;

/// <summary>The real server, listening on a free loopback port, with a client pointed at it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Null when the caller keeps the store: it must then dispose of it itself, and can start
    /// another server on the same data.
    /// </summary>
    private readonly StoreScope? _ownStore;

    private RunningServer(WebApplication app, StoreScope? ownStore, ManualTime clock)
    {
        _app = app;
        _ownStore = ownStore;
        Clock = clock;
        // The server was asked for port 0; Urls holds the real port only after the start.
        Address = new Uri(app.Urls.First());
        Client = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(60) };
    }

    public Uri Address { get; }
    public HttpClient Client { get; }
    public ManualTime Clock { get; }
    public string? DataDir => _app.Services.GetRequiredService<ServerSettings>().DataDir;
    public ILeaderboardStore Store => _app.Services.GetRequiredService<ILeaderboardStore>();
    public ServerMetrics Metrics => _app.Services.GetRequiredService<ServerMetrics>();
    public IEnumerable<Microsoft.AspNetCore.Http.Endpoint> Endpoints =>
        _app.Services.GetRequiredService<Microsoft.AspNetCore.Routing.EndpointDataSource>().Endpoints;
    public IServiceProvider Services => _app.Services;

    public static async Task<RunningServer> StartAsync(string kind, params string[] extra)
    {
        var store = await StoreScope.CreateAsync(kind);
        return await StartAsync(store, owns: true, extra);
    }

    public static async Task<RunningServer> StartAsync(StoreScope store, bool owns, params string[] extra)
    {
        // A fixed Wednesday noon, so what falls into a day or week board does not depend on the
        // date of the run.
        var clock = new ManualTime(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero));
        // Arguments in extra come last and so override the ones before them.
        string[] args = ["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning", .. store.Args, .. extra];
        var app = LeaderboardServer.Build(args, s => s.AddSingleton<TimeProvider>(clock));
        await LeaderboardServer.StartAsync(app);
        return new RunningServer(app, owns ? store : null, clock);
    }

    /// <summary>Registers a player under the test key of <paramref name="keyOf"/> (the name by default; see <see cref="Replays.Of"/>).</summary>
    public async Task<TestPlayer> RegisterAsync(string name, string? keyOf = null)
    {
        // The key registered here must be the one the matches are made with, so the same name goes
        // into the TestPlayer below.
        var key = Replays.KeyOf(keyOf ?? name);
        var response = await Client.PostAsJsonAsync("/v1/players", new { name, key = Convert.ToHexStringLower(key) });
        response.EnsureSuccessStatusCode();
        var body = await response.Content.ReadFromJsonAsync<ApiEndpoints.RegisterResponse>();
        return new TestPlayer(body!.Id, body.Token, keyOf ?? name);
    }

    /// <summary>
    /// The app goes before the store, because it may hold connections to it until it is disposed
    /// of.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_ownStore is not null) await _ownStore.DisposeAsync();
    }
}

/// <summary>A registered player: its id, token and the name its test key is made from.</summary>
public sealed record TestPlayer(long Id, string Token, string KeyOf)
{
    /// <summary>
    /// Added beside the record's own three-part form, so a test can take just the id and token.
    /// </summary>
    public void Deconstruct(out long id, out string token) => (id, token) = (Id, Token);

    /// <summary>This player's match <paramref name="number"/>, played by the bot.</summary>
    public Velomire.Game.Replay.ReplayFile Match(long number, Velomire.Game.Replay.ReplayMode mode = Velomire.Game.Replay.ReplayMode.Classic, int seed = 3, int stopAt = 3) =>
        Replays.Of(KeyOf, number, mode, seed, stopAt);
}
