using System.Text.Json;
using System.Text.Json.Serialization;
using Velomire.Engine;

namespace Velomire.Game;

/// <summary>
/// Star credits and debits and power-up uses that the database refused (full disk, locked past the
/// wait), kept in order until it takes them. They are written to a small file beside the database
/// whenever that can be done, so a write still waiting when the game closes is made at the next start.
/// Replaying them can never double a row: a star row is looked up by its id, and the uses of a type
/// carry the running count they were made on.
/// </summary>
public sealed class PendingWrites
{
    public const string FileName = "pending-progress.json";

    private readonly List<Entry> _entries = new();

    public PendingWrites(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string FilePath { get; }
    public int Count => _entries.Count;

    /// <summary>Stars waiting to be written (signed).</summary>
    public int Stars => _entries.Where(e => e.Kind == StarKind).Sum(e => e.Amount);

    /// <summary>Uses of a type waiting to be written.</summary>
    public int Uses(int type) => _entries.Count(e => e.Kind == UseKind && e.Type == type);

    public void AddStars(int amount, int starType, string date) =>
        _entries.Add(new Entry { Kind = StarKind, Id = Guid.NewGuid().ToString("D"), Amount = amount, Type = starType, Date = date });

    public void AddUse(int type) => _entries.Add(new Entry { Kind = UseKind, Type = type });

    /// <summary>
    /// Writes every waiting entry in one transaction; true when none is left. Entries that a run
    /// before this one already wrote (it stopped before it could forget them) are skipped.
    /// </summary>
    public bool Apply(DataService data)
    {
        if (_entries.Count == 0) return true;
        data.Connection.RunInTransaction(() =>
        {
            // The running count each type's uses are made on, noted before the first of them is
            // written, so that a replay after a stop between the commit and the file's removal is seen.
            var noted = false;
            foreach (var e in _entries.Where(e => e.Kind == UseKind && e.Base is null))
            {
                e.Base = data.UsedCount(e.Type);
                noted = true;
            }
            if (noted) TrySave();
            var written = _entries.Where(e => e.Kind == UseKind && data.UsedCount(e.Type) != e.Base).Select(e => e.Type).ToHashSet();
            foreach (var e in _entries)
            {
                if (e.Kind == StarKind)
                {
                    if (!data.HasStarRow(e.Id!)) data.InsertStarRow(e.Amount, e.Type, e.Id!, e.Date ?? DataService.Now());
                }
                else if (!written.Contains(e.Type)) data.updateOnDemandPowerUp((OnDemandPowerUpType)e.Type);
            }
        });
        _entries.Clear();
        TryDelete();
        return true;
    }

    /// <summary>Writes the waiting entries to the file; false when the disk refused.</summary>
    public bool TrySave()
    {
        if (_entries.Count == 0) return TryDelete();
        try
        {
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(_entries, PendingWritesJson.Default.ListEntry));
            return true;
        }
        catch (Exception e) when (AtomicFile.IsIoFailure(e))
        {
            return false;
        }
    }

    private bool TryDelete()
    {
        try
        {
            if (File.Exists(FilePath)) File.Delete(FilePath);
            return true;
        }
        catch (Exception e) when (AtomicFile.IsIoFailure(e))
        {
            return false;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var read = JsonSerializer.Deserialize(File.ReadAllBytes(FilePath), PendingWritesJson.Default.ListEntry);
            if (read is not null) _entries.AddRange(read.Where(e => e.Kind is StarKind or UseKind && (e.Kind == UseKind || e.Id is not null)));
            Log.Info($"Dovrin: {_entries.Count} progress writes from an earlier run are waiting to be saved");
        }
        catch (Exception e) when (AtomicFile.IsIoFailure(e) || e is JsonException)
        {
            var aside = AtomicFile.SetAside(FilePath);
            Log.Info($"Dovrin: {FilePath} cannot be read ({e.Message}); kept it as {aside ?? "(not moved)"}");
        }
    }

    private const string StarKind = "stars";
    private const string UseKind = "use";

    public sealed class Entry
    {
        public string Kind { get; set; } = "";
        public string? Id { get; set; }
        public int Amount { get; set; }
        public int Type { get; set; }
        public string? Date { get; set; }
        /// <summary>For a use: the running count of its type before the waiting uses were written.</summary>
        public int? Base { get; set; }
    }
}

/// <summary>The waiting writes' file, written ahead by the JSON source generator (safe to trim).</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(List<PendingWrites.Entry>))]
internal sealed partial class PendingWritesJson : JsonSerializerContext;
