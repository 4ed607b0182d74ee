using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Replay;

/// <summary>Matches played by the bot on a headless host with the recorder attached.</summary>
internal static class RecordedMatch
{
    /// <param name="matchesBefore">matches the same host plays first, so the recorded one starts from a used host</param>
    public static ReplayFile Play(ReplayMode mode, int seed = 5, int stopAt = 4, int matchesBefore = 0, int stars = 0)
    {
        using var g = new TestGame(seed: seed);
        if (stars > 0) using (var data = g.OpenData()) data.addPlayingStar(stars, PlayingStarTypeEnum.SPIN_STARS);
        var recorded = new List<ReplayFile>();
        MatchRecorder.Attach(g.Host, recorded.Add);
        for (var i = 0; i <= matchesBefore; i++)
        {
            var bot = new AutoplayBot(stopAtPoints: stopAt, seed: seed + i);
            g.Load(MatchProbe.SceneOf(mode));
            var frames = 0;
            while (g.Scene.name == MatchProbe.SceneOf(mode) && frames++ < 60 * 60 * 10)
            {
                bot.Fill(g.Host, g.Headless.Next);
                g.Step();
            }
            Assert.Equal(SceneNames.GameOver, g.Scene.name);
        }
        Assert.Equal(matchesBefore + 1, recorded.Count);
        return recorded[^1];
    }
}
