using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Replay;

/// <summary>
/// Matches begun the way a player begins them: a click on Home's buttons, Play again on Game Over,
/// Play again after watching the replay, the revive taken or left to run out. Each recorded match must
/// re-run to its end.
/// </summary>
public sealed class ScreenStartReplayTests
{
    public enum Start { Home, PlayAgain, PlayAgainAfterWatching }

    private static void ClickButton(TestGame g, string name)
    {
        var r = g.Scene.Find(name)!.GetComponent<UIElement>()!.ScreenRect;
        g.Headless.ClickAt(r.centerX, r.centerY);
    }

    /// <summary>Idles until the revive offer, takes it when asked to, then idles to Game Over.</summary>
    private static void PlayToGameOver(TestGame g, bool takeRevive)
    {
        Assert.True(g.Headless.StepUntil(() => MatchProbe.ModeOf(g.Scene.name) is not null, 600), "no match began");
        if (takeRevive)
        {
            Assert.True(g.Headless.StepUntil(() => g.Shown("ReviveButton"), 60 * 60 * 3), "no revive offer");
            g.Step(20);
            ClickButton(g, "ReviveButton");
            g.Step(2);
            Assert.False(g.Shown("ReviveButton"));
        }
        Assert.True(g.Headless.StepUntil(() => g.Scene.name == SceneNames.GameOver, 60 * 60 * 5), "the match did not end");
        g.Step(20);
    }

    [Theory]
    [InlineData("PlayClassic", Start.Home, false, 11)]
    [InlineData("PlayArcade", Start.Home, false, 11)]
    [InlineData("PlayClassic", Start.Home, true, 3)]
    [InlineData("PlayArcade", Start.Home, true, 4)]
    [InlineData("PlayClassic", Start.PlayAgain, false, 11)]
    [InlineData("PlayArcade", Start.PlayAgain, true, 7)]
    [InlineData("PlayClassic", Start.PlayAgainAfterWatching, true, 5)]
    [InlineData("PlayArcade", Start.PlayAgainAfterWatching, false, 5)]
    public void A_match_begun_through_the_screens_re_runs_to_its_end(string button, Start start, bool takeRevive, int seed)
    {
        using var g = new TestGame(seed: seed);
        // The arcade revive costs stars.
        using (var data = g.OpenData()) data.addPlayingStar(100, PlayingStarTypeEnum.SPIN_STARS);
        var recorded = new List<ReplayFile>();
        // One recorder, keeping each match as the game does, so Game Over offers to watch it.
        MatchRecorder.Attach(g.Host, file =>
        {
            recorded.Add(file);
            g.Host.AddService(new LastReplay(ReplayStore.Save(g.DataDir, file), file.Header));
        });
        g.Load(SceneNames.Home);
        g.Step(30);
        ClickButton(g, button);
        PlayToGameOver(g, takeRevive && start == Start.Home);
        if (start == Start.PlayAgainAfterWatching)
        {
            ClickButton(g, "WatchReplayButton");
            // The window plays the file on a session of its own beside the game, as here.
            var path = ReplayRequests.Of(g.Host).Take() ?? throw new InvalidOperationException("no replay asked for");
            using (var viewer = new ReplayViewer(ReplayFile.Read(File.ReadAllBytes(path)), g.Config))
            {
                while (viewer.Session.Step()) { }
                Assert.False(viewer.Session.Match!.IsMatchRunning, "the watched match stopped before its end");
                Assert.Equal(recorded[0].Header.FinalScore, viewer.Session.Match.MatchScore);
            }
            g.Step(10);
        }
        if (start != Start.Home)
        {
            ClickButton(g, "Replay");
            PlayToGameOver(g, takeRevive);
        }

        Assert.Equal(start == Start.Home ? 1 : 2, recorded.Count);
        foreach (var file in recorded)
        {
            var verdict = ReplayVerifier.Verify(file.ToBytes(), g.Config);
            Assert.True(verdict.Ok, verdict.Message);
        }
    }
}
