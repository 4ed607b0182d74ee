/*
 * Assembles the leaderboard web application and starts it. Build reads the settings, registers
 * services, sets Kestrel and rate limits, then orders the middleware ahead of the endpoints;
 * StartAsync takes that app, checks Unicode support, migrates the store and only then opens the
 * port. The one settings object is both registered as a singleton and captured by the lambdas in
 * Build. The rate limits are keyed by client address or token, so they depend on the
 * forwarded-header step having run earlier in the pipeline.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Velomire.Server.Api;
using Velomire.Server.Operations;
using Velomire.Server.Pages;
using Velomire.Server.Store;
using Velomire.Server.Verification;

namespace Velomire.Server;

/// <summary>Builds the leaderboard server: services, limits and every endpoint.</summary>
public static class LeaderboardServer
{
    /// <summary>
    /// ConfigureLimits registers its limiters under these two names. A route that names one is held
    /// to it on top of the global per-address limit.
    /// </summary>
    public const string RegisterPolicy = "register";
    public const string SubmitPolicy = "submit";

    /// <param name="args">Command line: <c>--urls</c>, <c>--data-dir</c>, <c>--database</c>, <c>--Leaderboard:Setting=value</c>.</param>
    /// <param name="services">Replaces services after the defaults (a test's clock).</param>
    public static WebApplication Build(string[] args, Action<IServiceCollection>? services = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            // The server's folder holds no content of ours; the working folder may be anything.
            ContentRootPath = AppContext.BaseDirectory,
        });
        ListenAddresses.Apply(builder);

        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o =>
        {
            // The Z is copied literally, not computed from an offset, so it is true only together
            // with UseUtcTimestamp.
            o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            o.UseUtcTimestamp = true;
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var settings = ServerSettings.From(builder.Configuration);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(TimeProvider.System);
        // The factory runs at first resolution, not here, so a store replaced through the services
        // callback means this one is never created.
        builder.Services.AddSingleton<ILeaderboardStore>(_ => StoreFactory.Create(settings));
        builder.Services.AddSingleton<IReplayCheck, GameReplayCheck>();
        builder.Services.AddSingleton<SubmissionSignals>();
        builder.Services.AddSingleton<Verifier>();
        // Hands the host the singleton registered above; registering the type directly would
        // create a second Verifier with its own state. Without the Verifies role it can still be
        // injected, but the host does not start it.
        if (settings.Verifies) builder.Services.AddHostedService(sp => sp.GetRequiredService<Verifier>());
        builder.Services.AddSingleton<FrameBudget>();
        builder.Services.AddSingleton<RefusalMemory>();
        builder.Services.AddSingleton<ServerMetrics>();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = settings.MaxReplayBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Services.AddRateLimiter(o => ConfigureLimits(o, settings));
        builder.Services.AddOpenApi();
        // Runs after the defaults because the last registration of a service wins, and before
        // Build, which closes the collection. Replacing ServerSettings here does not reach the
        // lambdas above, which hold the local object.
        services?.Invoke(builder.Services);

        var app = builder.Build();
        // Order matters from here on. Security headers come first so that answers cut short later,
        // such as a 429, carry them too; forwarded addresses must be resolved before the rate
        // limiter reads them; routing must come before the metrics and the limiter, which need the
        // matched endpoint.
        SecurityHeaders.Use(app);
        if (ForwardedFrom(settings) is { } forwarded) app.UseForwardedHeaders(forwarded);
        app.UseRouting();
        MetricsEndpoint.UseRequestMetrics(app);
        app.UseMiddleware<StoreOutage>();
        app.UseRateLimiter();
        ApiEndpoints.Map(app, settings);
        if (settings.Serves) PageEndpoints.Map(app);
        HealthEndpoints.Map(app);
        MetricsEndpoint.Map(app);
        // The API described from the endpoints themselves, at /openapi/v1.json.
        app.MapOpenApi();
        return app;
    }

    /// <summary>Migrates the store, then starts listening.</summary>
    public static async Task StartAsync(WebApplication app, CancellationToken ct = default)
    {
        // Without ICU every name would pass unnormalised and look-alikes would slip through.
        if (!PlayerNames.NormalizationWorks)
            throw new InvalidOperationException("Unicode normalisation is not available (invariant globalisation?); player names cannot be checked");
        // Migrating first means no request, and no hosted Verifier, meets an old schema, since
        // both begin with app.StartAsync.
        await app.Services.GetRequiredService<ILeaderboardStore>().MigrateAsync(ct);
        await app.StartAsync(ct);
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var store = app.Services.GetRequiredService<ILeaderboardStore>() as SqlLeaderboardStore;
        app.Logger.LogInformation("Leaderboard server listening on {Urls} with the {Store} store as {Role}, {Workers} verification workers",
            string.Join(", ", app.Urls), store?.Dialect.Name, settings.Role, settings.Verifies ? app.Services.GetRequiredService<Verifier>().Workers : 0);
        if (store?.Dialect == SqlDialect.Sqlite) app.Logger.LogInformation("Data folder {DataDir}", settings.DataDir);
    }

    /// <summary>
    /// Null when no proxy is configured; Build then leaves the middleware out and X-Forwarded-For
    /// has no effect on the client address.
    /// </summary>
    private static ForwardedHeadersOptions? ForwardedFrom(ServerSettings settings)
    {
        var proxies = settings.TrustedProxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (proxies.Length == 0) return null;
        // With a limit of 1 only the last entry counts: from "a, b" the address b is taken, the
        // one the nearest proxy added.
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        // The options start out with loopback entries; clearing both lists leaves just the
        // configured proxies. An entry that is not an IP address throws, so the server does not
        // start.
        options.KnownIPNetworks.Clear();
        options.KnownProxies.Clear();
        foreach (var p in proxies) options.KnownProxies.Add(System.Net.IPAddress.Parse(p));
        return options;
    }

    /// <summary>
    /// Connections without a remote address share the key "unknown", and so one rate-limit window.
    /// </summary>
    public static string Address(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static void ConfigureLimits(RateLimiterOptions o, ServerSettings settings)
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = async (context, ct) =>
        {
            // Rounded up so that a client that waits as told does not return early: 12.3 seconds
            // becomes 13.
            if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
                context.HttpContext.Response.Headers.RetryAfter = Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            await context.HttpContext.Response.WriteAsJsonAsync(new ErrorBody("too many requests"), ct);
        };
        // Each address gets its own counter, created at its first request. This limiter is tried
        // before a route's policy, so a registration or submission uses a permit from both.
        o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            RateLimitPartition.GetFixedWindowLimiter(Address(ctx), _ => Window(settings.RequestsPerAddressPerMinute, TimeSpan.FromMinutes(1))));
        o.AddPolicy(RegisterPolicy, ctx =>
            RateLimitPartition.GetFixedWindowLimiter(Address(ctx), _ => Window(settings.RegistrationsPerAddressPerHour, TimeSpan.FromHours(1))));
        o.AddPolicy(SubmitPolicy, ctx =>
        {
            // Keyed by the token's hash so the secret itself is never kept as a key.
            var token = Tokens.FromHeader(ctx.Request.Headers.Authorization);
            // Requests without a token are counted by address. The prefix holds a colon, which hex
            // never does, so the two kinds of key cannot collide.
            var key = token is null ? "address:" + Address(ctx) : Convert.ToHexString(Tokens.Hash(token));
            return RateLimitPartition.GetFixedWindowLimiter(key, _ => Window(settings.SubmissionsPerTokenPerMinute, TimeSpan.FromMinutes(1)));
        });
    }

    /// <summary>
    /// The limiter rejects a permit limit below 1 with an exception, so a setting of 0 or less acts
    /// as 1 and does not switch the limit off. With no queue, excess requests are refused at once.
    /// </summary>
    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) => new()
    {
        PermitLimit = Math.Max(1, permits),
        Window = window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}

public sealed record ErrorBody(string Error);
