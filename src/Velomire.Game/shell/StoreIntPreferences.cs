using Velomire.Engine;
using Velomire.Game.Data;

namespace Velomire.Game.Shell;

/// <summary>The preference store seen through the integer interface the database start-up uses.</summary>
public sealed class StoreIntPreferences(PreferenceStore store) : IIntPreferences
{
    public int GetInt(string key, int defaultValue) => store.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => store.SetInt(key, value);
}
