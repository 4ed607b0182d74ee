using SQLite;
using Velomire.Engine;

namespace Velomire.Game;

/// <summary>
/// The host's one way into the progress database: it holds the open connection and hands it to
/// every screen, and it is the one place that decides what a database fault means. A read that
/// fails is logged and the screen shows what it has; a star credit or debit or a power-up use that
/// cannot be written is kept, retried, never lost and never written twice, and the player is told
/// once that progress could not be saved yet.
/// </summary>
public sealed class ProgressData : IDisposable
{
    public const string NotSavedNotice = "Progress could not be saved yet.\nIt is kept and saved as soon as possible.";
    public const string SavedNotice = "Your progress is saved.";
    private const float RetrySeconds = 2f;

    private readonly string? _assetPath;
    private readonly IIntPreferences? _preferences;
    private readonly PendingWrites _pending;
    private DataService? _data;
    private string? _lastOpenFailure;
    private string? _notice;
    private bool _toldNotSaved;
    private float _sinceRetry;
    private bool _disposed;

    public ProgressData(string folder, string? assetPath, IIntPreferences? preferences = null, DataService? opened = null)
    {
        Folder = folder;
        DatabasePath = Path.Combine(folder, DataService.FileName);
        _assetPath = assetPath;
        _preferences = preferences;
        _pending = new PendingWrites(folder);
        _data = opened;
    }

    /// <summary>The host's progress data, made from its data folder the first time it is asked for.</summary>
    public static ProgressData For(GameHost host)
    {
        if (host.TryService<ProgressData>() is { } progress) return progress;
        progress = new ProgressData(host.Service<DataFolder>().Path, DataService.DefaultAssetPath, host.TryService<IIntPreferences>());
        progress.Attach(host);
        return progress;
    }

    /// <summary>Hangs this on the host: kept writes are retried at every scene and every few seconds.</summary>
    public void Attach(GameHost host)
    {
        host.AddService(this);
        host.SceneLoaded += _ => RetryPending();
        host.Updating += () =>
        {
            if (_pending.Count == 0) return;
            _sinceRetry += host.Time.unscaledDeltaTime;
            if (_sinceRetry < RetrySeconds) return;
            _sinceRetry = 0;
            RetryPending();
        };
    }

    public string Folder { get; }
    public string DatabasePath { get; }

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

    /// <summary>The open database, opened on first use; null while it cannot be opened (see <see cref="Unavailable"/>).</summary>
    public DataService? Data
    {
        get
        {
            if (_data is not null || _disposed) return _data;
            try
            {
                _data = new DataService(Folder, _assetPath) { StartupPreferences = _preferences };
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
        return total + _pending.Stars;
    }

    private int? _lastStars;

    /// <summary>
    /// The stock of a power-up less the uses still waiting to be written. While the database cannot
    /// be read it is the stock read last (the count on the player's button); null if none was.
    /// </summary>
    public int? PowerUpQuantity(string what, OnDemandPowerUpType type)
    {
        var stock = 0;
        var mapped = type is OnDemandPowerUpType.onDemandSlowBall or OnDemandPowerUpType.onDemandWidePaddle ? (int)type : 2;
        if (Try(what, d => stock = d.GetPowerUpQuantity(type))) _lastStock[mapped] = stock;
        else if (!_lastStock.TryGetValue(mapped, out stock)) return null;
        return stock - _pending.Uses(mapped);
    }

    private readonly Dictionary<int, int> _lastStock = new();

    /// <summary>A star credit (or a debit, negative) that must not be lost: written now, or kept and written later.</summary>
    public void AddStars(string what, int stars, PlayingStarTypeEnum type)
    {
        var mapped = type is >= PlayingStarTypeEnum.PLAYING_STARS and <= PlayingStarTypeEnum.SPIN_STARS ? (int)type : 0;
        _pending.AddStars(stars, mapped, DataService.Now());
        Write(what);
    }

    /// <summary>Records one use of a power-up; false when none is in stock (or the stock cannot be read).</summary>
    public bool UsePowerUp(string what, OnDemandPowerUpType type)
    {
        if (PowerUpQuantity(what, type) is not > 0) return false;
        var mapped = type is OnDemandPowerUpType.onDemandSlowBall or OnDemandPowerUpType.onDemandWidePaddle ? (int)type : 2;
        _pending.AddUse(mapped);
        Write(what);
        return true;
    }

    /// <summary>Writes what is kept; true when nothing is left waiting.</summary>
    public bool RetryPending()
    {
        if (_pending.Count == 0) return true;
        if (Data is not { } data) return false;
        try
        {
            _pending.Apply(data);
        }
        catch (Exception e) when (IsFault(e))
        {
            return false;
        }
        Log.Info("Dovrin: the progress kept earlier is saved now");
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
                Log.Info("Dovrin: " + what + " failed: " + e.Message + "; kept to be saved later");
            }
        }
        else Log.Info("Dovrin: " + what + " failed: " + Unavailable + "; kept to be saved later");
        if (!_pending.TrySave()) Log.Info("Dovrin: the kept progress cannot be written to " + _pending.FilePath + " either; it stays in memory");
        if (_toldNotSaved) return;
        _toldNotSaved = true;
        _notice = NotSavedNotice;
    }

    internal static bool IsFault(Exception e) => e is SQLiteException or ProgressDatabaseException;

    /// <summary>Closes the database; what is still waiting is written to its file one last time.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        RetryPending();
        if (_pending.Count > 0) _pending.TrySave();
        _disposed = true;
        _data?.Dispose();
        _data = null;
    }
}
