/*
 * Checks how ServerSettings is read from configuration, without starting a server. Read takes an
 * in-memory collection in place of the environment and adds the command line after it, so the
 * command line wins where both hold the same key. One test covers the store and the limits, the
 * other the roles.
 */
using Microsoft.Extensions.Configuration;

namespace Velomire.Server.Tests;

public sealed class SettingsTests
{
    private static ServerSettings Read(string[] args, Dictionary<string, string?>? environment = null) =>
        ServerSettings.From(new ConfigurationBuilder()
            .AddInMemoryCollection(environment ?? [])
            .AddCommandLine(args)
            .Build());

    [Fact]
    public void The_store_comes_from_the_command_line_or_the_connection_string_and_the_limits_from_their_section()
    {
        var plain = Read([]);
        Assert.Null(plain.Database);
        Assert.EndsWith("Velomire.Server", plain.DataDir);

        var folder = Read(["--data-dir", "/srv/scores", "--Leaderboard:MaxLimit=50"]);
        Assert.Equal("/srv/scores", folder.DataDir);
        Assert.Equal(50, folder.MaxLimit);

        // ConnectionStrings__Leaderboard in the environment reads as this key.
        var fromEnvironment = Read([], new() { ["ConnectionStrings:Leaderboard"] = "Host=db;Database=scores" });
        Assert.Equal("Host=db;Database=scores", fromEnvironment.Database);
        // The two values sit under different keys, so the order of the providers does not decide
        // here: ServerSettings.From itself has to prefer "database" to the connection string.
        Assert.Equal("Host=other", Read(["--database", "Host=other"], new() { ["ConnectionStrings:Leaderboard"] = "Host=db" }).Database);
    }

    [Fact]
    public void A_role_is_api_verifier_or_both_and_only_PostgreSQL_splits_them()
    {
        Assert.Equal("both", Read([]).Role);
        // A database has to be given along with a single role; without one the same role is
        // refused, as checked below.
        var api = Read(["--role", "api", "--database", "Host=db"]);
        Assert.True(api.Serves);
        Assert.False(api.Verifies);
        var verifier = Read(["--role", "verifier", "--database", "Host=db"]);
        Assert.False(verifier.Serves);
        Assert.True(verifier.Verifies);
        // The embedded store is one file with one writer: its process does both.
        Assert.Throws<ArgumentException>(() => Read(["--role", "api"]));
        // The database is given so that the unknown role is the only possible reason for the
        // exception.
        Assert.Throws<ArgumentException>(() => Read(["--role", "checker", "--database", "Host=db"]));
    }
}
