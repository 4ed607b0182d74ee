using Velomire.Engine;

namespace Velomire.Game;

/// <summary>Opens a screen's own database access in the host's data folder.</summary>
public static class ScreenData
{
    public static DataService Open(Component screen)
    {
        var folder = screen.Host.TryService<DataFolder>()?.Path ?? DataService.DefaultDataFolder;
        return new DataService(folder, DataService.DefaultAssetPath);
    }
}
