using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using SQLite;
using Velomire.Engine;
using Velomire.Game.Shell;

namespace Velomire.Game.Data;

/// <summary>
/// The only access to the progress database. Each screen object constructs its own and keeps
/// the connection for its lifetime; dispose it when the object goes away. Construction only
/// provisions and opens the file: tables and seeding are the start-up object's job.
/// </summary>
public sealed partial class DataService : IDisposable
{
    public const string FileName = "Velomire.db";
    private const string DateFormat = "yyyy-MM-dd HH:mm:ss";
    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    private readonly SQLiteConnection connection;

    /// <summary>The packaged copy shipped beside the app.</summary>
    public static string DefaultAssetPath { get; } = Path.Combine(AppContext.BaseDirectory, "assets", FileName);

    /// <param name="dataFolder">the persistent data folder that holds "Velomire.db"</param>
    /// <param name="assetPath">the packaged copy written to the folder when the file is missing; null for none</param>
    public DataService(string dataFolder, string? assetPath)
    {
        DatabasePath = Path.Combine(dataFolder, FileName);
        Provision(DatabasePath, assetPath);
        connection = Open(DatabasePath);
    }

    private DataService(string path)
    {
        DatabasePath = path;
        connection = Open(path);
    }

    /// <summary>A database at any path, made empty when missing (the salvage builds its fresh file so).</summary>
    internal static DataService AtPath(string path) => new(path);

    public string DatabasePath { get; }

    /// <summary>Where the "starting stock written" flag goes; set by whoever runs the start-up seeding.</summary>
    public IIntPreferences? StartupPreferences { get; set; }

    internal SQLiteConnection Connection => connection;

    /// <summary>
    /// Runs <paramref name="step"/> as one transaction (inside one already open, as part of it). A
    /// failure is thrown as it was: a full disk rolls the transaction back itself, and the rollback
    /// after it must not hide that under "no transaction is active".
    /// </summary>
    internal void InTransaction(Action step)
    {
        if (connection.IsInTransaction)
        {
            step();
            return;
        }
        connection.BeginTransaction();
        try
        {
            step();
            connection.Commit();
        }
        catch
        {
            try { connection.Rollback(); }
            catch (SQLiteException) { }
            throw;
        }
    }

    public void Dispose() => connection.Dispose();

    // ---- file ----

    private static void Provision(string path, string? assetPath)
    {
        if (File.Exists(path) || Directory.Exists(path)) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProgressDatabaseException(path, "its folder cannot be created (" + e.Message + ")", e);
        }

        var bytes = ReadPackagedCopy(assetPath);
        if (bytes is null) return; // opening with create makes an empty database, which seeding completes

        // Whole or not at all: a half-copied file would be taken for the player's database next time.
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // another process provisioned it first; that file is kept
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProgressDatabaseException(path, "the packaged copy cannot be written (" + e.Message + ")", e);
        }
        finally
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static byte[]? ReadPackagedCopy(string? assetPath)
    {
        if (string.IsNullOrEmpty(assetPath) || !File.Exists(assetPath))
        {
            Log.Info("Dovrin: no packaged database at " + (assetPath ?? "(none)") + ", starting with an empty one");
            return null;
        }
        try
        {
            var bytes = File.ReadAllBytes(assetPath);
            if (bytes.Length > 0 && !HasSqliteHeader(bytes))
            {
                Log.Info("Dovrin: packaged database " + assetPath + " is not a database, starting with an empty one");
                return null;
            }
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("Dovrin: packaged database " + assetPath + " cannot be read (" + e.Message + "), starting with an empty one");
            return null;
        }
    }

    private static bool HasSqliteHeader(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= SqliteHeader.Length && bytes[..SqliteHeader.Length].SequenceEqual(SqliteHeader);

    // Refuses anything that is not a database we can write, before a single byte is written to it.
    private static SQLiteConnection Open(string path)
    {
        CheckHeader(path);
        SQLiteConnection? opened = null;
        try
        {
            opened = new SQLiteConnection(new SQLiteConnectionString(
                path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create, storeDateTimeAsTicks: false));
            opened.BusyTimeout = TimeSpan.FromMilliseconds(100);
            // Reads the header and schema: a file that is not a database fails here, unwritten.
            opened.ExecuteScalar<int>("select count(*) from sqlite_master");
            if (SQLitePCL.raw.sqlite3_db_readonly(opened.Handle, "main") == 1)
                throw new ProgressDatabaseException(path, "the file is read-only");
            return opened;
        }
        catch (SQLiteException e)
        {
            opened?.Dispose();
            throw new ProgressDatabaseException(path, e.Message, e) { Damaged = ProgressDatabaseException.IsDamage(e) };
        }
        catch (ProgressDatabaseException)
        {
            opened?.Dispose();
            throw;
        }
    }

    private static void CheckHeader(string path)
    {
        if (Directory.Exists(path)) throw new ProgressDatabaseException(path, "a folder stands in its place") { Damaged = true };
        if (!File.Exists(path)) return;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length == 0) return; // an empty file is an empty database
            Span<byte> head = stackalloc byte[16];
            var read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (!HasSqliteHeader(head[..read])) throw new ProgressDatabaseException(path, "the file is not a database") { Damaged = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProgressDatabaseException(path, "the file cannot be read (" + e.Message + ")", e);
        }
    }

    // ---- tables ----

    /// <summary>Creates the three tables, or adds the columns an older layout lacks; rows are left alone.</summary>
    public void CreateTable()
    {
        connection.RunInTransaction(() =>
        {
            CreateOrWiden<StoreProduct>();
            CreateOrWiden<PlayingStars>();
            CreateOrWiden<OnDemandPowerUp>();
        });
        DropEarlierIndexes();
        Log.Info("Create Table:Created");
    }

    // Earlier builds added covering indexes for the balance and stock sums. At 10 000 rows of each
    // ledger table they saved under half a millisecond a read (the data bench), which no player
    // sees, and they cost every write: the tables keep the file format's own layout. Dropping them
    // is tidying only, so a disk too full for it does not stop the game.
    private void DropEarlierIndexes()
    {
        string[] earlier = ["PlayingStars_balance", "PlayingStars_live", "OnDemandPowerUp_stock", "OnDemandPowerUp_spent"];
        var present = connection.QueryScalars<string>("select name from sqlite_master where type = 'index'").Intersect(earlier).ToList();
        if (present.Count == 0) return;
        try
        {
            connection.RunInTransaction(() =>
            {
                foreach (var index in present) connection.Execute("drop index if exists \"" + index + "\"");
            });
        }
        catch (SQLiteException e)
        {
            Log.Info("Dovrin: the indexes of an earlier build stay for now: " + e.Message);
        }
    }

    private void CreateOrWiden<[DynamicallyAccessedMembers(MappedRows.Mapped)] T>()
    {
        var map = connection.GetMapping<T>();
        connection.Execute(CreateTableText(map));
        var existing = connection.GetTableInfo(map.TableName);
        foreach (var column in map.Columns)
        {
            if (existing.Any(c => string.Equals(c.Name, column.Name, StringComparison.OrdinalIgnoreCase))) continue;
            connection.Execute("alter table \"" + map.TableName + "\" add column " + ColumnDeclaration(column));
        }
    }

    // The stored table text is part of the file format, so it is written here rather than left to the mapper.
    internal static string CreateTableText(TableMapping map) =>
        "create table if not exists \"" + map.TableName + "\"(\n" +
        string.Join(",\n", map.Columns.Select(ColumnDeclaration)) + ")";

    private static string ColumnDeclaration(TableMapping.Column column) =>
        "\"" + column.Name + "\" " + TypeWord(column.ColumnType) + " " + (column.IsPK ? "primary key not null " : "");

    private static string TypeWord(Type type) =>
        type == typeof(int) ? "integer"
        : type == typeof(string) ? "varchar"
        : throw new NotSupportedException("no stored type for " + type.Name);

    // ---- stored numbers ----

    public int FetchIntProductType(StoreCategoryEnum categoryEnum) => StoredNumbers.Category(categoryEnum);

    public int FetchIntPowerUpType(OnDemandPowerUpType type) => StoredNumbers.PowerUp(type);

    public int FetchIntPowerUpSourceType(OnDemandSource source) => StoredNumbers.Source(source);

    public int GetStartTypeInt(PlayingStarTypeEnum starType) => StoredNumbers.Star(starType);

    // ---- texts of dates and ids ----

    internal const string StoredDateFormat = DateFormat;

    /// <summary>Where the rows' dates come from: the host's clock, handed over by whoever opens the database.</summary>
    public IClock Clock { get; init; } = SystemClock.Instance;

    internal string Stamp() => DateText(Clock.Now);

    /// <summary>The device clock's date text, for a writer with no host (a test's child process).</summary>
    internal static string Now() => DateText(DateTime.Now);

    internal static string DateText(DateTime at) => at.ToString(DateFormat, CultureInfo.InvariantCulture);

    private static string NewId() => Guid.NewGuid().ToString("D");

    // A sum is kept whole in 64 bits and only then brought into the 32-bit range, never wrapped.
    private static int Clamp(Int128 value) =>
        value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;
}
