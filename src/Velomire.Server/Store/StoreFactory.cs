using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velomire.Server.Store;

/// <summary>Opens the store the settings name: PostgreSQL when a connection string is given, else SQLite in the data folder.</summary>
public static class StoreFactory
{
    public const string SqliteFileName = "leaderboard.db";

    public static SqlLeaderboardStore Create(ServerSettings settings) =>
        string.IsNullOrWhiteSpace(settings.Database) ? Sqlite(settings.DataDir) : Postgres(settings.Database);

    public static SqlLeaderboardStore Sqlite(string folder)
    {
        SQLitePCL.raw.SetProvider(new SQLitePCL.SQLite3Provider_e_sqlite3());
        Directory.CreateDirectory(folder);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, SqliteFileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        var walSet = 0;
        return new SqlLeaderboardStore(SqlDialect.Sqlite, async ct =>
        {
            var c = new SqliteConnection(cs);
            await c.OpenAsync(ct);
            // Readers never wait for the writer; set once, it stays with the file.
            if (Interlocked.Exchange(ref walSet, 1) == 0)
            {
                await using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA journal_mode=WAL";
                await cmd.ExecuteNonQueryAsync(ct);
            }
            return c;
        }, () =>
        {
            // Only this store's pool: other stores in the process keep theirs.
            using var own = new SqliteConnection(cs);
            SqliteConnection.ClearPool(own);
            return ValueTask.CompletedTask;
        });
    }

    public static SqlLeaderboardStore Postgres(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The same few statements run all day: planned once per connection, not per request.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 64;
        var source = NpgsqlDataSource.Create(builder.ConnectionString);
        return new SqlLeaderboardStore(SqlDialect.Postgres,
            async ct => await source.OpenConnectionAsync(ct), source.DisposeAsync);
    }
}
