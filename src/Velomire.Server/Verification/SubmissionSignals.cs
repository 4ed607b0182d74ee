using System.Collections.Concurrent;

namespace Velomire.Server.Verification;

/// <summary>
/// Wake-ups within one process: a new upload wakes an idle verifier here at once, and a verdict
/// reached here wakes the request waiting for it. Other processes find both in the store, a
/// little later.
/// </summary>
public sealed class SubmissionSignals
{
    private readonly SemaphoreSlim _work = new(0, 1024);
    private readonly ConcurrentDictionary<long, TaskCompletionSource> _verdicts = new();

    public void WorkArrived()
    {
        if (_work.CurrentCount < 1024) _work.Release();
    }

    public bool WaitForWork(TimeSpan timeout, CancellationToken ct) => _work.Wait(timeout, ct);

    public void Judged(long submissionId)
    {
        if (_verdicts.TryRemove(submissionId, out var done)) done.TrySetResult();
    }

    /// <summary>Returns when this process judges the upload, or after <paramref name="timeout"/>.</summary>
    public async Task WaitForVerdictAsync(long submissionId, TimeSpan timeout, CancellationToken ct)
    {
        var done = _verdicts.GetOrAdd(submissionId, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        try { await done.Task.WaitAsync(timeout, ct); }
        catch (TimeoutException) { }
        finally { _verdicts.TryRemove(new KeyValuePair<long, TaskCompletionSource>(submissionId, done)); }
    }
}
