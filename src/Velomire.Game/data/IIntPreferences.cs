namespace Velomire.Game.Data;

/// <summary>The integer side of the preference store, as the start-up object needs it.</summary>
public interface IIntPreferences
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
}
