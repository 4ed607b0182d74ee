using System.Diagnostics;

namespace Velomire.Tests.Faults;

/// <summary>
/// Runs the built desktop game (Velomire.dll beside the tests) as a child process, in a real
/// window under xvfb-run when it is installed, and collects its exit code and output.
/// </summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public override string ToString() => $"exit {ExitCode}\nstdout: {Output}\nstderr: {Error}";
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Velomire.dll");

    public static string? XvfbRun => Which("xvfb-run");

    /// <summary>Starts the game on <paramref name="dataDir"/> for a few frames, silent.</summary>
    public static Result Run(string dataDir, params string[] extra) =>
        Start(["--data-dir", dataDir, "--frames", "5", "--mute", .. extra], window: XvfbRun is not null);

    /// <summary>
    /// Starts the game with exactly <paramref name="args"/>; under xvfb-run when
    /// <paramref name="window"/>, else with no display at all. <paramref name="env"/> sets (or, with
    /// null, removes) variables of the child.
    /// </summary>
    public static Result Start(IEnumerable<string> args, bool window, IReadOnlyDictionary<string, string?>? env = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet))
            dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var xvfb = window ? XvfbRun ?? throw new InvalidOperationException("a window needs xvfb-run") : null;
        var info = new ProcessStartInfo(xvfb ?? dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (xvfb is not null)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet }) info.ArgumentList.Add(a);
        }
        else
        {
            // No display at all: the game must stop with a message, never hang on a window.
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(GameDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Remove("VELOMIRE_DATA_DIR");
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null) info.Environment.Remove(k); else info.Environment[k] = v;
        }

        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail("the game did not stop within 90 s: " + stderr.Result);
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
