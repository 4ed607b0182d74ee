/*
 * Detects memory growth between matches by comparing the latest sample with a baseline. Sample
 * must run before SetBaseline, which copies the last sample, and again before each Check, which
 * measures nothing itself.
 */
using System.Diagnostics;

namespace Velomire.Bench.Soak;

/// <summary>Managed heap (after full collections) and working set, compared with their size at a baseline match.</summary>
public sealed class MemoryWatch
{
    public const double AllowedGrowth = 0.10;

    public long? BaseHeap { get; private set; }
    public long? BaseWorkingSet { get; private set; }
    public long LastHeap { get; private set; }
    public long LastWorkingSet { get; private set; }
    public double MaxHeapGrowth { get; private set; }
    public double MaxWorkingSetGrowth { get; private set; }

    public void Sample()
    {
        // Objects with finalizers survive the first collection; once the finalizers have run, the
        // second can free them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        LastHeap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        LastWorkingSet = self.WorkingSet64;
    }

    public void SetBaseline()
    {
        BaseHeap = LastHeap;
        BaseWorkingSet = LastWorkingSet;
    }

    /// <summary>Null when within bounds (or before the baseline), else what grew.</summary>
    public string? Check()
    {
        if (BaseHeap is not { } heap || BaseWorkingSet is not { } ws) return null;
        var heapGrowth = (double)(LastHeap - heap) / heap;
        var wsGrowth = (double)(LastWorkingSet - ws) / ws;
        // Both maxima are updated before either limit is tested, so they also record growth that
        // is reported. Shrinking gives a negative growth and leaves them unchanged.
        MaxHeapGrowth = Math.Max(MaxHeapGrowth, heapGrowth);
        MaxWorkingSetGrowth = Math.Max(MaxWorkingSetGrowth, wsGrowth);
        // Exactly 10% still passes: from 50 MB, 55 MB is accepted and 56 MB reported. Heap growth
        // hides a working-set message.
        if (heapGrowth > AllowedGrowth) return $"managed heap grew {heapGrowth:P1} ({Mb(heap)} -> {Mb(LastHeap)})";
        if (wsGrowth > AllowedGrowth) return $"working set grew {wsGrowth:P1} ({Mb(ws)} -> {Mb(LastWorkingSet)})";
        return null;
    }

    public static string Mb(long bytes) => $"{bytes / (1024.0 * 1024.0):F1} MB";
}
