using System.Collections.Concurrent;
using Velomire.Engine;

namespace Velomire.Game.Platform;

/// <summary>
/// Runs actions queued from any thread on the main loop, during the next frame's update pass.
/// A host service; <see cref="Initialize"/> creates it on first use.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly int _mainThreadId;

    private MainThreadDispatcher(GameHost host)
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        host.Updating += Drain;
    }

    /// <summary>The host's dispatcher, created and hooked to the frame the first time. The thread of that first call is the main thread.</summary>
    public static MainThreadDispatcher Initialize(GameHost host)
    {
        var d = host.TryService<MainThreadDispatcher>();
        if (d is null)
        {
            d = new MainThreadDispatcher(host);
            host.AddService(d);
        }
        return d;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int Pending => _queue.Count;

    /// <summary>Queues an action for the next frame's update; safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    private void Drain()
    {
        // Only what was queued before this frame: anything an action queues waits for the next one.
        for (var n = _queue.Count; n > 0 && _queue.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e)
            {
                // One failing handler must not stop the frame or the actions behind it.
                Log.Info("Main thread action failed: " + e);
            }
        }
    }
}
