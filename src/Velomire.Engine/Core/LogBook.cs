namespace Velomire.Engine;

/// <summary>The sinks one host (or one stretch of host-less code) writes its log lines to.</summary>
public sealed class LogBook
{
    private readonly object _gate = new();
    private Action<string>[] _sinks = [];

    public void AddSink(Action<string> sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(Action<string> sink)
    {
        lock (_gate)
        {
            var i = Array.IndexOf(_sinks, sink);
            if (i < 0) return;
            _sinks = [.. _sinks[..i], .. _sinks[(i + 1)..]];
        }
    }

    public void Write(string line)
    {
        // Adding or removing a sink swaps the array, so writing needs no lock.
        foreach (var s in Volatile.Read(ref _sinks))
        {
            try { s(line); } catch { /* a broken sink must never stop the game */ }
        }
    }
}
