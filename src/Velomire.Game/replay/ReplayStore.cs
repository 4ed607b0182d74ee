using Velomire.Engine;
using Velomire.Game.Daily;

namespace Velomire.Game.Replay;

/// <summary>
/// The replays/ folder of the data folder: each finished match is written whole or not at all
/// (a temporary file of its own, then a rename); the last 20 are kept, each mode's best, and each mode's best of the last week's daily challenges.
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";
    public const int KeepLast = 20;
    /// <summary>Days of daily challenges whose best runs are kept however many matches came after.</summary>
    public const int KeepDailyDays = 7;

    public static string FolderOf(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>As <see cref="Save"/>, unless the same replay is there already (kept, saved, and kept again by a run that stopped).</summary>
    public static string SaveOnce(string dataFolder, ReplayFile file)
    {
        var folder = FolderOf(dataFolder);
        var h = file.Header;
        if (Directory.Exists(folder))
        {
            var bytes = file.ToBytes();
            foreach (var earlier in Directory.GetFiles(folder, $"{h.StartDate:yyyyMMdd-HHmmss}-{h.Mode.ToString().ToLowerInvariant()}-{h.FinalScore}-*{ReplayFile.Extension}"))
            {
                if (File.ReadAllBytes(earlier).AsSpan().SequenceEqual(bytes)) return earlier;
            }
        }
        return Save(dataFolder, file);
    }

    public static string Save(string dataFolder, ReplayFile file)
    {
        var folder = FolderOf(dataFolder);
        Directory.CreateDirectory(folder);
        var h = file.Header;
        var name = $"{h.StartDate:yyyyMMdd-HHmmss}-{h.Mode.ToString().ToLowerInvariant()}-{h.FinalScore}-{Guid.NewGuid().ToString("N")[..6]}{ReplayFile.Extension}";
        var path = Path.Combine(folder, name);
        var temp = Path.Combine(folder, $".{name}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(file.ToBytes());
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (AtomicFile.IsIoFailure(e)) { }
            throw;
        }
        Prune(folder);
        return path;
    }

    /// <summary>The readable replays, newest first. A file that cannot be read is skipped, never deleted.</summary>
    public static List<(string Path, ReplayHeader Header)> List(string dataFolder)
    {
        var found = new List<(string, ReplayHeader)>();
        var folder = FolderOf(dataFolder);
        if (!Directory.Exists(folder)) return found;
        foreach (var path in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension))
        {
            try
            {
                var info = new FileInfo(path);
                if (info.Length > ReplayFile.MaxFileBytes) continue;
                found.Add((path, ReplayFile.Read(File.ReadAllBytes(path)).Header));
            }
            catch (ReplayFormatException) { }
            catch (Exception e) when (AtomicFile.IsIoFailure(e)) { }
        }
        found.Sort((a, b) => b.Item2.StartDate != a.Item2.StartDate
            ? b.Item2.StartDate.CompareTo(a.Item2.StartDate)
            : string.CompareOrdinal(b.Item1, a.Item1));
        return found;
    }

    /// <summary>The mode's best replay (highest score, the earlier of two equal), or null.</summary>
    public static (string Path, ReplayHeader Header)? Best(string dataFolder, ReplayMode mode) => BestOf(List(dataFolder), mode);

    /// <summary>The mode's best replay this version of the game plays back as it was played; null when there is none.</summary>
    public static (string Path, ReplayHeader Header)? BestWatchable(string dataFolder, ReplayMode mode) =>
        BestOf(List(dataFolder).Where(r => r.Header.RulesVersion == MatchRules.Version).ToList(), mode);

    private static (string Path, ReplayHeader Header)? BestOf(List<(string Path, ReplayHeader Header)> all, ReplayMode mode)
    {
        (string, ReplayHeader)? best = null;
        // Newest first, so a later equal score does not displace the earlier one.
        for (var i = all.Count - 1; i >= 0; i--)
        {
            var r = all[i];
            if (r.Header.Mode == mode && (best is null || r.Header.FinalScore > best.Value.Item2.FinalScore)) best = r;
        }
        return best;
    }

    private static void Prune(string folder)
    {
        var all = List(Path.GetDirectoryName(folder)!);
        var keep = new HashSet<string>(all.Take(KeepLast).Select(r => r.Path), StringComparer.Ordinal);
        foreach (var mode in Enum.GetValues<ReplayMode>())
            if (BestOf(all, mode) is { } best) keep.Add(best.Path);
        // And each mode's best of the recent daily challenges, which the day's ghost and board read.
        foreach (var day in all.Select(r => DailyField.DayOf(r.Header)).OfType<DateOnly>().Distinct().Order().TakeLast(KeepDailyDays))
            foreach (var mode in Enum.GetValues<ReplayMode>())
                if (BestOf(all.Where(r => DailyField.DayOf(r.Header) == day).ToList(), mode) is { } best) keep.Add(best.Path);
        foreach (var (path, _) in all)
        {
            if (keep.Contains(path)) continue;
            try { File.Delete(path); }
            catch (Exception e) when (AtomicFile.IsIoFailure(e)) { Log.Info($"old replay not removed: {e.Message}"); }
        }
    }
}
