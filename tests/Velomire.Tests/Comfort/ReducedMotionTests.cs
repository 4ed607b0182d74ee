/*
 * Plays the same seeded match twice, with reduced motion off and on, and requires equal results
 * apart from the shake. Play gathers everything to be compared into a Run before its game is
 * disposed. Both the game and the bot have fixed seeds; without them a difference would say
 * nothing about the setting.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Comfort;

public class ReducedMotionTests
{
    /// <summary>
    /// The fields are compared one at a time, because a record's own equality would compare these
    /// lists by reference.
    /// </summary>
    private sealed record Run(int Score, int Level, List<string> Haptics, List<string> Sounds, List<string> Log, string Ball, bool Shook);

    /// <summary>The same seeded match, played by the bot for a minute of game time.</summary>
    private static Run Play(bool reducedMotion)
    {
        using var g = new TestGame(seed: 3);
        g.Host.Service<ComfortSettings>().SetReducedMotion(reducedMotion);
        g.Load(SceneNames.Game);
        var bot = new AutoplayBot(null, seed: 5);
        var shook = false;
        for (var i = 0; i < 60 * 60; i++)
        {
            bot.Fill(g.Host, g.Headless.Next);
            g.Step();
            // The offset is looked at after every step, since a shake may be over by the last
            // frame.
            if (g.Haptics.Offset != System.Numerics.Vector2.Zero) shook = true;
        }
        var gm = GameManager.instance!;
        var ball = gm.allBalls.FirstOrDefault(b => b.IsAlive)?.transform.position.ToString() ?? "none";
        var haptics = g.Haptics.Records.Select(r => r.ToString()).ToList();
        return new Run(gm.score, gm.currentLevel, haptics, g.Headless.Audio.Played.ToList(), g.Lines.ToList(), ball, shook);
    }

    [Fact]
    public void Reduced_motion_removes_the_shake_and_nothing_else()
    {
        var normal = Play(false);
        var reduced = Play(true);
        // Without haptics and a shake in the normal run, their comparison with the reduced run
        // would prove nothing.
        Assert.True(normal.Haptics.Count > 0, "the match should have asked for haptics");
        Assert.True(normal.Shook);
        Assert.False(reduced.Shook);
        Assert.Equal(normal.Score, reduced.Score);
        Assert.Equal(normal.Level, reduced.Level);
        Assert.Equal(normal.Ball, reduced.Ball);
        Assert.Equal(normal.Haptics, reduced.Haptics);
        Assert.Equal(normal.Sounds, reduced.Sounds);
        Assert.Equal(normal.Log, reduced.Log);
    }
}
