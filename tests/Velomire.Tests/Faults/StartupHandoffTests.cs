using System.Globalization;
using System.Text.RegularExpressions;
using Velomire.Desktop;
using Velomire.Engine;

namespace Velomire.Tests.Faults;

/// <summary>The window opens while the game is set up; what the set-up reads for it arrives however late the set-up is.</summary>
[Collection(RunsAlone.Name)]
public sealed class StartupHandoffTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velomire-handoff-" + Guid.NewGuid().ToString("N"));

    public StartupHandoffTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [FaultFact(window: true)]
    public void A_stored_window_size_is_applied_when_the_set_up_finishes_long_after_the_window_opened()
    {
        var prefs = new PreferenceStore(_dir);
        prefs.SetInt(WindowPlacement.WidthKey, 400);
        prefs.SetInt(WindowPlacement.HeightKey, 700);

        var run = GameProcess.Start(["--data-dir", _dir, "--frames", "5", "--mute"], window: true,
            env: new Dictionary<string, string?> { ["VELOMIRE_SETUP_DELAY_MS"] = "400" });

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(_dir, "velomire.log"));
        // The window was open well before the set-up handed over: the delay held.
        var stages = Regex.Matches(log, @" (window|handed over) (\d+);").ToDictionary(m => m.Groups[1].Value, m => int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.True(stages["handed over"] - stages["window"] >= 200, log);
        Assert.Contains("window 400x700", log);
        Assert.Equal((400, 700), WindowPlacement.StoredSize(new PreferenceStore(_dir)));
    }
}
