using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velomire.Desktop;

namespace Velomire;

/// <summary>
/// Milliseconds since the process started at each start-up stage, logged as one line with the first
/// frame, so a slow start can be traced to the stage that grew. A mark only reads the stopwatch; the
/// process's start time is looked up once, when the line is written. Marks may come from the set-up
/// thread and the window's.
/// </summary>
public sealed class StartupMarks
{
    private readonly List<(string Stage, long Ticks)> _marks = new();

    public void Mark(string stage)
    {
        var now = Stopwatch.GetTimestamp();
        lock (_marks) _marks.Add((stage, now));
    }

    public string Summary()
    {
        var now = Stopwatch.GetTimestamp();
        var sinceStart = StartupClock.SinceProcessStart().TotalMilliseconds;
        var sb = new StringBuilder("start-up stages (ms since the process started):");
        lock (_marks)
            foreach (var (stage, ticks) in _marks)
                sb.Append(CultureInfo.InvariantCulture, $" {stage} {sinceStart - Stopwatch.GetElapsedTime(ticks, now).TotalMilliseconds:F0};");
        return sb.ToString();
    }
}
