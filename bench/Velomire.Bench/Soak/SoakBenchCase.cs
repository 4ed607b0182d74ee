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

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
