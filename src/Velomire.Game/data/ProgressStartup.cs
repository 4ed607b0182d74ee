using SQLite;
using Velomire.Engine;
using Velomire.Game.Shell;

namespace Velomire.Game.Data;

/// <summary>
/// Opens the player's progress at the start of a run, before any screen reads it: the game's own
/// leftover temporary files go, a damaged database is salvaged, tables are created or widened and
/// seeded, writes kept by an earlier run are made, and the balance goes to the log.
/// A database that cannot be used for another reason (read-only, full disk, locked) stops the start.
/// </summary>
public static class ProgressStartup
{
    /// <param name="reserve">false for a scratch folder (a replay's check): no reserve is made there</param>
    /// <param name="clock">the host's clock (dates of rows and of a salvaged file's name)</param>
    public static ProgressData Open(string folder, string? assetPath, IIntPreferences? preferences, bool reserve = true, IClock? clock = null)
    {
        clock ??= SystemClock.Instance;
        LeftoverFiles.Remove(folder);
        SalvageReport? salvage = null;
        DataService data;
        try
        {
            data = OpenChecked(folder, assetPath, preferences, clock);
        }
        catch (ProgressDatabaseException e) when (e.Damaged)
        {
            salvage = DatabaseSalvage.Run(folder, assetPath, preferences, e.Reason, clock);
            data = OpenChecked(folder, assetPath, preferences, clock);
        }
        var progress = new ProgressData(folder, assetPath, preferences, data, reserve, clock) { Salvage = salvage };
        progress.RetryPending();
        Log.Info($"balance {progress.TotalStars("start-up balance")?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "unknown"} stars");
        return progress;
    }

    private static DataService OpenChecked(string folder, string? assetPath, IIntPreferences? preferences, IClock clock)
    {
        var data = new DataService(folder, assetPath) { StartupPreferences = preferences, Clock = clock };
        try
        {
            // Broken pages are found now, not in the middle of a match.
            string check;
            try { check = data.Connection.ExecuteScalar<string>("pragma quick_check"); }
            catch (SQLiteException e)
            {
                throw new ProgressDatabaseException(data.DatabasePath, e.Message, e) { Damaged = ProgressDatabaseException.IsDamage(e) };
            }
            if (check != "ok")
            {
                // The check's first finding is enough for the log and the player.
                var first = check.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                    .FirstOrDefault(l => !l.StartsWith("***", StringComparison.Ordinal)) ?? check;
                throw new ProgressDatabaseException(data.DatabasePath, "the file is damaged: " + first) { Damaged = true };
            }
            DatabaseManager.RunStartup(data, preferences);
            return data;
        }
        catch
        {
            data.Dispose();
            throw;
        }
    }
}
