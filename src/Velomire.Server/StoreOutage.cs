using System.Data.Common;
using System.Globalization;
using Velomire.Server.Pages;
using Velomire.Server.Store;

namespace Velomire.Server;

/// <summary>
/// While the store cannot be reached, every request that needs it is answered 503 with Retry-After
/// and a short body (JSON for the API, a small page for the public pages) instead of an error. The
/// outage is logged once when it begins and once when it ends; the connection pools recover on their
/// own, so the first request that reaches the store again ends it.
/// </summary>
public sealed class StoreOutage(RequestDelegate next, ILeaderboardStore store, ServerSettings settings, ILogger<StoreOutage> log)
{
    private int _down;

    public bool IsDown => Volatile.Read(ref _down) == 1;

    public async Task InvokeAsync(HttpContext ctx)
    {
        try
        {
            await next(ctx);
        }
        catch (Exception e) when (IsStoreFault(e) && !ctx.Response.HasStarted)
        {
            if (Interlocked.Exchange(ref _down, 1) == 0)
                log.LogWarning("Store unavailable ({Error}); answering 503 until it is back", e.GetBaseException().Message);
            await Unavailable(ctx);
            return;
        }
        // A request that did not need the store says nothing about it: ask it, once the outage has begun.
        if (IsDown && await store.PingAsync(ctx.RequestAborted) && Interlocked.Exchange(ref _down, 0) == 1)
            log.LogInformation("Store available again");
    }

    private async Task Unavailable(HttpContext ctx)
    {
        ctx.Response.Clear();
        ctx.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
        ctx.Response.Headers.RetryAfter = settings.StoreRetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        ctx.Response.Headers.CacheControl = "no-store";
        if (IsApi(ctx.Request.Path))
        {
            await ctx.Response.WriteAsJsonAsync(new ErrorBody("the leaderboard store is unavailable, try again shortly"));
            return;
        }
        var html = new Html().Raw("<section class=\"card\"><h2>The leaderboards are resting</h2><p>")
            .Text("The scores cannot be read just now. Try again in a moment.").Raw("</p></section>");
        await html.Page("Unavailable").ExecuteAsync(ctx);
    }

    private static bool IsApi(PathString path) =>
        path.StartsWithSegments("/v1") || path.StartsWithSegments("/health") || path.StartsWithSegments("/metrics");

    public static bool IsStoreFault(Exception e) => e is DbException or TimeoutException || e.InnerException is DbException;
}
