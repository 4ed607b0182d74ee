using SQLite;
using Velomire.Engine;

namespace Velomire.Game;

/// <summary>
/// A screen's own database access in the host's data folder. A database that is locked, damaged or
/// gone ends only the step that met it: the failure goes to the log and the screen goes on.
/// </summary>
public static class ScreenData
{
    public static DataService Open(Component screen)
    {
        var folder = screen.Host.TryService<DataFolder>()?.Path ?? DataService.DefaultDataFolder;
        return new DataService(folder, DataService.DefaultAssetPath);
    }

    /// <summary>Opens the screen's connection, or logs why not and gives none.</summary>
    public static DataService? TryOpen(Component screen, string what)
    {
        try { return Open(screen); }
        catch (Exception e) when (IsDatabaseFault(e))
        {
            Failed(what, e);
            return null;
        }
    }

    /// <summary>Runs one database step of a screen; false when the database refused it.</summary>
    public static bool Try(string what, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e) when (IsDatabaseFault(e))
        {
            Failed(what, e);
            return false;
        }
    }

    private static bool IsDatabaseFault(Exception e) => e is SQLiteException or ProgressDatabaseException;

    private static void Failed(string what, Exception e) => Log.Info("Dovrin: " + what + " failed: " + e.Message);
}
