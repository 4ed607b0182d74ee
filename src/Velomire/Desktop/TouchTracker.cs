using System.Numerics;
using Velomire.Engine;

namespace Velomire.Desktop;

/// <summary>
/// Turns the device's list of current touch points into touches with phases: a new id began,
/// a known one moved or stayed, a vanished one ended.
/// </summary>
public sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> _previous = new();
    private readonly Dictionary<int, Vector2> _current = new();

    /// <summary>Adds this frame's touches (positions already in screen pixels) to <paramref name="into"/>.</summary>
    public void Update(ReadOnlySpan<(int Id, Vector2 Position)> points, List<Touch> into)
    {
        _current.Clear();
        foreach (var (id, pos) in points)
        {
            if (!_current.TryAdd(id, pos)) continue;
            TouchPhase phase;
            if (!_previous.TryGetValue(id, out var before)) phase = TouchPhase.Began;
            else phase = Vector2.DistanceSquared(before, pos) > 0.01f ? TouchPhase.Moved : TouchPhase.Stationary;
            into.Add(new Touch(id, phase, pos));
        }
        foreach (var (id, pos) in _previous)
        {
            if (!_current.ContainsKey(id)) into.Add(new Touch(id, TouchPhase.Ended, pos));
        }
        _previous.Clear();
        foreach (var (id, pos) in _current) _previous[id] = pos;
    }
}
