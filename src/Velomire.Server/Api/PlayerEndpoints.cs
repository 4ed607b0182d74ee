/*
 * Lets a player read and change their own name, identified by the bearer token alone, with no id
 * in the address. Both handlers first resolve the token through Sender and answer 401 when it
 * finds nobody. Rename then limits and parses the body, checks the name and writes it, sharing its
 * error and body-limit helpers with ApiEndpoints.
 */
using System.Text.Json;
using Velomire.Server.Store;

namespace Velomire.Server.Api;

/// <summary>The player's own account: its name, read and changed with the player's token.</summary>
public static class PlayerEndpoints
{
    public const string Taken = "That name is taken";
    private const int MaxJsonBytes = 4 * 1024;

    public sealed record RenameRequest(string? Name);
    public sealed record PlayerResponse(long Id, string Name);

    public static void Map(WebApplication app)
    {
        app.MapGet("/v1/players/me", Me);
        // A rename is as rare as a registration and shares its limit.
        app.MapPatch("/v1/players/me", Rename).RequireRateLimiting(LeaderboardServer.RegisterPolicy);
    }

    /// <summary>
    /// Hashes the token before the lookup, as the store knows only hashes. On null the
    /// WWW-Authenticate header is already set, and the caller still has to return the 401.
    /// </summary>
    private static async Task<Player?> Sender(HttpContext ctx, ILeaderboardStore store)
    {
        var token = Tokens.FromHeader(ctx.Request.Headers.Authorization);
        var player = token is null ? null : await store.PlayerByTokenAsync(Tokens.Hash(token), ctx.RequestAborted);
        if (player is null) ctx.Response.Headers.WWWAuthenticate = "Bearer";
        return player;
    }

    private static async Task<IResult> Me(HttpContext ctx, ILeaderboardStore store)
    {
        var player = await Sender(ctx, store);
        return player is null ? ApiEndpoints.Error(401, "a valid player token is required") : Results.Ok(new PlayerResponse(player.Id, player.Name));
    }

    private static async Task<IResult> Rename(HttpContext ctx, ILeaderboardStore store, ILogger<RenameRequest> log)
    {
        var player = await Sender(ctx, store);
        if (player is null) return ApiEndpoints.Error(401, "a valid player token is required");
        // Comes after the token check, so a request without a known player is refused before its
        // body is parsed.
        ApiEndpoints.LimitBody(ctx, MaxJsonBytes);
        RenameRequest? body;
        try { body = await JsonSerializer.DeserializeAsync<RenameRequest>(ctx.Request.Body, JsonSerializerOptions.Web, ctx.RequestAborted); }
        catch (JsonException) { return ApiEndpoints.Error(400, "body must be JSON: {\"name\": \"...\"}"); }
        catch (BadHttpRequestException e) { return ApiEndpoints.Error(e.StatusCode, "body is too large"); }
        var name = PlayerNames.Check(body?.Name, out var problem);
        if (name is null) return ApiEndpoints.Error(400, problem);
        try
        {
            // False means no player was renamed, although the token matched a moment ago, so it
            // gets the same answer as an unknown token.
            if (!await store.RenamePlayerAsync(player.Id, name, ctx.RequestAborted)) return ApiEndpoints.Error(401, "a valid player token is required");
        }
        catch (NameTakenException) { return ApiEndpoints.Error(409, Taken); }
        log.LogInformation("Player renamed {PlayerId}", player.Id);
        // Returns the checked name, because player was loaded before the rename and still holds
        // the old one.
        return Results.Ok(new PlayerResponse(player.Id, name));
    }
}
