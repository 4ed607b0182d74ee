using Velomire.Tests.Data;

namespace Velomire.Tests;

/// <summary>
/// Entry point when the test assembly runs as a child process (the test runner never calls it):
/// crash tests start "dotnet exec Velomire.Tests.dll COMMAND ..." and kill it mid-write.
/// </summary>
public static class TestEntry
{
    public static int Main(string[] args) => args switch
    {
        ["ledger-writer", var folder] => LedgerWriter.Run(folder),
        ["reserve-writer", var folder, var round] => ReserveKillTests.Write(folder, int.Parse(round, System.Globalization.CultureInfo.InvariantCulture)),
        ["kill-worker", var scenario, var folder, var seed] => KillWorker.Run(scenario, folder, int.Parse(seed, System.Globalization.CultureInfo.InvariantCulture)),
        _ => 2,
    };
}
