using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Replay;

/// <summary>
/// Matches recorded through the screens and kept with the tests. Each must re-run to what it recorded
/// under the rules it names; a change that alters an outcome must raise <see cref="MatchRules.Version"/>,
/// and then the corpus is recorded again (VELOMIRE_RECORD_CORPUS=1 dotnet test --filter ReplayCorpus).
/// </summary>
public sealed class ReplayCorpusTests
{
    internal const string RecordVariable = "VELOMIRE_RECORD_CORPUS";

    /// <summary>What is recorded: the mode's button on Home (or in its daily challenge panel), the seed, the bot's stopping score, whether the revive is taken.</summary>
    private static readonly (string Name, string Button, int Seed, int StopAt, bool Revive)[] Cases =
    [
        ("classic-seed1", "PlayClassic", 1, 6, false),
        ("classic-seed2-revive", "PlayClassic", 2, 4, true),
        ("classic-seed3", "PlayClassic", 3, 10, false),
        ("arcade-seed1", "PlayArcade", 1, 6, false),
        ("arcade-seed2-revive", "PlayArcade", 2, 4, true),
        ("arcade-seed3", "PlayArcade", 3, 10, false),
        ("arcade-daily", "DailyArcade", 4, 8, false),
    ];

    private static string Folder => Path.Combine(AppContext.BaseDirectory, "Replay", "Corpus");

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var c in Cases) data.Add(c.Name);
        return data;
    }

    [Theory, MemberData(nameof(Files))]
    public void A_kept_match_re_runs_to_what_it_recorded_under_the_rules_it_names(string name)
    {
        var path = Path.Combine(Folder, name + ReplayFile.Extension);
        Assert.True(File.Exists(path), $"the corpus has no {name}; record it: {RecordVariable}=1 dotnet test --filter ReplayCorpus");
        var bytes = File.ReadAllBytes(path);
        var header = ReplayFile.Read(bytes).Header;
        Assert.True(header.RulesVersion == MatchRules.Version,
            $"{name} was recorded under rules {header.RulesVersion}, the game plays {MatchRules.Version}: record the corpus again ({RecordVariable}=1 dotnet test --filter ReplayCorpus)");
        var verdict = ReplayVerifier.Verify(bytes);
        Assert.True(verdict.Ok, $"{name}: {verdict.Message} — a match's outcome changed under rules {MatchRules.Version}: raise MatchRules.Version and record the corpus again");
    }

    [Fact]
    public void The_corpus_holds_both_modes_with_and_without_the_revive()
    {
        var headers = Cases.Select(c => ReplayFile.Read(File.ReadAllBytes(Path.Combine(Folder, c.Name + ReplayFile.Extension))).Header).ToArray();
        Assert.Contains(headers, h => h.Mode == ReplayMode.Classic && h.FinalScore > 0);
        Assert.Contains(headers, h => h.Mode == ReplayMode.Arcade && h.FinalScore > 0 && h.Stars > 0);
        Assert.Equal(Cases.Length, headers.Select(h => (h.Mode, h.Seed)).Distinct().Count());
        Assert.Contains(headers, h => DailyField.DayOf(h) is not null && h.FinalScore > 0);
    }

    /// <summary>Writes the corpus into the test project's source folder; runs only when asked to (skipped otherwise).</summary>
    [RecordFact]
    public void Record()
    {
        var source = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "Replay", "Corpus"));
        Directory.CreateDirectory(source);
        foreach (var c in Cases)
        {
            var file = RecordThroughTheScreens(c.Button, c.Seed, c.StopAt, c.Revive);
            Assert.True(ReplayVerifier.Verify(file.ToBytes()).Ok);
            File.WriteAllBytes(Path.Combine(source, c.Name + ReplayFile.Extension), file.ToBytes());
        }
    }

    /// <summary>Home, a click on the mode's button, the bot playing, the revive taken (with stars for it) or left to run out.</summary>
    private static ReplayFile RecordThroughTheScreens(string button, int seed, int stopAt, bool revive)
    {
        using var g = new TestGame(seed: seed);
        using (var data = g.OpenData()) data.addPlayingStar(100, PlayingStarTypeEnum.SPIN_STARS);
        var recorded = new List<ReplayFile>();
        MatchRecorder.Attach(g.Host, recorded.Add);
        g.Load(SceneNames.Home);
        g.Step(30);
        if (button.StartsWith("Daily", StringComparison.Ordinal))
        {
            // The day's challenge: the panel opens first.
            var d = g.Scene.Find("DailyButton")!.GetComponent<UIElement>()!.ScreenRect;
            g.Headless.ClickAt(d.centerX, d.centerY);
            g.Step(2);
        }
        var r = g.Scene.Find(button)!.GetComponent<UIElement>()!.ScreenRect;
        g.Headless.ClickAt(r.centerX, r.centerY);
        Assert.True(g.Headless.StepUntil(() => MatchProbe.ModeOf(g.Scene.name) is not null, 600));
        var bot = new AutoplayBot(stopAtPoints: stopAt, seed: seed);
        var took = false;
        for (var frames = 0; g.Scene.name != SceneNames.GameOver && frames < 60 * 60 * 10; frames++)
        {
            if (revive && !took && g.Shown("ReviveButton"))
            {
                g.Step(15);
                var b = g.Scene.Find("ReviveButton")!.GetComponent<UIElement>()!.ScreenRect;
                g.Headless.ClickAt(b.centerX, b.centerY);
                took = true;
                continue;
            }
            bot.Fill(g.Host, g.Headless.Next);
            g.Step();
        }
        Assert.Equal(SceneNames.GameOver, g.Scene.name);
        Assert.Equal(revive, took);
        return Assert.Single(recorded);
    }
}

/// <summary>Runs only when the corpus is to be recorded again; otherwise shown as skipped, not as a pass.</summary>
public sealed class RecordFactAttribute : FactAttribute
{
    public RecordFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(ReplayCorpusTests.RecordVariable) != "1")
            Skip = "records the replay corpus: VELOMIRE_RECORD_CORPUS=1 dotnet test --filter ReplayCorpus";
    }
}
