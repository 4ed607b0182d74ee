using Velomire.Server.Store;

namespace Velomire.Server.Operations;

/// <summary>
/// Liveness (the process answers: nothing to restart) and readiness (the store answers and is
/// migrated: send traffic). "/health" stays the readiness answer it always was.
/// </summary>
public static class HealthEndpoints
{
    public sealed record HealthReply(string Status, int Schema, long Queued);

    public static void Map(WebApplication app)
    {
        app.MapGet("/health/live", () => Results.Json(new { status = "ok" }));
        app.MapGet("/health/ready", Ready);
        app.MapGet("/health", Ready);
    }

    private static async Task<IResult> Ready(HttpContext ctx, ILeaderboardStore store, ServerSettings settings,
        CancellationToken ct)
    {
        var up = await store.PingAsync(ct);
        if (!up) ctx.Response.Headers.RetryAfter = settings.StoreRetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var version = up ? await Schema(store, ct) : 0;
        var ready = up && version >= Migrations.Latest;
        var status = !up ? "store unavailable" : ready ? "ok" : "store not migrated";
        var queued = ready ? await store.WaitingCountAsync(null, ct) : 0;
        return Results.Json(new HealthReply(status, version, queued), statusCode: ready ? 200 : 503);
    }

    // A store never migrated has no version table yet: not ready, rather than an error.
    private static async Task<int> Schema(ILeaderboardStore store, CancellationToken ct)
    {
        try { return await store.SchemaVersionAsync(ct); }
        catch (System.Data.Common.DbException) { return 0; }
    }
}
