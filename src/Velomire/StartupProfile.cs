using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velomire.Desktop;

namespace Velomire;

/// <summary>
/// Milliseconds since the process started at each start-up stage, written to the log as one line
/// with the first frame, so a slow start can be traced to the stage that grew.
/// </summary>
public static class StartupProfile
{
    private static readonly object Gate = new();
    private static readonly List<(string Stage, double Ms)> Marks = new();
    private static double _originMs = double.NaN;
    private static long _originTicks;

    public static void Mark(string stage)
    {
        var now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            if (double.IsNaN(_originMs))
            {
                _originMs = StartupClock.SinceProcessStart().TotalMilliseconds;
                _originTicks = now;
            }
            Marks.Add((stage, _originMs + Stopwatch.GetElapsedTime(_originTicks, now).TotalMilliseconds));
        }
    }

    public static string Summary()
    {
        var sb = new StringBuilder("start-up stages (ms since the process started):");
        lock (Gate)
            foreach (var (stage, ms) in Marks) sb.Append(CultureInfo.InvariantCulture, $" {stage} {ms:F0};");
        return sb.ToString();
    }
}
