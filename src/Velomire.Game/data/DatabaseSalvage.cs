using System.Diagnostics.CodeAnalysis;
using SQLite;
using Velomire.Engine;
using Velomire.Game.Shell;

namespace Velomire.Game.Data;

/// <summary>
/// A damaged progress database is not the end of the player's game: the file is kept aside byte
/// for byte under a new name, whatever rows of the three tables can still be read go into a fresh
/// database with the catalogue seeded, and the fresh file takes the old one's place in one rename.
/// Stopped at any point, the folder holds either the damaged file (salvaged again at the next
/// start) or the fresh one.
/// </summary>
public static class DatabaseSalvage
{
    public const string KeptMarker = ".damaged-";
    private static readonly string[] SideFiles = ["-journal", "-wal", "-shm"];
    // A damaged inner page can hide a long run of row ids; past this the rest is given up.
    private const long MaxProbes = 200_000;

    public static SalvageReport Run(string folder, string? assetPath, IIntPreferences? preferences, string reason, IClock? clock = null)
    {
        var path = Path.Combine(folder, DataService.FileName);
        var kept = KeptName(folder, clock ?? SystemClock.Instance);
        var scratch = path + "." + Guid.NewGuid().ToString("N") + AtomicFile.TempSuffix;
        try
        {
            if (Directory.Exists(path))
            {
                // Nothing in a folder to read; moving it is keeping it whole.
                Directory.Move(path, kept);
                Log.Info($"Dovrin: salvage: a folder stood in place of {path}; moved it to {kept}; nothing to salvage");
                return new SalvageReport(kept, reason, 0, 0, 0);
            }
            CopyWhole(path, kept);
            foreach (var side in SideFiles)
            {
                if (!File.Exists(path + side)) continue;
                CopyWhole(path + side, kept + side);
                // A journal left beside the fresh file would be played back into it.
                File.Delete(path + side);
            }

            var (stars, powerUps, designs, readable) = Read(path);
            var adjusted = 0;
            using (var fresh = DataService.AtPath(scratch))
            {
                fresh.StartupPreferences = preferences;
                fresh.CreateTable();
                var c = fresh.Connection;
                c.RunInTransaction(() =>
                {
                    c.InsertRows(stars, runInTransaction: false);
                    foreach (var p in powerUps)
                    {
                        p.UniqueId ??= Guid.NewGuid().ToString("D");
                        c.InsertRow(p, "or ignore");
                    }
                });
                DatabaseManager.RunStartup(fresh, preferences);
                RestoreDesigns(c, designs);
                // Designs paid for whose star rows were lost would leave the player owing stars: the
                // difference is credited, once, and the player is told.
                var balance = fresh.GetTotalStars();
                if (balance < 0)
                {
                    adjusted = -balance;
                    fresh.addPlayingStar(adjusted, PlayingStarTypeEnum.REWARDS_STARS);
                    Log.Info($"Dovrin: salvage: the balance read back was {balance}; credited {adjusted} stars to bring it to 0");
                }
            }
            File.Move(scratch, path, overwrite: true);

            Log.Info($"Dovrin: salvage: {path} was damaged ({reason}); kept it as {kept}");
            Log.Info($"Dovrin: salvage: PlayingStars {stars.Count} rows{readable["PlayingStars"]}, " +
                     $"OnDemandPowerUp {powerUps.Count} rows{readable["OnDemandPowerUp"]}, " +
                     $"StoreProduct {designs.Count} rows{readable["StoreProduct"]}");
            return new SalvageReport(kept, reason, stars.Count, powerUps.Count, designs.Count) { AdjustedStars = adjusted };
        }
        catch (Exception e) when (AtomicFile.IsIoFailure(e) || e is SQLiteException)
        {
            TryDelete(scratch);
            throw new ProgressDatabaseException(path, reason + ", and it could not be salvaged (" + e.Message + ")", e);
        }
    }

    /// <summary>A name beside the database that no earlier kept file has.</summary>
    internal static string KeptName(string folder, IClock clock)
    {
        var stem = Path.Combine(folder, DataService.FileName + KeptMarker + clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture));
        var name = stem;
        for (var n = 2; File.Exists(name) || Directory.Exists(name) || SideFiles.Any(s => File.Exists(name + s)); n++) name = stem + "-" + n;
        return name;
    }

    // Through a temporary file and a rename: a copy cut short never carries the kept name.
    private static void CopyWhole(string from, string to)
    {
        var temp = Path.Combine(Path.GetDirectoryName(to)!, DataService.FileName + "." + Guid.NewGuid().ToString("N") + AtomicFile.TempSuffix);
        try
        {
            using (var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            using (var target = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                source.CopyTo(target);
                target.Flush(flushToDisk: true);
            }
            File.Move(temp, to, overwrite: false);
        }
        finally
        {
            TryDelete(temp);
        }
    }

    // ---- reading what is left ----

    private static (List<PlayingStars>, List<OnDemandPowerUp>, List<StoreProduct>, Dictionary<string, string>) Read(string path)
    {
        var notes = new Dictionary<string, string> { ["PlayingStars"] = "", ["OnDemandPowerUp"] = "", ["StoreProduct"] = "" };
        SQLiteConnection? c = null;
        try
        {
            c = new SQLiteConnection(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: false));
            // Schema entries that point past a cut-off end (the indexes) must not hide the tables.
            c.Execute("pragma writable_schema = on");
            c.ExecuteScalar<int>("select count(*) from sqlite_master");
        }
        catch (SQLiteException e)
        {
            c?.Dispose();
            // Without the first page there is no schema to go by: the tables' own pages still hold their rows.
            return FromPages(path, "the file cannot be opened: " + e.Message);
        }
        using (c)
        {
            return (Rows<PlayingStars>(c, notes), Rows<OnDemandPowerUp>(c, notes), Rows<StoreProduct>(c, notes), notes);
        }
    }

    private static (List<PlayingStars>, List<OnDemandPowerUp>, List<StoreProduct>, Dictionary<string, string>) FromPages(string path, string why)
    {
        var rows = SqlitePages.Read(File.ReadAllBytes(path)).OrderByDescending(r => r.Linked).ToList();
        var stars = new List<PlayingStars>();
        var powerUps = new List<OnDemandPowerUp>();
        var designs = new List<StoreProduct>();
        var starIds = new HashSet<long>();
        var keys = new HashSet<string>();
        foreach (var (rowId, v, _) in rows)
        {
            if (Shaped(v, "TIIITIIT") && v[7] is string starId && starIds.Add(rowId))
                stars.Add(new PlayingStars
                {
                    date = v[0] as string, isArchived = Int(v[1]), isClouldSync = Int(v[2]), isClouldUpdate = Int(v[3]),
                    lastUpdatedDate = v[4] as string, stars = Int(v[5]), starsType = Int(v[6]), uniqueId = starId,
                });
            else if (Shaped(v, "IITIITITI") && v[7] is string powerUpId && keys.Add("p" + powerUpId))
                powerUps.Add(new OnDemandPowerUp
                {
                    IsClouldSync = Int(v[0]), IsClouldUpdate = Int(v[1]), LastUpdatedDate = v[2] as string, Quantity = Int(v[3]),
                    Source = Int(v[4]), TransactionId = v[5] as string, Type = Int(v[6]), UniqueId = powerUpId, UserdStars = Int(v[8]),
                });
            else if ((Shaped(v, "TIIIITTIITII") || Shaped(v, "TIIIITTIITI")) && v[9] is string designId && keys.Add("d" + designId))
                designs.Add(new StoreProduct
                {
                    imageName = v[0] as string, isClouldSync = Int(v[1]), isClouldUpdate = Int(v[2]), isSelected = Int(v[3]),
                    isUnlocked = Int(v[4]), lastUpdatedDate = v[5] as string, productId = v[6] as string, productType = Int(v[7]),
                    startsToUnlock = Int(v[8]), uniqueId = designId, usedStars = Int(v[10]), position = v.Length > 11 ? Int(v[11]) : 0,
                });
        }
        var note = $" (read from its pages: {why})";
        Log.Info($"Dovrin: salvage: the schema cannot be read ({why}); read {rows.Count} records from the tables' pages");
        return (stars, powerUps, designs, new Dictionary<string, string> { ["PlayingStars"] = note, ["OnDemandPowerUp"] = note, ["StoreProduct"] = note });
    }

    // A record of the layout's column count whose every value is null or of the column's kind.
    private static bool Shaped(object?[] v, string kinds)
    {
        if (v.Length != kinds.Length) return false;
        for (var i = 0; i < v.Length; i++)
        {
            if (v[i] is null) continue;
            if (kinds[i] == 'I' ? v[i] is not long : v[i] is not string) return false;
        }
        return true;
    }

    private static int Int(object? v) => v is long l ? (int)Math.Clamp(l, int.MinValue, int.MaxValue) : 0;

    /// <summary>
    /// Every row that can still be read: forwards by row id until a damaged page stops the scan,
    /// backwards likewise, and one id at a time in the gap between.
    /// </summary>
    private static List<T> Rows<[DynamicallyAccessedMembers(MappedRows.Mapped)] T>(SQLiteConnection c, Dictionary<string, string> notes) where T : new()
    {
        var table = typeof(T).Name;
        var found = new SortedDictionary<long, T>();
        var lost = false;
        try
        {
            if (c.ExecuteScalar<int>("select count(*) from sqlite_master where type = 'table' and name = ?", table) == 0)
            {
                notes[table] = " (no such table)";
                return new();
            }
        }
        catch (SQLiteException e)
        {
            notes[table] = " (the table list cannot be read: " + e.Message + ")";
            return new();
        }

        var forward = Ids(c, table, "asc", ref lost);
        var backward = Ids(c, table, "desc", ref lost);
        // A scan that meets a damaged page may just stop: two whole scans read the same ids.
        lost |= !forward.SequenceEqual(Enumerable.Reverse(backward));
        var ids = new SortedSet<long>(forward.Concat(backward));
        try
        {
            if (c.ExecuteScalar<long>("select count(*) from \"" + table + "\"") != ids.Count) lost = true;
        }
        catch (SQLiteException)
        {
            lost = true;
        }
        if (lost && forward.Count > 0 && backward.Count > 0)
        {
            var from = forward[^1] + 1;
            var to = backward[^1] - 1;
            for (var id = from; id <= to && id - from < MaxProbes; id++) ids.Add(id);
        }
        foreach (var id in ids)
        {
            try
            {
                var row = c.Query<T>("select * from \"" + table + "\" where rowid = ?", id).FirstOrDefault();
                if (row is not null) found[id] = row;
            }
            catch (SQLiteException)
            {
                lost = true;
            }
        }
        if (lost) notes[table] = " (some could not be read)";
        return found.Values.ToList();
    }

    private static List<long> Ids(SQLiteConnection c, string table, string order, ref bool lost)
    {
        var ids = new List<long>();
        try
        {
            foreach (var id in c.DeferredQuery<RowId>("select rowid as \"Id\" from \"" + table + "\" order by rowid " + order)) ids.Add(id.Id);
        }
        catch (SQLiteException)
        {
            lost = true;
        }
        return ids;
    }

    private sealed class RowId
    {
        public long Id { get; set; }
    }

    // The salvaged designs keep what they say (owned, in use, stars spent); a category in which one
    // of them is in use gives up the catalogue's default choice.
    private static void RestoreDesigns(SQLiteConnection c, List<StoreProduct> designs)
    {
        var chosen = designs.Where(d => d.isSelected == 1 && d.uniqueId is not null).Select(d => d.productType).ToHashSet();
        c.RunInTransaction(() =>
        {
            foreach (var type in chosen) c.Execute("update \"StoreProduct\" set \"isSelected\" = 0 where ifnull(\"productType\", 0) = ?", type);
            foreach (var d in designs.Where(d => d.uniqueId is not null))
            {
                if (c.UpdateRow(d) == 0) c.InsertRow(d, "or ignore");
            }
            // A category whose design in use was not readable goes back to its first design.
            foreach (var type in new[] { 0, 1, 2 })
            {
                if (c.ExecuteScalar<int>("select count(*) from \"StoreProduct\" where ifnull(\"productType\", 0) = ? and \"isSelected\" = 1", type) > 0) continue;
                c.Execute("update \"StoreProduct\" set \"isSelected\" = 1, \"isUnlocked\" = 1 where rowid = (select rowid from \"StoreProduct\" where ifnull(\"productType\", 0) = ? order by \"position\", rowid limit 1)", type);
            }
        });
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (AtomicFile.IsIoFailure(e)) { }
    }
}
