using Velomire.Engine;
using Velomire.Game.Platform;

namespace Velomire.Game.Data;

/// <summary>
/// Temporary files the game writes beside its own files and renames into place; one left behind
/// means a run was stopped mid-write. Removed at start, while this run holds the folder alone.
/// </summary>
public static class LeftoverFiles
{
    private static readonly string[] Owners = [DataService.FileName, PreferenceStore.FileName, LocalLeaderboards.FileName, PendingWrites.FileName, ProgressReserve.FileName];

    public static int Remove(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        var removed = 0;
        foreach (var owner in Owners)
        {
            string[] found;
            // A temporary database may have left its journal beside it too.
            try
            {
                found = Directory.GetFiles(folder, owner + ".*" + AtomicFile.TempSuffix + "*")
                    .Where(f => f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal)
                                || new[] { "-journal", "-wal", "-shm" }.Any(s => f.EndsWith(AtomicFile.TempSuffix + s, StringComparison.Ordinal)))
                    .ToArray();
            }
            catch (Exception e) when (AtomicFile.IsIoFailure(e)) { continue; }
            foreach (var file in found.Append(Path.Combine(folder, owner + AtomicFile.TempSuffix)))
            {
                try
                {
                    if (!File.Exists(file)) continue;
                    File.Delete(file);
                    removed++;
                    Log.Info("Dovrin: removed the leftover " + file);
                }
                catch (Exception e) when (AtomicFile.IsIoFailure(e)) { }
            }
        }
        return removed;
    }
}
