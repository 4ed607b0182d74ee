/*
 * Runs timed routines and delayed calls by stepping enumerators by hand. Start runs a routine at
 * once up to its first wait; Advance stores that wait on the Coroutine, and Tick counts it down
 * and calls Advance again when it is over. New entries wait in the "added" lists until Tick merges
 * them, so code run by a tick can start more without changing the list being walked. Stop and
 * cancel calls only set flags, and Tick sweeps flagged entries out after each pass.
 */
using System.Collections;

namespace Velomire.Engine;

/// <summary>Timed routines and delayed calls of one scene, resumed once per frame after Update.</summary>
public sealed class CoroutineScheduler
{
    private sealed class Delayed
    {
        public required Component Owner;
        public required Action Operation;
        public float Remaining;
        public long CreatedFrame;
        /// <summary>
        /// Also set when the call runs, so one sweep removes spent and cancelled calls alike.
        /// </summary>
        public bool Cancelled;
    }

    private readonly Scene _scene;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _added = new();
    private readonly List<Delayed> _delayed = new();
    private readonly List<Delayed> _delayedAdded = new();

    internal CoroutineScheduler(Scene scene) => _scene = scene;

    public int RunningCount => _running.Count + _added.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyed)
        {
            // Like a deactivated owner: a routine cannot start on an inactive object.
            c.IsDone = true;
            return c;
        }
        // The first segment runs at once, up to its first wait.
        Advance(c);
        if (!c.IsDone) _added.Add(c);
        return c;
    }

    internal void Stop(Coroutine c) => c.IsDone = true;

    internal void StopAll(Component owner)
    {
        foreach (var c in _running) if (c.Owner == owner) c.IsDone = true;
        foreach (var c in _added) if (c.Owner == owner) c.IsDone = true;
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (var c in _running) if (c.Owner.gameObject == obj) c.IsDone = true;
        foreach (var c in _added) if (c.Owner.gameObject == obj) c.IsDone = true;
    }

    internal void Invoke(Component owner, Action op, float delay) =>
        _delayedAdded.Add(new Delayed { Owner = owner, Operation = op, Remaining = delay, CreatedFrame = _scene.Host.Time.frameCount });

    internal void CancelInvokes(Component owner)
    {
        foreach (var d in _delayed) if (d.Owner == owner) d.Cancelled = true;
        foreach (var d in _delayedAdded) if (d.Owner == owner) d.Cancelled = true;
    }

    internal void CancelAllOf(GameObject obj)
    {
        foreach (var d in _delayed) if (d.Owner.gameObject == obj) d.Cancelled = true;
        foreach (var d in _delayedAdded) if (d.Owner.gameObject == obj) d.Cancelled = true;
        StopAllOf(obj);
    }

    /// <summary>Resumes every routine and delayed call whose wait is over.</summary>
    internal void Tick(float dt, float unscaledDt, long frame)
    {
        _running.AddRange(_added);
        _added.Clear();
        for (var i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (c.IsDone) continue;
            if (!c.Owner.IsAlive || !c.Owner.gameObject.activeInHierarchy) { c.IsDone = true; continue; }
            // Keeps a routine that yielded during this frame from being resumed again in the same
            // frame.
            if (c.ResumeAfterFrame >= frame) continue;
            if (c.Until is not null)
            {
                if (!c.Until()) continue;
                c.Until = null;
            }
            else if (c.Remaining > 0)
            {
                // A 0.05 s wait at 0.02 s a frame ends on the third tick; the overshoot is
                // dropped, not taken off the next wait.
                c.Remaining -= c.Realtime ? unscaledDt : dt;
                if (c.Remaining > 0) continue;
            }
            Advance(c);
        }
        _running.RemoveAll(static c => c.IsDone);

        _delayed.AddRange(_delayedAdded);
        _delayedAdded.Clear();
        for (var i = 0; i < _delayed.Count; i++)
        {
            var d = _delayed[i];
            if (d.Cancelled) continue;
            // Only a living owner is required here, so unlike a routine, a call keeps counting
            // down in this loop while its object is inactive.
            if (!d.Owner.IsAlive) { d.Cancelled = true; continue; }
            // Even a zero delay waits for a later frame, including for calls queued by a routine
            // resumed earlier in this tick.
            if (d.CreatedFrame >= frame) continue;
            d.Remaining -= dt;
            if (d.Remaining > 0) continue;
            // Marked before it runs, so the call cannot run twice even if its exception escapes
            // the filter below.
            d.Cancelled = true;
            try { d.Operation(); }
            catch (Exception e) when (_scene.Host.Contain(e, d.Owner, "delayed call")) { }
        }
        _delayed.RemoveAll(static d => d.Cancelled);
    }

    private void Advance(Coroutine c)
    {
        var frame = _scene.Host.Time.frameCount;
        while (true)
        {
            var current = c.Nested.Count > 0 ? c.Nested.Peek() : c.Routine;
            bool moved;
            // Contain decides in the filter: true ends only this routine, false lets the exception
            // travel on to the caller of Advance.
            try { moved = current.MoveNext(); }
            catch (Exception e) when (_scene.Host.Contain(e, c.Owner, "timed routine"))
            {
                c.IsDone = true;
                return;
            }
            // The routine may have been stopped from inside its own step; its yielded value is
            // then ignored.
            if (c.IsDone) return;
            if (!moved)
            {
                // A finished inner routine hands back to its parent within the same frame, so
                // nesting adds no extra wait.
                if (c.Nested.Count > 0) { c.Nested.Pop(); continue; }
                c.IsDone = true;
                return;
            }
            c.ResumeAfterFrame = frame;
            switch (current.Current)
            {
                case WaitForSeconds w:
                    c.Remaining = w.Seconds; c.Realtime = false; return;
                case WaitForSecondsRealtime w:
                    c.Remaining = w.Seconds; c.Realtime = true; return;
                case WaitUntil u:
                    // The condition is first tested on a later frame, not at the yield, and Tick
                    // checks it instead of the countdown.
                    c.Remaining = 0; c.Until = u.Condition; return;
                case IEnumerator nested:
                    // Loops at once, so the inner routine's first segment runs in this same frame.
                    c.Nested.Push(nested); continue;
                default:
                    // Null or any other value waits just until the next frame.
                    c.Remaining = 0; return;
            }
        }
    }

    internal void Clear()
    {
        // Flags come before emptying: a listed routine that triggers this mid-step then stops on
        // return from MoveNext, and Tick's index loop ends on the empty list.
        foreach (var c in _running) c.IsDone = true;
        foreach (var c in _added) c.IsDone = true;
        _running.Clear(); _added.Clear(); _delayed.Clear(); _delayedAdded.Clear();
    }
}
