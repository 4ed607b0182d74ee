using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using Velomire.Game;

namespace Velomire.Server.Tests;

/// <summary>Uploads kept as waiting and judged by verifiers apart from the request that brought them.</summary>
public sealed class CheckingTests
{
    public static TheoryData<string> Kinds => StoreScope.Kinds();

    private static async Task<HttpResponseMessage> Send(RunningServer server, HttpMethod method, string path, string token, byte[]? body = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null) request.Content = new ByteArrayContent(body);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await server.Client.SendAsync(request);
    }

    private static async Task<JsonElement> Json(HttpResponseMessage r) => JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;

    [Theory, MemberData(nameof(Kinds))]
    public async Task An_upload_not_judged_within_the_wait_is_answered_202_and_its_address_gives_the_verdict_to_its_player_only(string kind)
    {
        await using var server = await RunningServer.StartAsync(kind, "--Leaderboard:VerdictWaitSeconds=0");
        var anaPlayer = await server.RegisterAsync("Ana");
        var (ana, token) = anaPlayer;
        var (_, ben) = await server.RegisterAsync("Ben");
        var replay = anaPlayer.Match(1).ToBytes();

        var first = await Send(server, HttpMethod.Post, "/v1/scores", token, replay);
        Assert.Equal(HttpStatusCode.Accepted, first.StatusCode);
        var address = first.Headers.Location!.ToString();
        Assert.Equal($"/v1/submissions/{(await Json(first)).GetProperty("submission").GetInt64()}", address);
        Assert.NotNull(first.Headers.RetryAfter);

        HttpResponseMessage verdict;
        var until = DateTime.UtcNow.AddSeconds(30);
        while ((verdict = await Send(server, HttpMethod.Get, address, token)).StatusCode == HttpStatusCode.Accepted && DateTime.UtcNow < until)
            await Task.Delay(50);
        Assert.Equal(HttpStatusCode.OK, verdict.StatusCode);
        var ranked = await Json(verdict);
        Assert.Equal(anaPlayer.Match(1).Header.FinalScore, ranked.GetProperty("score").GetInt64());
        Assert.Equal(1, ranked.GetProperty("rank").GetInt64());
        Assert.Equal(HttpStatusCode.NotFound, (await Send(server, HttpMethod.Get, address, ben)).StatusCode);

        // Sent again (its answer lost), it is the same score; the game's own client follows a 202 to its verdict.
        var again = await Json(await Send(server, HttpMethod.Post, "/v1/scores", token, replay));
        Assert.True(again.GetProperty("duplicate").GetBoolean());
        Assert.Equal(ranked.GetProperty("id").GetInt64(), again.GetProperty("id").GetInt64());
        using var api = new LeaderboardApi(server.Address, TimeSpan.FromSeconds(10));
        var sent = await api.SubmitAsync(token, anaPlayer.Match(2, ReplayMode.Arcade).ToBytes());
        Assert.Equal((SubmitOutcome.Sent, "arcade", anaPlayer.Match(2, ReplayMode.Arcade).Header.FinalScore), (sent.Outcome, sent.Board, sent.Score));
        var forged = anaPlayer.Match(3);
        var refused = await api.SubmitAsync(token, new ReplayFile(forged.Header with { FinalScore = forged.Header.FinalScore + 1 }, forged.Input).ToBytes());
        Assert.Equal(SubmitOutcome.Refused, refused.Outcome);
        Assert.Equal(2, await server.Store.ScoreCountAsync());
        Assert.Equal(0, await server.Store.WaitingCountAsync(ana));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_claim_that_runs_out_passes_to_another_verifier_and_only_the_first_verdict_counts(string kind)
    {
        await using var scope = await StoreScope.CreateAsync(kind);
        await using var store = StoreFactory.Create(scope.Settings);
        await store.MigrateAsync();
        var ana = (await store.AddPlayerAsync("Ana", RandomNumberGenerator.GetBytes(32), 1))!;
        var (kept, created) = await store.KeepUploadAsync(ana.Id, 1, [7], [1, 2, 3], 1_000);
        Assert.True(created);
        Assert.False((await store.KeepUploadAsync(ana.Id, 1, [7], [1, 2, 3], 2_000)).Created);

        var first = await store.ClaimAsync(10_000, 70_000);
        Assert.Equal((kept.Id, 1), (first!.Id, first.Claims));
        Assert.Null(await store.ClaimAsync(20_000, 80_000));     // held by the first verifier's claim
        var second = await store.ClaimAsync(70_001, 130_000);     // the first verifier went quiet
        Assert.Equal((kept.Id, 2), (second!.Id, second.Claims));
        Assert.Equal([1, 2, 3], second.Replay);

        var score = new VerifiedScore(Board.Classic, 12, 0, "test", RandomNumberGenerator.GetBytes(32));
        (Period, long)[] periods = [(Period.All, 0)];
        Assert.NotNull(await store.RankUploadAsync(second, score, periods));
        Assert.Null(await store.RankUploadAsync(first, score, periods));   // the late one changes nothing
        await store.RefuseUploadAsync(kept.Id, 422, "refused", "late refusal");
        var judged = await store.UploadAsync(kept.Id);
        Assert.Equal(SubmissionState.Ranked, judged!.State);
        Assert.Equal(1, await store.ScoreCountAsync());
        Assert.Equal(1, (await store.RankAsync(Board.Classic, Period.All, 0, ana.Id))!.Rank);
        Assert.Null(await store.ClaimAsync(500_000, 600_000));
        Assert.Equal(0, await store.WaitingCountAsync(null));

        // A refused number: the same run sent again keeps its refusal; a run that would differ is checked afresh.
        var (bad, _) = await store.KeepUploadAsync(ana.Id, 2, [7], [4], 3_000);
        await store.RefuseUploadAsync(bad.Id, 422, "refused", "score: 5 claimed, 4 reached");
        var same = await store.KeepUploadAsync(ana.Id, 2, [7], [4], 4_000);
        Assert.Equal((false, SubmissionState.Refused, "refused"), (same.Created, same.Row.State, same.Row.Reason));
        var other = await store.KeepUploadAsync(ana.Id, 2, [8], [5], 5_000);
        Assert.Equal((true, bad.Id), (other.Created, other.Row.Id));
        Assert.Equal(SubmissionState.Waiting, (await store.UploadAsync(bad.Id))!.State);
    }

    [PostgresFact]
    public async Task An_api_process_keeps_uploads_and_a_verifier_process_judges_them()
    {
        await using var scope = await StoreScope.CreateAsync("postgres");
        await using var api = await RunningServer.StartAsync(scope, owns: false, "--role", "api", "--Leaderboard:VerdictWaitSeconds=0.3");
        var ana = await api.RegisterAsync("Ana");
        var waiting = await Send(api, HttpMethod.Post, "/v1/scores", ana.Token, ana.Match(1).ToBytes());
        Assert.Equal(HttpStatusCode.Accepted, waiting.StatusCode);   // no verifier anywhere yet
        await Task.Delay(500);
        Assert.Equal(HttpStatusCode.Accepted, (await Send(api, HttpMethod.Get, waiting.Headers.Location!.ToString(), ana.Token)).StatusCode);

        await using var verifier = await RunningServer.StartAsync(scope, owns: false, "--role", "verifier");
        Assert.Equal(HttpStatusCode.NotFound, (await verifier.Client.GetAsync("/v1/leaderboards/classic")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await verifier.Client.GetAsync("/health")).StatusCode);
        HttpResponseMessage verdict;
        var until = DateTime.UtcNow.AddSeconds(30);
        while ((verdict = await Send(api, HttpMethod.Get, waiting.Headers.Location!.ToString(), ana.Token)).StatusCode == HttpStatusCode.Accepted
               && DateTime.UtcNow < until)
            await Task.Delay(50);
        Assert.Equal(HttpStatusCode.OK, verdict.StatusCode);
        Assert.Contains("velomire_submissions_accepted_total 1\n", await verifier.Client.GetStringAsync("/metrics"));
    }
}
