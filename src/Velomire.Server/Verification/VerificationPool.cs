using System.Threading.Channels;

namespace Velomire.Server;

/// <summary>
/// A fixed number of worker threads re-running replays. The queue in front of them is bounded: when
/// it is full a submission is turned away at once rather than piling up memory and latency.
/// </summary>
public sealed class VerificationPool : IDisposable
{
    private sealed record Job(byte[] Replay, TaskCompletionSource<ReplayCheckResult> Done);

    private readonly Channel<Job> _jobs;
    private readonly Thread[] _workers;
    private readonly IReplayCheck _check;
    private readonly ILogger<VerificationPool> _log;
    private readonly ServerMetrics _metrics;
    private int _pending;
    private readonly int _capacity;

    public VerificationPool(IReplayCheck check, ServerSettings settings, ServerMetrics metrics, ILogger<VerificationPool> log)
    {
        _check = check;
        _metrics = metrics;
        _log = log;
        _jobs = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, settings.VerifyQueue))
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleWriter = false,
        });
        _workers = new Thread[Math.Max(1, settings.VerifyWorkers)];
        _capacity = Math.Max(1, settings.VerifyQueue) + _workers.Length;
        for (var i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "replay-verifier-" + i };
            _workers[i].Start();
        }
    }

    /// <summary>Replays queued or being re-run now.</summary>
    public int Pending => Volatile.Read(ref _pending);

    public int Workers => _workers.Length;

    /// <summary>Every worker busy and the queue full: a submission is turned away before its body is read.</summary>
    public bool IsFull => Pending >= _capacity;

    /// <summary>Queues a replay; false when the queue is full.</summary>
    public bool TryVerify(byte[] replay, out Task<ReplayCheckResult> result)
    {
        var done = new TaskCompletionSource<ReplayCheckResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        result = done.Task;
        var ahead = Interlocked.Increment(ref _pending) - 1;
        if (_jobs.Writer.TryWrite(new Job(replay, done)))
        {
            _metrics.Queued(ahead);
            return true;
        }
        _metrics.Left(Interlocked.Decrement(ref _pending));
        return false;
    }

    private void Work()
    {
        var reader = _jobs.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var job))
            {
                ReplayCheckResult result;
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                try { result = _check.Check(job.Replay); }
                catch (Exception e)
                {
                    // A replay that crashes the verifier is refused, never half-accepted.
                    _log.LogWarning(e, "Replay verification failed with {Error}", e.GetType().Name);
                    result = ReplayCheckResult.Refused("replay could not be verified");
                }
                _metrics.Verified(System.Diagnostics.Stopwatch.GetElapsedTime(started));
                _metrics.Left(Interlocked.Decrement(ref _pending));
                job.Done.TrySetResult(result);
            }
        }
    }

    public void Dispose()
    {
        _jobs.Writer.TryComplete();
        foreach (var w in _workers) w.Join(TimeSpan.FromSeconds(5));
    }
}
