using System.Data.Common;
using Velomire.Game.Daily;
using Velomire.Game.Replay;
using Velomire.Server.Operations;
using Velomire.Server.Store;

namespace Velomire.Server.Verification;

/// <summary>
/// Worker threads that claim waiting uploads from the store, re-run them and record the verdict.
/// Any number of processes may run them on one database: a claim holds an upload for
/// <see cref="ServerSettings.ClaimSeconds"/>, so one whose verifier died is taken up again, and the
/// first verdict recorded is the one that stands.
/// </summary>
public sealed class Verifier(ILeaderboardStore store, IReplayCheck check, SubmissionSignals signals, RefusalMemory refusals,
    ServerSettings settings, ServerMetrics metrics, TimeProvider clock, ILogger<Verifier> log) : IHostedService
{
    /// <summary>An upload claimed this often without a verdict (its check kills the verifier, say) is refused.</summary>
    public const int MaxClaims = 5;

    private static readonly TimeSpan Idle = TimeSpan.FromMilliseconds(100);
    private readonly CancellationTokenSource _stopping = new();
    private Thread[] _workers = [];
    private int _outage;

    public int Workers => _workers.Length;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        _workers = new Thread[Math.Max(1, settings.VerifyWorkers)];
        for (var i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "replay-verifier-" + i };
            _workers[i].Start();
        }
        return Task.CompletedTask;
    }

    private void Work()
    {
        var ct = _stopping.Token;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                var worked = CheckOne(ct);
                // The store answered: an outage the workers saw is over.
                if (Interlocked.Exchange(ref _outage, 0) == 1) log.LogInformation("Verifier reaches the store again");
                if (!worked) signals.WaitForWork(Idle, ct);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested) { return; }
            catch (Exception e) when (e is DbException or TimeoutException or InvalidOperationException)
            {
                // The store is out of reach: what was claimed is taken up again when the claim runs out.
                // One line an outage, however many workers meet it.
                if (Interlocked.Exchange(ref _outage, 1) == 0) log.LogWarning("Verifier cannot reach the store; checks wait until it is back");
                try { Task.Delay(TimeSpan.FromSeconds(1), ct).Wait(ct); } catch (OperationCanceledException) { return; }
            }
        }
    }

    /// <summary>Claims, checks and judges one upload; false when none was waiting.</summary>
    private bool CheckOne(CancellationToken ct)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var claimed = store.ClaimAsync(now, now + settings.ClaimSeconds * 1000L, ct).GetAwaiter().GetResult();
        if (claimed is null) return false;
        ReplayCheckResult verdict;
        if (claimed.Claims > MaxClaims) verdict = ReplayCheckResult.Refused("replay could not be verified");
        else
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            try { verdict = check.Check(claimed.Replay); }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A replay that crashes the check is refused, never half-accepted.
                log.LogWarning(e, "Replay verification failed with {Error}", e.GetType().Name);
                verdict = ReplayCheckResult.Refused("replay could not be verified");
            }
            metrics.Verified(System.Diagnostics.Stopwatch.GetElapsedTime(started));
        }
        // The verdict is written even while stopping: it is whole or not at all, and the check is spent.
        if (!verdict.Ok || verdict.Identity is null)
        {
            try { refusals.Add(RefusalMemory.RunKey(ReplayFile.ReadHeader(claimed.Replay)), verdict.Message); }
            catch (ReplayFormatException) { }
            Refuse(claimed, 422, "refused", verdict.Message);
        }
        else
        {
            var received = DateTimeOffset.FromUnixTimeMilliseconds(claimed.ReceivedAt);
            // A daily challenge ranks on its day's board alone (its field is known to all: a contest of its own).
            var daily = DailyOf(claimed.Replay);
            var periods = daily is { } day
                ? [(Period.Daily, BoardNames.DailyStart(day))]
                : new[] { Period.Day, Period.Week, Period.All }.Select(p => (p, BoardNames.PeriodStart(p, received))).ToArray();
            var write = store.RankUploadAsync(claimed, new VerifiedScore(verdict.Board, verdict.Score, verdict.Stars, verdict.GameVersion, verdict.Identity),
                periods, CancellationToken.None).GetAwaiter().GetResult();
            if (write is { NumberTaken: true })
                Refuse(claimed, 409, "number", $"number: this player's match {claimed.MatchNumber} is ranked already");
            else if (write is { Duplicate: true })
                Refuse(claimed, 409, "copy", "this match was already submitted by another player");
            else if (write is not null)
            {
                metrics.Accepted();
                log.LogInformation("Score accepted {PlayerId} {Board} {Score} {ScoreId} submission {SubmissionId}",
                    claimed.PlayerId, verdict.Board.Name(), verdict.Score, write.Row.Id, claimed.Id);
            }
        }
        signals.Judged(claimed.Id);
        return true;
    }

    private static DateOnly? DailyOf(byte[] replay)
    {
        try { return DailyField.DayOf(ReplayFile.ReadHeader(replay)); }
        catch (ReplayFormatException) { return null; }
    }

    private void Refuse(ClaimedUpload claimed, int status, string reason, string message)
    {
        store.RefuseUploadAsync(claimed.Id, status, reason, message, CancellationToken.None).GetAwaiter().GetResult();
        metrics.Rejected();
        log.LogInformation("Replay refused {PlayerId} {Reason} submission {SubmissionId}", claimed.PlayerId, message, claimed.Id);
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        _stopping.Cancel();
        foreach (var w in _workers) w.Join(TimeSpan.FromSeconds(5));
        return Task.CompletedTask;
    }
}
