namespace Velomire.Engine;

/// <summary>The one logger: every line goes to the sinks that are attached (file, stderr, tests).</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<string>> Sinks = new();

    public static void AddSink(Action<string> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<string> sink) { lock (Gate) Sinks.Remove(sink); }

    public static void Info(string line)
    {
        Action<string>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var s in sinks)
        {
            try { s(line); } catch { /* a broken sink must never stop the game */ }
        }
    }
}
