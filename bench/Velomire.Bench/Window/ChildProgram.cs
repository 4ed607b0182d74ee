using System.Reflection;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velomire.Bench.Window;

/// <summary>Runs a built program of the repository (the game, the bare window) as a child process on the current display.</summary>
public static partial class ChildProgram
{
    [GeneratedRegex(@"first frame drawn (\d+) ms after the process started")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"fps (\d+)")]
    private static partial Regex Fps();

    /// <summary>
    /// Takes a decimal point, so the value is parsed with the invariant culture: "processor 1.25 ms
    /// a frame" gives 1.25 under any locale.
    /// </summary>
    [GeneratedRegex(@"processor ([0-9.]+) ms a frame")]
    private static partial Regex Cpu();

    [GeneratedRegex(@"peak working set ([0-9.]+) MB")]
    private static partial Regex Peak();

    /// <summary>The last peak working set a child reported, in MB (0 when it reported none).</summary>
    public static double PeakMb(string text)
    {
        var m = Peak().Matches(text);
        return m.Count == 0 ? 0 : double.Parse(m[^1].Groups[1].Value, CultureInfo.InvariantCulture);
    }

    public static double CpuMsPerFrame(string text, string what)
    {
        var m = Cpu().Matches(text);
        if (m.Count == 0) throw new InvalidOperationException($"{what} reported no processor time:\n{text}");
        // A program may report repeatedly; the last report is the one used.
        return double.Parse(m[^1].Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>Both programs sit beside the bench, copied there as project references.</summary>
    public static string Dll(string name) => Path.Combine(AppContext.BaseDirectory, name + ".dll");

    /// <summary>The game as built in its own output folder (the copy beside the bench is plain IL).</summary>
    public static string GameDll()
    {
        var folder = typeof(ChildProgram).Assembly.GetCustomAttributes<System.Reflection.AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "GameOutput")?.Value;
        var dll = folder is null ? null : Path.Combine(folder, "Velomire.dll");
        // Falls back to the copy beside the bench when the build recorded no folder or the game is
        // not there.
        return dll is not null && File.Exists(dll) ? dll : Dll("Velomire");
    }

    /// <summary>
    /// The reason is empty exactly when the result is true.
    /// </summary>
    public static bool HasDisplay(out string why)
    {
        why = "";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        why = "needs a display: run it under xvfb-run -a -s \"-screen 0 1280x1024x24\" (or on a desktop)";
        return false;
    }

    public static (int code, string output) Run(string dll, params string[] args) => Run(dll, null, args);

    /// <summary>The same with <paramref name="env"/> added to the child's environment.</summary>
    public static (int code, string output) Run(string dll, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var info = new ProcessStartInfo(Dotnet()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(true); throw new TimeoutException(dll + " did not stop"); }
        return (p.ExitCode, output + err.Result);
    }

    /// <summary>
    /// Runs a program as <see cref="Run(string, string[])"/> does, watching its peak resident memory
    /// (VmHWM) as it goes; the last reading before it ends is its peak (0 where there is no /proc).
    /// </summary>
    public static (int code, string output, double peakMb) RunWatchingPeak(string dll, params string[] args)
    {
        var info = new ProcessStartInfo(Dotnet()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        var peak = 0.0;
        var clock = Stopwatch.StartNew();
        while (!p.WaitForExit(20))
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) { p.Kill(true); throw new TimeoutException(dll + " did not stop"); }
            try
            {
                foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peak = Math.Max(peak, long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return (p.ExitCode, output.Result + err.Result, peak);
    }

    private static string Dotnet()
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet))
            dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        return dotnet;
    }

    /// <summary>The last first-frame figure in a text (stdout or a log file).</summary>
    public static double FirstFrameMs(string text, string what)
    {
        var m = FirstFrame().Matches(text);
        if (m.Count == 0) throw new InvalidOperationException($"{what} reported no first frame:\n{text}");
        return double.Parse(m[^1].Groups[1].Value, CultureInfo.InvariantCulture);
    }

    public static double FramesPerSecond(string text, string what)
    {
        var m = Fps().Matches(text);
        if (m.Count == 0) throw new InvalidOperationException($"{what} reported no frame rate:\n{text}");
        return double.Parse(m[^1].Groups[1].Value, CultureInfo.InvariantCulture);
    }

    public static double Median(List<double> xs)
    {
        // Sorts a copy and leaves the caller's list as it was. 10, 40, 20, 30 gives (20 + 30) / 2
        // = 25; an empty list throws.
        var s = xs.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
