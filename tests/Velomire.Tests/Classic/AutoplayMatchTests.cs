/*
 * Lets AutoplayBot play a classic match up to level 5 and checks that it is still running, with a
 * live ball.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Classic;

public class AutoplayMatchTests
{
    [Fact]
    public void Autoplay_reaches_level_five()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Game);
        var bot = new AutoplayBot(null);
        var gm = GameManager.instance!;
        // The 21600 steps, six minutes at 60 a second, end the loop if the bot stops scoring.
        for (var i = 0; i < 60 * 60 * 6 && gm.currentLevel < 5; i++)
        {
            bot.Fill(g.Host, g.Headless.Next);
            g.Step();
        }
        Assert.True(gm.currentLevel >= 5, $"level {gm.currentLevel}, score {gm.score}");
        Assert.Equal(SceneNames.Game, g.Scene.name);
        Assert.Contains(gm.allBalls, b => b.IsAlive);
        Console.WriteLine($"time {g.Host.Time.time:F1}s level {gm.currentLevel} score {gm.score} balls {gm.allBalls.Count} speed {gm.ballCurrentVelocity}");
    }
}
