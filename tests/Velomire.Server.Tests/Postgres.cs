using Npgsql;

namespace Velomire.Server.Tests;

/// <summary>
/// The real PostgreSQL that CI starts; its connection string is in VELOMIRE_TEST_POSTGRES. Each
/// test gets a database of its own, dropped afterwards.
/// </summary>
public static class Postgres
{
    public const string Variable = "VELOMIRE_TEST_POSTGRES";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } cs ? cs : null;

    public static async Task<ScratchDatabase> CreateAsync()
    {
        var admin = ConnectionString ?? throw new InvalidOperationException(Variable + " is not set");
        var name = "velomire_test_" + Guid.NewGuid().ToString("N")[..12];
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        return new ScratchDatabase(admin, name, new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString());
    }

    public sealed class ScratchDatabase(string admin, string name, string connectionString) : IAsyncDisposable
    {
        public string ConnectionString => connectionString;

        public async ValueTask DisposeAsync()
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(admin);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>A test that needs the real PostgreSQL; shown as skipped where none was started.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Postgres.ConnectionString is null) Skip = $"no PostgreSQL: {Postgres.Variable} is not set (.ci/run starts one)";
    }
}
