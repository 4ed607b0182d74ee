using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velomire.Server.Store;

/// <summary>A name, or one that looks like it, already belongs to another player.</summary>
public sealed class NameTakenException(string name) : Exception($"the name {name} is taken");

/// <summary>The unique look-alike key of every player's name, and bringing an older store to it.</summary>
public static class NameKeys
{
    public const string IndexName = "players_name_key";

    public static bool IsNameTaken(DbException e) => e switch
    {
        PostgresException pg => pg.SqlState == PostgresErrorCodes.UniqueViolation && pg.ConstraintName == IndexName,
        SqliteException lite => lite.SqliteErrorCode == 19 && lite.Message.Contains("players.name_key", StringComparison.Ordinal),
        _ => false,
    };

    /// <summary>
    /// Fills the key of every name an older server stored, then makes it unique. The player who took a
    /// name first keeps it; a later player whose name looks the same, or whose name these rules refuse
    /// (invisible, mixed alphabets), is renamed "Player ID" and can choose again from the game.
    /// </summary>
    public static async Task FillAsync(DbConnection c, DbTransaction tx, CancellationToken ct)
    {
        var players = new List<(long Id, string Name)>();
        await using (var read = c.CreateCommand())
        {
            read.Transaction = tx;
            read.CommandText = "SELECT id, name FROM players ORDER BY id";
            await using var r = await read.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct)) players.Add((r.GetInt64(0), r.GetString(1)));
        }
        var taken = new HashSet<string>(StringComparer.Ordinal);
        var named = new List<(long Id, string Name, string Key)>();
        var renamed = new List<long>();
        foreach (var (id, name) in players)
        {
            var clean = PlayerNames.Check(name, out _);
            if (clean is not null && taken.Add(PlayerNames.Key(clean))) named.Add((id, clean, PlayerNames.Key(clean)));
            else renamed.Add(id);
        }
        foreach (var id in renamed)
        {
            // Kept clear of every name still held, so no one loses theirs to a renamed player.
            var number = id.ToString(CultureInfo.InvariantCulture);
            var name = "Player " + number;
            for (var n = 2; !taken.Add(PlayerNames.Key(name)); n++) name = $"Player {number}-{n.ToString(CultureInfo.InvariantCulture)}";
            named.Add((id, name, PlayerNames.Key(name)));
        }
        foreach (var (id, name, key) in named)
        {
            await using var write = c.CreateCommand();
            write.Transaction = tx;
            write.CommandText = "UPDATE players SET name = @name, name_key = @key WHERE id = @id";
            Add(write, "name", name);
            Add(write, "key", key);
            Add(write, "id", id);
            await write.ExecuteNonQueryAsync(ct);
        }
        await using var index = c.CreateCommand();
        index.Transaction = tx;
        index.CommandText = $"CREATE UNIQUE INDEX {IndexName} ON players (name_key)";
        await index.ExecuteNonQueryAsync(ct);
    }

    private static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = "@" + name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }
}
