/*
 * Starts the built game as a child process and checks how it ends: on SIGTERM once the Home scene
 * is up, and on a data folder where a folder sits at the lock's path. The first test launches the
 * process itself, because GameProcess.Start returns only after the exit and leaves no moment to
 * send a signal. It follows the game's progress through the log in the test's own folder.
 */
using System.Diagnostics;
using Velomire.Game;

namespace Velomire.Tests.Faults;

/// <summary>The built game stopped from outside (a logout, a shutdown) and started on a lock it cannot have.</summary>
public sealed class StopFaultTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velomire-stop-" + Guid.NewGuid().ToString("N"));

    public StopFaultTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Read afresh at each use, and empty until the log exists, so polling can begin before the
    /// game has written anything.
    /// </summary>
    private string LogText => File.Exists(Path.Combine(_folder, "velomire.log")) ? File.ReadAllText(Path.Combine(_folder, "velomire.log")) : "";

    [FaultFact(window: true)]
    public void SIGTERM_saves_what_can_be_saved_and_exits_cleanly()
    {
        PlayerFiles.Write(_folder);
        var info = new ProcessStartInfo(GameProcess.XvfbRun!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // No --frames here: the game has to keep running until the signal comes.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", "exec", GameProcess.GameDll, "--data-dir", _folder, "--mute" }) info.ArgumentList.Add(a);
        info.Environment.Remove("VELOMIRE_DATA_DIR");
        using var run = Process.Start(info)!;
        // Both pipes are drained in the background, since a child blocks once a redirected pipe is
        // full.
        var stderr = run.StandardError.ReadToEndAsync();
        _ = run.StandardOutput.ReadToEndAsync();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!LogText.Contains("Scene loaded: Home", StringComparison.Ordinal) && DateTime.UtcNow < until && !run.HasExited) Thread.Sleep(100);
        Assert.Contains("Scene loaded: Home", LogText);
        // The process held in run is xvfb-run, so the game's own id has to be looked up for the
        // signal to reach it directly.
        var game = GamePid();
        using (var kill = Process.Start("kill", ["-TERM", game.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();

        if (!run.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            run.Kill(entireProcessTree: true);
            Assert.Fail("the game did not stop within 30 s of SIGTERM");
        }
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {stderr.Result}");
        Assert.Contains("asked to stop by the system", LogText);
        Assert.Contains("Velomire stopped after", LogText);
    }

    // The game's own process under xvfb-run: the one whose command line names this test's data folder.
    private int GamePid()
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            string cmd;
            try { cmd = File.ReadAllText(Path.Combine(dir, "cmdline")); } catch (IOException) { continue; } catch (UnauthorizedAccessException) { continue; }
            // Linux separates the arguments in cmdline with NUL characters. The program name rules
            // out the xvfb-run wrapper, which carries the same arguments, and the unique folder
            // rules out games started by other tests.
            var parts = cmd.Split('\0');
            if (parts.Length > 0 && Path.GetFileName(parts[0]) == "dotnet" && parts.Contains(GameProcess.GameDll) && parts.Contains(_folder)) return pid;
        }
        throw new InvalidOperationException("the game's process was not found");
    }

    [Fact]
    public void A_folder_in_place_of_the_lock_stops_the_start_naming_the_path_and_changes_nothing()
    {
        var path = Path.Combine(_folder, DataFolderLock.FileName);
        Directory.CreateDirectory(path);

        var run = GameProcess.Start(["--data-dir", _folder, "--frames", "5", "--mute"], window: false);

        Assert.Equal(4, run.ExitCode);
        Assert.Contains($"Velomire cannot lock its data folder: {path} is a folder", run.Error);
        // The blocking folder is still the only entry, so no log or database was written before
        // the stop.
        Assert.Equal([path], Directory.GetFileSystemEntries(_folder));
    }
}
