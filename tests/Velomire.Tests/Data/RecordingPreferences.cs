using Velomire.Game;

namespace Velomire.Tests.Data;

/// <summary>An in-memory preference store that remembers what was written.</summary>
public sealed class RecordingPreferences : IIntPreferences
{
    public Dictionary<string, int> Values { get; } = new();
    public int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => Values[key] = value;
}
