/*
 * Times an action with its preparation kept off the clock, and sorts the samples so that a few
 * slow runs hardly move the result.
 */
using System.Diagnostics;

namespace Velomire.Bench;

/// <summary>Stopwatch harness: warm-up runs, then the median of many timed runs, in milliseconds.</summary>
public static class Timing
{
    public static double MedianMs(Action run, int warmup, int runs, Action? before = null)
    {
        for (var i = 0; i < warmup; i++) { before?.Invoke(); run(); }
        var samples = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            before?.Invoke();
            var start = Stopwatch.GetTimestamp();
            run();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(samples);
        // With 5 runs this is sorted[2], with 4 the mean of sorted[1] and sorted[2].
        return runs % 2 == 1 ? samples[runs / 2] : (samples[runs / 2 - 1] + samples[runs / 2]) / 2;
    }
}
