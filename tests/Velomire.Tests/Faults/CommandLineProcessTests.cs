/*
 * Starts the built game as a child process without a display and checks its exit code, its output
 * and what it leaves on disk. The runs take their environment from Home, which points the home
 * folder at a temporary path of the test's own, so files written there can be seen by the checks
 * and removed by Dispose.
 */
namespace Velomire.Tests.Faults;

/// <summary>The built game started from a terminal: what it prints, and what it leaves on disk.</summary>
public sealed class CommandLineProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velomire-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The display test does not create the folder itself, so there may be nothing to delete.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// A null value makes GameProcess.Start remove the variable, so XDG folders set for the test
    /// run do not reach the game.
    /// </summary>
    private Dictionary<string, string?> Home() => new()
    {
        ["HOME"] = _dir,
        ["XDG_DATA_HOME"] = null,
        ["XDG_CACHE_HOME"] = null,
    };

    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    public void Version_and_help_exit_0_and_create_nothing(string option)
    {
        Directory.CreateDirectory(_dir);

        var run = GameProcess.Start([option], window: false, Home());

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Velomire", run.Output);
        Assert.Equal("", run.Error);
        // Neither the data folder nor the start-up cache.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void Without_a_display_the_reason_is_printed()
    {
        var run = GameProcess.Start(["--data-dir", Path.Combine(_dir, "data"), "--frames", "2", "--mute"], window: false, Home());

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("the window could not be opened: no display: DISPLAY is not set", run.Error);
    }
}
