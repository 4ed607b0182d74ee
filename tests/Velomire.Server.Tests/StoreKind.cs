/*
 * Gives each test a store location of its own, a temporary folder for SQLite or that plus a
 * scratch database for PostgreSQL, and removes it on disposal. Tests use it either through its
 * settings, to open a store directly, or through its arguments, to point a whole server at the
 * same place. It creates no schema: that is left to whoever opens the store.
 */
namespace Velomire.Server.Tests;

/// <summary>A fresh store of either kind, with its folder or database removed afterwards.</summary>
public sealed class StoreScope : IAsyncDisposable
{
    private readonly TempFolder? _folder;
    private readonly Postgres.ScratchDatabase? _database;

    private StoreScope(ServerSettings settings, TempFolder? folder, Postgres.ScratchDatabase? database)
    {
        Settings = settings;
        _folder = folder;
        _database = database;
    }

    public ServerSettings Settings { get; }

    /// <summary>The kinds this run can test: SQLite always, PostgreSQL where CI started one.</summary>
    public static TheoryData<string> Kinds()
    {
        var kinds = new TheoryData<string> { "sqlite" };
        if (Postgres.ConnectionString is not null) kinds.Add("postgres");
        return kinds;
    }

    public static async Task<StoreScope> CreateAsync(string kind)
    {
        // Both kinds get a folder, because the data directory is part of the settings even when
        // the scores live in PostgreSQL.
        var folder = new TempFolder();
        if (kind == "sqlite") return new StoreScope(new ServerSettings { DataDir = folder.Path }, folder, null);
        var db = await Postgres.CreateAsync();
        return new StoreScope(new ServerSettings { DataDir = folder.Path, Database = db.ConnectionString }, folder, db);
    }

    /// <summary>Command-line arguments that point a server at this store.</summary>
    public string[] Args => Settings.Database is { } cs
        ? ["--data-dir", Settings.DataDir, "--database", cs]
        : ["--data-dir", Settings.DataDir];

    public async ValueTask DisposeAsync()
    {
        if (_database is not null) await _database.DisposeAsync();
        _folder?.Dispose();
    }
}

public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("velomire-server-").FullName;

    public void Dispose()
    {
        // A file still held open, or one that may not be deleted, leaves the folder behind instead
        // of failing a test that has already passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
