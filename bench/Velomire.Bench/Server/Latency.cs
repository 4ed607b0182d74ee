namespace Velomire.Bench;

/// <summary>Percentiles of a set of timings in milliseconds.</summary>
public static class Latency
{
    public static double Percentile(IReadOnlyList<double> ms, double p)
    {
        if (ms.Count == 0) return double.NaN;
        var sorted = ms.Order().ToArray();
        var at = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(at, 0, sorted.Length - 1)];
    }
}
