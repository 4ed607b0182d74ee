namespace Velomire.Game.Platform;

/// <summary>The application's state as the advertising service reports it.</summary>
public enum AppState
{
    Background,
    Foreground,
}
