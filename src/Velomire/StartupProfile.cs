using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velomire.Desktop;

namespace Velomire;

/// <summary>
/// Milliseconds since the process started at each start-up stage, written to the log as one line
/// with the first frame, so a slow start can be traced to the stage that grew. A mark only reads
/// the stopwatch; the process's start time is looked up once, when the line is written.
/// </summary>
public static class StartupProfile
{
    private static readonly object Gate = new();
    private static readonly List<(string Stage, long Ticks)> Marks = new();

    public static void Mark(string stage)
    {
        var now = Stopwatch.GetTimestamp();
        lock (Gate) Marks.Add((stage, now));
    }

    public static string Summary()
    {
        var now = Stopwatch.GetTimestamp();
        var sinceStart = StartupClock.SinceProcessStart().TotalMilliseconds;
        var sb = new StringBuilder("start-up stages (ms since the process started):");
        lock (Gate)
            foreach (var (stage, ticks) in Marks)
                sb.Append(CultureInfo.InvariantCulture, $" {stage} {sinceStart - Stopwatch.GetElapsedTime(ticks, now).TotalMilliseconds:F0};");
        return sb.ToString();
    }
}
