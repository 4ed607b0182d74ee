/*
 * Checks how configuration keys become server settings, without starting a server or reading the
 * real environment. A dictionary stands in for the environment and is layered under the command
 * line.
 */
using Microsoft.Extensions.Configuration;

namespace Velomire.Server.Tests;

public sealed class SettingsTests
{
    /// <summary>
    /// The command line is added last, so it wins where both sources give the same key.
    /// </summary>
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
        // Both sources name a database here, and the command-line one is taken.
        Assert.Equal("Host=other", Read(["--database", "Host=other"], new() { ["ConnectionStrings:Leaderboard"] = "Host=db" }).Database);
    }
}
