using SQLite;
using Velomire.Engine;
using Velomire.Game.Platform.Online;
using Velomire.Game.Replay;
using Velomire.Game.Shell;

namespace Velomire.Game.Data;

/// <summary>
/// The host's one way into the player's progress: it holds the open database and hands it to every
/// screen, and it is the one place that decides what a fault means. A read that fails is logged and
/// the screen shows what it has; a star credit or debit, a power-up use, a wheel prize, the scores
/// and wheel counters "prefs.json" refused, and a replay or outbox entry the disk refused are kept
/// in the reserve (<see cref="ProgressReserve"/>), retried, never lost and never written twice, and
/// the player is told once that progress could not be saved yet.
/// </summary>
public sealed partial class ProgressData : IDisposable
{
    public const string NotSavedNotice = "Progress could not be saved yet.\nIt is kept and saved as soon as possible.";
    public const string SavedNotice = "Your progress is saved.";
    private const float RetrySeconds = 2f;

    /// <summary>
    /// The preferences that matter most of those kept in the reserve while "prefs.json" refuses a
    /// write (every changed one is kept): always copied, and never read back below zero.
    /// </summary>
    public static readonly string[] ReservedPreferences =
        [Utility.ScoreKey, Utility.BestScoreKey, Utility.DailySpinCount, Utility.SpinStarDate, Utility.MagicBoxTimerStarDate];

    private readonly string? _assetPath;
    private readonly IIntPreferences? _preferences;
    private readonly ProgressReserve _reserve;
    private readonly PendingWrites _pending;
    private readonly Dictionary<string, int> _keptNumbers = new();
    private readonly Dictionary<string, string> _keptTexts = new();
    private readonly List<ProgressReserve.KeptFile> _keptFiles = new();
    private PreferenceStore? _prefsSeen;
    private GameHost? _host;
    private DataService? _data;
    private string? _lastOpenFailure;
    private string? _notice;
    private bool _toldNotSaved;
    private float _sinceRetry;
    private bool _disposed;
    private bool _reserveHolds;
    private bool _reserveFailed;
    private int _filesNotInReserve;
    private string? _fileFailure;

    /// <summary>The host's clock, for the dates of the rows and kept writes.</summary>
    public IClock Clock { get; }

    /// <param name="reserve">false for a run in a scratch folder that keeps nothing (no reserve is made)</param>
    public ProgressData(string folder, string? assetPath, IIntPreferences? preferences = null, DataService? opened = null, bool reserve = true,
        IClock? clock = null)
    {
        Clock = clock ?? opened?.Clock ?? SystemClock.Instance;
        Folder = folder;
        DatabasePath = Path.Combine(folder, DataService.FileName);
        _assetPath = assetPath;
        _preferences = preferences;
        _data = opened;
        _reserve = reserve ? ProgressReserve.Open(folder) : ProgressReserve.None(folder);
        var left = _reserve.Read();
        _reserveHolds = !left.IsEmpty;
        _pending = new PendingWrites(folder, _reserve.Available ? SaveReserve : null, left.Entries, Clock);
        _reserve.SetAside(_pending.Rejected);
        foreach (var (k, v) in left.Numbers.Where(p => !ReservedPreferences.Contains(p.Key) || p.Value >= 0)) _keptNumbers[k] = v;
        foreach (var (k, v) in left.Texts) _keptTexts[k] = v;
        _keptFiles.AddRange(left.Files.Where(f => f.Kind is ProgressReserve.KeptFile.Replay or ProgressReserve.KeptFile.Outbox && f.Bytes is { Length: > 0 }));
        // Entries of the reserve's own file of an earlier build go into the reserve, then the file goes.
        if (_reserve.Available && File.Exists(_pending.FilePath) && SaveReserve()) _pending.TryDelete();
    }

    /// <summary>The host's progress data, made from its data folder the first time it is asked for.</summary>
    public static ProgressData For(GameHost host)
    {
        if (host.TryService<ProgressData>() is { } progress) return progress;
        progress = new ProgressData(host.Service<DataFolder>().Path, DataService.DefaultAssetPath, host.TryService<IIntPreferences>(), clock: HostClock.Of(host));
        progress.Attach(host);
        return progress;
    }

    /// <summary>
    /// Hangs this on the host: preferences an earlier run kept in the reserve go back into the
    /// store, and kept writes are retried at every scene and every few seconds.
    /// </summary>
    public void Attach(GameHost host)
    {
        _host = host;
        host.AddService(this);
        RestorePreferences();
        host.SceneLoaded += _ => RetryPending();
        host.Updating += () =>
        {
            KeepPreferences();
            if (!HasUnsaved) return;
            _sinceRetry += host.Time.unscaledDeltaTime;
            if (_sinceRetry < RetrySeconds) return;
            _sinceRetry = 0;
            RetryPending();
        };
    }

    // The host's preference store, once it has one.
    private PreferenceStore? _prefs => _prefsSeen ??= _host?.TryService<PreferenceStore>();

    public string Folder { get; }
    public string DatabasePath { get; }
    public string ReservePath => _reserve.FilePath;

    /// <summary>What happened to a damaged database at this start, for the home screen to tell once.</summary>
    public SalvageReport? Salvage { get; set; }

    /// <summary>The salvage report, given once.</summary>
    public SalvageReport? TakeSalvage()
    {
        var s = Salvage;
        Salvage = null;
        return s;
    }

    /// <summary>Writes kept because the database refused them.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>True while anything is not yet in its real home (kept in the reserve or in memory).</summary>
    public bool HasUnsaved => _pending.Count > 0 || _keptFiles.Count > 0 || _keptNumbers.Count > 0 || _keptTexts.Count > 0 || _prefs?.HasUnsaved == true;

    /// <summary>The open database, opened on first use; null while it cannot be opened (see <see cref="Unavailable"/>).</summary>
    public DataService? Data
    {
        get
        {
            if (_data is not null || _disposed) return _data;
            try
            {
                _data = new DataService(Folder, _assetPath) { StartupPreferences = _preferences, Clock = Clock };
                _lastOpenFailure = null;
            }
            catch (Exception e) when (IsFault(e))
            {
                if (_lastOpenFailure != e.Message) Log.Info("Dovrin: the progress database cannot be opened: " + e.Message);
                _lastOpenFailure = e.Message;
            }
            return _data;
        }
    }

    /// <summary>Why the database cannot be used right now, in words for the player; null when it can.</summary>
    public string? Unavailable => Data is null ? _lastOpenFailure ?? "the database cannot be opened" : null;

    /// <summary>Why the last step refused by the database failed.</summary>
    public string? LastFailure { get; private set; }

    /// <summary>Runs one step on the database; false (and logged) when the database refused it.</summary>
    public bool Try(string what, Action<DataService> step)
    {
        if (Data is not { } data)
        {
            LastFailure = Unavailable;
            Log.Info("Dovrin: " + what + " failed: " + LastFailure);
            return false;
        }
        if (_pending.Count > 0) RetryPending();
        try
        {
            step(data);
            return true;
        }
        catch (Exception e) when (IsFault(e))
        {
            LastFailure = e.Message;
            Log.Info("Dovrin: " + what + " failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The balance with the stars still waiting to be written. While the database cannot be read it
    /// is the balance read last; null if none was.
    /// </summary>
    public int? TotalStars(string what)
    {
        var total = 0;
        if (Try(what, d => total = d.GetTotalStars())) _lastStars = total;
        else if (_lastStars is { } last) total = last;
        else return null;
        return (int)Math.Clamp((long)total + _pending.Stars, int.MinValue, int.MaxValue);
    }

    private int? _lastStars;

    /// <summary>
    /// The stock of a power-up with the prizes and uses still waiting to be written. While the
    /// database cannot be read it is the stock read last (the count on the player's button); null if none was.
    /// </summary>
    public int? PowerUpQuantity(string what, OnDemandPowerUpType type)
    {
        var stock = 0;
        var stored = StoredNumbers.PowerUp(type);
        if (Try(what, d => stock = d.GetPowerUpQuantity(type))) _lastStock[stored] = stock;
        else if (!_lastStock.TryGetValue(stored, out stock)) return null;
        return stock + _pending.Stock(stored);
    }

    private readonly Dictionary<int, int> _lastStock = new();

    /// <summary>A star credit (or a debit, negative) that must not be lost: written now, or kept and written later.</summary>
    public void AddStars(string what, int stars, PlayingStarTypeEnum type)
    {
        _pending.AddStars(stars, StoredNumbers.Star(type), DataService.DateText(Clock.Now));
        Write(what);
    }

    /// <summary>Records one use of a power-up; false when none is in stock (or the stock cannot be read).</summary>
    public bool UsePowerUp(string what, OnDemandPowerUpType type)
    {
        if (PowerUpQuantity(what, type) is not > 0) return false;
        _pending.AddUse(StoredNumbers.PowerUp(type));
        Write(what);
        return true;
    }

    /// <summary>
    /// A wheel prize (stars, or a power-up with <paramref name="powerUp"/>) and the spin it used,
    /// made together: <paramref name="countSpin"/> changes the wheel's counters, and the prize and
    /// the counters go to the reserve in one write before either goes to its home. Without a
    /// reserve the counters are written first, so a stop between the two costs a prize, never
    /// gives a spin more. False (nothing changed) when neither could be written.
    /// </summary>
    public bool AwardSpin(string what, int amount, OnDemandPowerUpType? powerUp, Action countSpin)
    {
        if (_prefs is not { } prefs) return false;
        var earlier = prefs.ValuesOf(ReservedPreferences);
        prefs.Change(countSpin, write: false);
        if (powerUp is { } type) _pending.AddPrize(StoredNumbers.PowerUp(type), amount, DataService.DateText(Clock.Now));
        else _pending.AddStars(amount, StoredNumbers.Star(PlayingStarTypeEnum.SPIN_STARS), DataService.DateText(Clock.Now));
        CopyPreferences();
        if (!SaveReserve() && !prefs.SaveAgain())
        {
            Log.Info("Dovrin: " + what + ": neither the reserve nor the preferences take the spin; the prize is not given");
            _pending.DropLast();
            prefs.Change(() => { foreach (var (k, v) in earlier) Restore(prefs, k, v); }, write: false);
            _keptNumbers.Clear();
            _keptTexts.Clear();
            return false;
        }
        Write(what);
        prefs.SaveAgain();
        KeepPreferences();
        return true;
    }

    /// <summary>A replay or outbox entry the disk refused: kept with the rest and written as soon as it can be.</summary>
    public void KeepFile(string kind, byte[] bytes, string why)
    {
        _fileFailure = why;
        _keptFiles.Add(new ProgressReserve.KeptFile(kind, bytes));
        Log.Info($"Dovrin: {(kind == ProgressReserve.KeptFile.Replay ? "the replay" : "the outbox entry")} cannot be written ({why}); kept to be saved later");
        SaveReserve();
        TellNotSaved();
    }

    /// <summary>Writes what is kept; true when nothing is left waiting.</summary>
    public bool RetryPending()
    {
        if (!HasUnsaved) return true;
        var had = _pending.Count > 0;
        if (_pending.Count > 0 && Data is { } data)
        {
            try
            {
                _pending.Apply(data);
            }
            catch (Exception e) when (IsFault(e))
            {
                LastFailure = e.Message;
            }
        }
        if (_prefs?.HasUnsaved == true) _prefs.SaveAgain();
        KeepPreferences();
        LandFiles();
        if (HasUnsaved) return false;
        if (had || _toldNotSaved) Log.Info("Dovrin: the progress kept earlier is saved now");
        if (_toldNotSaved) _notice = SavedNotice;
        _toldNotSaved = false;
        return true;
    }

    /// <summary>A notice for the player, given once; null when there is none.</summary>
    public string? TakeNotice()
    {
        var n = _notice;
        _notice = null;
        return n;
    }

    private void Write(string what)
    {
        if (Data is { } data)
        {
            try
            {
                _pending.Apply(data);
                return;
            }
            catch (Exception e) when (IsFault(e))
            {
                LastFailure = e.Message;
                Log.Info("Dovrin: " + what + " failed: " + e.Message + "; kept to be saved later");
            }
        }
        else Log.Info("Dovrin: " + what + " failed: " + Unavailable + "; kept to be saved later");
        if (!_pending.TrySave()) Log.Info("Dovrin: the kept progress cannot be written to " + (_reserve.Available ? _reserve.FilePath : _pending.FilePath) + " either; it stays in memory");
        TellNotSaved();
    }

    private void TellNotSaved()
    {
        if (_toldNotSaved) return;
        _toldNotSaved = true;
        _notice = NotSavedNotice;
    }

    // ---- the reserve ----

    // Everything on its way, in one write; false when it could not go to the reserve.
    private bool SaveReserve()
    {
        var contents = new ProgressReserve.Contents
        {
            Entries = _pending.Entries.ToList(),
            Numbers = new(_keptNumbers),
            Texts = new(_keptTexts),
            Files = _keptFiles.ToList(),
        };
        if (!_reserve.Available)
        {
            _reserveFailed = true;
            return _pending.SaveOwnFile();
        }
        if (contents.IsEmpty && !_reserveHolds) return true;
        var ok = _reserve.Write(contents, out var dropped);
        _reserveFailed = !ok;
        _filesNotInReserve = ok ? dropped : _keptFiles.Count;
        if (ok) _reserveHolds = !contents.IsEmpty;
        return ok;
    }

    // The preferences "prefs.json" refused go to the reserve; once it takes them again they leave it.
    private void KeepPreferences()
    {
        if (_prefs is not { } prefs) return;
        if (!prefs.HasUnsaved)
        {
            if (_keptNumbers.Count + _keptTexts.Count == 0) return;
            _keptNumbers.Clear();
            _keptTexts.Clear();
            SaveReserve();
            return;
        }
        if (CopyPreferences()) SaveReserve();
    }

    // True when the copy changed.
    private bool CopyPreferences()
    {
        if (_prefs is null) return false;
        var changed = false;
        foreach (var (k, v) in _prefs.ValuesOf(_prefs.UnsavedKeys.Union(ReservedPreferences)))
        {
            if (v is int i && (!_keptNumbers.TryGetValue(k, out var was) || was != i)) { _keptNumbers[k] = i; changed = true; }
            else if (v is string s && (!_keptTexts.TryGetValue(k, out var text) || text != s)) { _keptTexts[k] = s; changed = true; }
        }
        return changed;
    }

    // What an earlier run kept goes back into the store. The reserve holds only changes that had not
    // reached "prefs.json" (or had just reached it), so its values are the newer ones.
    private void RestorePreferences()
    {
        if (_prefs is not { } prefs || _keptNumbers.Count + _keptTexts.Count == 0) return;
        prefs.Change(() =>
        {
            foreach (var (k, v) in _keptNumbers) prefs.SetInt(k, v);
            foreach (var (k, v) in _keptTexts) prefs.SetString(k, v);
        });
        Log.Info($"Dovrin: {_keptNumbers.Count + _keptTexts.Count} preferences kept in the reserve by an earlier run are back");
        KeepPreferences();
    }

    private static void Restore(PreferenceStore prefs, string key, object value)
    {
        if (value is int i) prefs.SetInt(key, i);
        else if (value is string s) prefs.SetString(key, s);
    }

    // ---- files ----

    private void LandFiles()
    {
        if (_keptFiles.Count == 0) return;
        var landed = 0;
        foreach (var file in _keptFiles.ToList())
        {
            if (!Land(file)) break;
            _keptFiles.Remove(file);
            landed++;
        }
        if (landed > 0) SaveReserve();
    }

    private bool Land(ProgressReserve.KeptFile file)
    {
        try
        {
            if (file.Kind == ProgressReserve.KeptFile.Outbox)
            {
                var scores = _host?.TryService<OnlineScores>();
                var outbox = scores?.Outbox ?? new ReplayOutbox(Folder);
                if (!outbox.Add(file.Bytes)) return false;
                _ = scores?.Send();
                return true;
            }
            var replay = ReplayFile.Read(file.Bytes);
            var path = ReplayStore.SaveOnce(Folder, replay);
            _host?.AddService(new LastReplay(path, replay.Header));
            Log.Info($"replay saved: {Path.GetFileName(path)}");
            return true;
        }
        catch (ReplayFormatException e)
        {
            Log.Info($"Dovrin: a kept replay cannot be read ({e.Message}); dropped");
            return true;
        }
        catch (Exception e) when (AtomicFile.IsIoFailure(e))
        {
            _fileFailure = e.Message;
            return false;
        }
    }

    internal static bool IsFault(Exception e) => e is SQLiteException or ProgressDatabaseException;

    /// <summary>Closes the database; what is still waiting is kept in the reserve one last time.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        RetryPending();
        KeepPreferences();
        if (HasUnsaved) SaveReserve();
        _disposed = true;
        _data?.Dispose();
        _data = null;
        _reserve.Dispose();
    }
}
