/*
 * Checks that FileLogSink appends across runs and sets a full log aside under its name with .1
 * added, both at start and in mid-session. Each test works in its own temporary folder, made by
 * the constructor and deleted by Dispose.
 */
using Velomire;

namespace Velomire.Tests.Desktop;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velomire-log-" + Guid.NewGuid().ToString("N"));

    public FileLogSinkTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Lines_are_appended_across_runs()
    {
        using (var a = new FileLogSink(_dir)) a.Write("first run");
        using (var b = new FileLogSink(_dir)) b.Write("second run");
        var lines = File.ReadAllLines(Path.Combine(_dir, "velomire.log"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" first run", lines[0]);
        Assert.EndsWith(" second run", lines[1]);
    }

    [Fact]
    public void A_large_log_is_set_aside_at_start()
    {
        var path = Path.Combine(_dir, "velomire.log");
        File.WriteAllText(path, new string('x', 1024 * 1024 + 10));
        using (var sink = new FileLogSink(_dir)) sink.Write("fresh");
        Assert.True(new FileInfo(path + ".1").Length > 1024 * 1024);
        Assert.Single(File.ReadAllLines(path));
    }

    [Fact]
    public void A_long_session_rolls_the_log_over_and_keeps_it_bounded()
    {
        var line = new string('x', 90);
        using (var sink = new FileLogSink(_dir, rollBytes: 4096))
        {
            for (var i = 0; i < 500; i++) sink.Write($"{i:000} {line}");
        }
        var current = Path.Combine(_dir, FileLogSink.FileName);
        var previous = current + ".1";
        // The 200 bytes allow for a line that crosses the limit. 500 lines of over 94 bytes make
        // more than 47000, so the log rolls many times.
        Assert.True(new FileInfo(current).Length <= 4096 + 200);
        Assert.True(new FileInfo(previous).Length <= 4096 + 200);
        // The newest line is in the current file, right after the last one of the rolled file.
        var lastNow = File.ReadAllLines(current)[^1];
        Assert.Contains("499 ", lastNow);
        // Two space-separated fields come before the text, so index 2 is the line number. The
        // rolled file must end one number before the current file begins, or a line was lost.
        var lastBefore = int.Parse(File.ReadAllLines(previous)[^1].Split(' ')[2]);
        Assert.Equal(int.Parse(File.ReadAllLines(current)[0].Split(' ')[2]) - 1, lastBefore);
    }
}
