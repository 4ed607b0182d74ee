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
    public static Result Run(string dataDir, params string[] extra)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet))
            dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var xvfb = XvfbRun;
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
        foreach (var a in new[] { "exec", GameDll, "--data-dir", dataDir, "--frames", "5", "--mute" }) info.ArgumentList.Add(a);
        foreach (var a in extra) info.ArgumentList.Add(a);
        info.Environment.Remove("VELOMIRE_DATA_DIR");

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
