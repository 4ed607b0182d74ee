namespace Velomire.Engine;

/// <summary>
/// The one logger. A line goes to the log book of the host running the code, and to the sinks that
/// host-less code attached in the same flow of execution (a test's, a tool's); never to another host's.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogBook?> Ambient = new();

    /// <summary>Attaches to the running host's book, or to this flow's own when no host runs.</summary>
    public static void AddSink(Action<string> sink)
    {
        if (GameHost.Current is { } host) { host.LogBook.AddSink(sink); return; }
        var book = Ambient.Value;
        if (book is null) Ambient.Value = book = new LogBook();
        book.AddSink(sink);
    }

    public static void RemoveSink(Action<string> sink)
    {
        GameHost.Current?.LogBook.RemoveSink(sink);
        Ambient.Value?.RemoveSink(sink);
    }

    public static void Info(string line)
    {
        var hostBook = GameHost.Current?.LogBook;
        hostBook?.Write(line);
        if (Ambient.Value is { } own && !ReferenceEquals(own, hostBook)) own.Write(line);
    }
}
