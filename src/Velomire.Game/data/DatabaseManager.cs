using SQLite;
using Velomire.Engine;
using Velomire.Game.Shell;

namespace Velomire.Game.Data;

/// <summary>
/// Start-up object: opens the database, creates or widens its tables, seeds what is missing and
/// repairs an earlier catalogue. The sequence is plain code (<see cref="RunStartup"/>) so the app can
/// run it before the first scene is built; as a scene object it runs when its object starts.
/// </summary>
public sealed class DatabaseManager : Component
{
    internal const string DefaultPowerUpAddedKey = Utility.DefaultPowerUpAdded;

    public static DatabaseManager? instance { get => HostSlot<DatabaseManager>.Value; set => HostSlot<DatabaseManager>.Value = value; }

    /// <summary>Where the "starting stock written" flag goes; taken from the host when left unset.</summary>
    public IIntPreferences? Preferences { get; set; }

    protected override void Start()
    {
        instance = this;
        Preferences ??= Host.TryService<IIntPreferences>();
        if (ProgressData.For(Host).Data is { } data) Run(data);
    }

    /// <summary>Runs the start-up sequence on an open database, outside any scene.</summary>
    public static void RunStartup(DataService data, IIntPreferences? preferences = null) =>
        new DatabaseManager { Preferences = preferences }.Run(data);

    private void Run(DataService data)
    {
        instance = this;
        data.StartupPreferences = Preferences;
        try
        {
            data.CreateTable();
            data.insertDefaultRecord();
            data.UpdateProductPosition();
        }
        catch (SQLiteException e)
        {
            // A database that cannot take the start-up writes (full disk, damaged file) is reported by
            // name; each step is a transaction, so the file keeps its last whole state.
            throw new ProgressDatabaseException(data.DatabasePath, e.Message, e) { Damaged = ProgressDatabaseException.IsDamage(e) };
        }
    }

    public void SetIsDefaultOnDemandPowerUpAdded(int isAdded) => Preferences?.SetInt(DefaultPowerUpAddedKey, isAdded);

    public int IsDefaultOnDemandPowerUpAdded() => Preferences?.GetInt(DefaultPowerUpAddedKey, 0) ?? 0;
}
