namespace Velomire.Engine;

/// <summary>
/// A class-wide value that belongs to the host running the code: each host keeps its own, so hosts
/// on different threads never see each other's. Host-less code (a start-up routine run before any
/// scene, a test of one class) gets a table of its own flow of execution.
/// </summary>
public static class HostSlot<T> where T : class
{
    // Fixed once per type; the values live in each host's own table.
    private static readonly int Index = SlotTable.Reserve();

    public static T? Value
    {
        get => SlotTable.Current.Get(Index) as T;
        set => SlotTable.Current.Set(Index, value);
    }

    /// <summary>The value a given host holds, whichever host is running.</summary>
    public static T? Of(GameHost host) => host.Slots.Get(Index) as T;
}

/// <summary>One host's (or one host-less flow's) class-wide values.</summary>
public sealed class SlotTable
{
    private static readonly HostOrFlow<SlotTable> Tables = new(static h => h.Slots);
    private static int _count;
    private object?[] _values = new object?[32];

    internal static int Reserve() => Interlocked.Increment(ref _count) - 1;

    internal static SlotTable Current => Tables.Value;

    internal object? Get(int index)
    {
        var v = _values;
        return index < v.Length ? v[index] : null;
    }

    internal void Set(int index, object? value)
    {
        if (index >= _values.Length) Array.Resize(ref _values, Math.Max(index + 1, _values.Length * 2));
        _values[index] = value;
    }
}
