using System.Diagnostics;
using System.Globalization;
using Velomire.Bench.Soak;

namespace Velomire.Bench;

/// <summary>
/// `soak --matches N [--points P] [--seed S]`: N classic and N arcade matches played by the bot in
/// the headless host, with random trips about the screens between them, and after every match the
/// ledger, exception and memory checks. Exit code 1 when any check failed.
/// </summary>
public sealed class SoakBenchCase : IBenchCase
{
    public string Name => "soak";

    public int Run(string[] args)
    {
        var matches = Option(args, "--matches", 20);
        var points = Option(args, "--points", 8);
        var seed = Option(args, "--seed", 1);
        if (matches < 1 || points < 0)
        {
            Console.Error.WriteLine("usage: soak --matches N (N >= 1) [--points P] [--seed S]");
            return 2;
        }

        // Tiered compilation goes on recompiling hot code for a hundred matches or more, which reads
        // as working-set growth; the soak runs with every method compiled once, optimised.
        if (Environment.GetEnvironmentVariable(TieringVariable) != "0") return RunWithoutTiering(args);
        Console.WriteLine("(tiered compilation off, so the working set measures the game rather than the JIT)");

        var dataDir = Path.Combine(Path.GetTempPath(), "velomire-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var clock = Stopwatch.StartNew();
        try
        {
            return new SoakRun(dataDir, matches, points, seed).Run(clock);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private const string TieringVariable = "DOTNET_TieredCompilation";

    private int RunWithoutTiering(string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet))
            dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var info = new ProcessStartInfo(dotnet) { UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(SoakBenchCase).Assembly.Location);
        info.ArgumentList.Add(Name);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment[TieringVariable] = "0";
        using var child = Process.Start(info)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
