/*
 * Checks that an arcade match answers steering and pause input as the classic one does. Key1 feeds
 * one frame of input and steps the game, after which the tests read paddle positions, the time
 * scale and the power-up counter. The ramp test steps an arcade and a classic game side by side
 * with the same keys.
 */
using Velomire.Engine;
using Velomire.Game;
using Velomire.Tests.Arcade;

namespace Velomire.Tests.Comfort;

/// <summary>The arcade match shares the steering and the pause of the classic one.</summary>
public class ArcadeComfortTests
{
    /// <summary>
    /// Pass `down` as true for the first frame of a hold and false for the rest, so that a long
    /// hold counts as one press. The held keys are cleared after the step, or the next frame would
    /// still see them.
    /// </summary>
    private static void Key1(TestGame g, Key key, bool down = true)
    {
        g.Headless.Next.KeysHeld.Add(key);
        if (down) g.Headless.Next.KeysDown.Add(key);
        g.Step();
        g.Headless.Next.KeysHeld.Clear();
    }

    [Fact]
    public void Both_paddles_answer_the_keys_with_the_same_ramp()
    {
        using var f = new ArcadeFixture();
        using var c = new TestGame();
        c.Load(SceneNames.Game);
        c.Step(2);
        var arcade = f.Gm.paddle!;
        var classic = GameManager.instance!.paddle!;
        var a0 = arcade.transform.position.X;
        var c0 = classic.transform.position.X;
        for (var i = 0; i < 8; i++) { Key1(f.Game, Key.D, i == 0); Key1(c, Key.D, i == 0); }
        Assert.True(arcade.transform.position.X > a0);
        // Distances travelled are compared, not positions, so the two paddles need not start at
        // the same place.
        Assert.Equal(classic.transform.position.X - c0, arcade.transform.position.X - a0, 4);
    }

    [Fact]
    public void P_stops_the_power_up_countdown_with_game_time_and_steering_starts_both_again()
    {
        using var f = new ArcadeFixture();
        var g = f.Game;
        var manager = PowerUpManager.instance!;
        f.Gm.CURRENT_POWER_UP = PowerUp.WIDE_PADDLE;
        f.Gm.AddPowerUp(true);
        g.Step();
        Key1(g, Key.P);
        Assert.Equal(0, g.Host.Time.timeScale);
        Assert.False(manager.isRunning);
        var left = manager.counter;
        g.Step(10);
        Assert.Equal(left, manager.counter);
        Assert.True(g.Scene.Find("PausedLabel")!.activeSelf);

        Key1(g, Key.Left);
        Assert.Equal(1, g.Host.Time.timeScale);
        Assert.True(manager.isRunning);
        g.Step();
        Assert.True(manager.counter < left);
        Assert.False(g.Scene.Find("PausedLabel")!.activeSelf);
    }

    [Fact]
    public void Pad_start_pauses_and_resumes_the_arcade_match_like_P()
    {
        using var f = new ArcadeFixture();
        var g = f.Game;
        Key1(g, Key.PadStart);
        Assert.Equal(0, g.Host.Time.timeScale);
        Key1(g, Key.PadStart);
        Assert.Equal(1, g.Host.Time.timeScale);
    }
}
