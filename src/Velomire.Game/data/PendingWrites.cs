using System.Text.Json;
using System.Text.Json.Serialization;
using Velomire.Engine;
using Velomire.Game.Shell;

namespace Velomire.Game.Data;

/// <summary>
/// Star credits and debits, power-up uses and wheel prizes that the database refused (full disk,
/// locked past the wait), kept in order until it takes them. Whenever they change they are written
/// to the reserve (<see cref="ProgressReserve"/>; the small file "pending-progress.json" when the
/// reserve could not be made), so a write still waiting when the game closes is made at the next
/// start. Replaying them can never double a row: a star row and a prize are looked up by their id,
/// and the uses of a type carry the running count they were made on. Entries read back are checked
/// (<see cref="KeptWriteRules"/>): one the game could not have made is set aside, never credited.
/// </summary>
public sealed class PendingWrites
{
    public const string FileName = "pending-progress.json";
    public const string RejectedSuffix = ".rejected";
    internal const string StarKind = "stars";
    internal const string UseKind = "use";
    internal const string PrizeKind = "prize";

    private readonly List<Entry> _entries = new();
    private readonly Func<bool>? _keep;

    /// <param name="keep">writes the entries to the reserve; null to write them to their own file</param>
    /// <param name="fromReserve">entries an earlier run left in the reserve</param>
    private readonly IClock _clock;

    public PendingWrites(string folder, Func<bool>? keep = null, IEnumerable<Entry>? fromReserve = null, IClock? clock = null)
    {
        _clock = clock ?? SystemClock.Instance;
        FilePath = Path.Combine(folder, FileName);
        _keep = keep;
        Load(fromReserve ?? []);
    }

    public string FilePath { get; }
    public int Count => _entries.Count;
    internal IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Stars waiting to be written (signed).</summary>
    public int Stars => (int)Math.Clamp(_entries.Where(e => e.Kind == StarKind).Sum(e => (long)e.Amount), int.MinValue, int.MaxValue);

    /// <summary>Stock of a type waiting to be written: prizes less uses.</summary>
    public int Stock(int type) =>
        _entries.Where(e => e.Type == type).Sum(e => e.Kind == PrizeKind ? e.Amount : e.Kind == UseKind ? -1 : 0);

    public void AddStars(int amount, int starType, string date) =>
        _entries.Add(new Entry { Kind = StarKind, Id = NewId(), Amount = amount, Type = starType, Date = date });

    public void AddUse(int type) => _entries.Add(new Entry { Kind = UseKind, Id = NewId(), Type = type });

    public void AddPrize(int type, int amount, string date) =>
        _entries.Add(new Entry { Kind = PrizeKind, Id = NewId(), Amount = amount, Type = type, Date = date });

    /// <summary>Takes back the entry just added, before it was written anywhere.</summary>
    internal void DropLast() => _entries.RemoveAt(_entries.Count - 1);

    private static string NewId() => Guid.NewGuid().ToString("D");

    /// <summary>
    /// Writes every waiting entry in one transaction, with <paramref name="more"/> (a purchase that
    /// must see them first) in the same one; true when none is left. Entries that a run before this
    /// one already wrote (it stopped before it could forget them) are skipped.
    /// </summary>
    public bool Apply(DataService data, Action? more = null)
    {
        if (_entries.Count == 0 && more is null) return true;
        data.InTransaction(() =>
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
                switch (e.Kind)
                {
                    case StarKind:
                        if (!data.HasStarRow(e.Id!)) data.InsertStarRow(e.Amount, e.Type, e.Id!, e.Date ?? data.Stamp());
                        break;
                    case PrizeKind:
                        // The prize's id is its transaction id: on record once.
                        data.addOnDemandPowerUp(OnDemandSource.spinner, (OnDemandPowerUpType)e.Type, e.Amount, 0, e.Id);
                        break;
                    default:
                        if (!written.Contains(e.Type)) data.updateOnDemandPowerUp((OnDemandPowerUpType)e.Type);
                        break;
                }
            }
            more?.Invoke();
        });
        var had = _entries.Count > 0;
        _entries.Clear();
        if (had) TrySave();
        return true;
    }

    /// <summary>Writes the waiting entries where they are kept; false when the disk refused.</summary>
    public bool TrySave() => _keep?.Invoke() ?? SaveOwnFile();

    /// <summary>The entries in their own file ("pending-progress.json"), or the file removed when none wait.</summary>
    internal bool SaveOwnFile()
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

    /// <summary>Removes the file of an earlier build or a run without a reserve, once its entries are kept elsewhere.</summary>
    internal bool TryDelete()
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

    private void Load(IEnumerable<Entry> fromReserve)
    {
        var now = _clock.Now;
        var rejected = new List<Entry>();
        void Take(IEnumerable<Entry> read, string where)
        {
            foreach (var e in read)
            {
                if (KeptWriteRules.Problem(e, now) is { } problem)
                {
                    Log.Info($"Dovrin: a kept write in {where} is set aside, not credited: {problem}");
                    rejected.Add(e);
                }
                // The same entry in both places (a stop between writing one and removing the other) counts once.
                else if (e.Id is null || _entries.All(x => x.Id != e.Id)) _entries.Add(e);
            }
        }
        Take(fromReserve, "the reserve");
        if (File.Exists(FilePath))
        {
            try
            {
                var read = JsonSerializer.Deserialize(File.ReadAllBytes(FilePath), PendingWritesJson.Default.ListEntry) ?? [];
                var before = rejected.Count;
                Take(read.Select(e => (Entry?)e ?? new Entry { Kind = "(empty)" }), FilePath);
                // The file as it was stays beside for whoever wants to look; its good entries go on.
                if (rejected.Count > before)
                    Log.Info($"Dovrin: {FilePath} held entries the game could not have made; kept it as {AtomicFile.CopyAside(FilePath, RejectedSuffix) ?? "(not copied)"}");
            }
            catch (Exception e) when (AtomicFile.IsIoFailure(e) || e is JsonException)
            {
                var aside = AtomicFile.SetAside(FilePath);
                Log.Info($"Dovrin: {FilePath} cannot be read ({e.Message}); kept it as {aside ?? "(not moved)"}");
            }
        }
        Rejected = rejected;
        if (_entries.Count > 0) Log.Info($"Dovrin: {_entries.Count} progress writes from an earlier run are waiting to be saved");
    }

    /// <summary>Entries read back that the game could not have made; kept aside by the reserve.</summary>
    internal IReadOnlyList<Entry> Rejected { get; private set; } = [];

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
