/*
 * Starts one power-up at a time on an ArcadeField and follows it to its end. Timed ones are
 * checked just before and just after their countdown expires; blockers and extra balls end by hits
 * and losses instead, which the tests cause with aimed shots and dropped balls. Each end is read
 * from the manager's state and the active list, mostly with the logged end line as well.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.PowerUps;

/// <summary>Each of the six power-ups: its start, the condition that ends it and what the end undoes.</summary>
public class EffectTests
{
    [Theory]
    [InlineData(PowerUp.WIDE_PADDLE)]
    [InlineData(PowerUp.WIDE_ISLAND)]
    public void A_widening_is_undone_when_its_countdown_expires(PowerUp p)
    {
        using var f = new ArcadeField();
        var col = p == PowerUp.WIDE_PADDLE
            ? f.Gm.paddle!.GetComponent<CapsuleCollider2D>()!
            : ArcadeIsland.instance!.GetComponent<CapsuleCollider2D>()!;
        var normal = col.size.X;
        f.Start(p);
        Assert.True(col.size.X > normal);
        // The two waits bracket the end: still wide after 14.8 seconds, back to normal after 15.2.
        f.StepSeconds(14.8f);
        Assert.True(col.size.X > normal);
        f.StepSeconds(0.4f);
        Assert.Equal(normal, col.size.X, 4);
        Assert.Empty(f.Pm.activePowerUpList);
        Assert.Contains("Dovrin: EndPowerUpInfo: " + p, f.Lines);
    }

    [Fact]
    public void Slow_ball_restores_the_speed_saved_at_its_start_and_a_repeat_keeps_that_speed()
    {
        using var f = new ArcadeField();
        // The speed must differ from the initial one, or restoring the saved speed would look the
        // same as staying slow.
        f.Gm.IncreaseBallSpeed();
        f.Gm.IncreaseBallSpeed();
        var fast = f.Gm.ballCurrentVelocity;
        Assert.True(fast > f.Gm.initialBallSpeed);

        f.Start(PowerUp.SLOW_BALL_SPEED);
        Assert.Equal(f.Gm.initialBallSpeed, f.Gm.ballCurrentVelocity);
        f.StepSeconds(5);
        // Speed gained meanwhile is lost at the end; a repeat saves nothing new.
        f.Gm.IncreaseBallSpeed();
        f.Start(PowerUp.SLOW_BALL_SPEED);
        Assert.Equal(fast, f.Gm.tmpBallCurrentVelocity);
        // The repeat adds its 15 seconds to the 10 still left, which makes 25: the entry is there
        // after 24.8 and gone after 25.2.
        f.StepSeconds(24.8f);
        Assert.NotNull(f.Entry(PowerUp.SLOW_BALL_SPEED));
        f.StepSeconds(0.4f);
        Assert.Null(f.Entry(PowerUp.SLOW_BALL_SPEED));
        Assert.Equal(fast, f.Gm.ballCurrentVelocity);
    }

    [Fact]
    public void Blockers_stand_five_strong_and_the_fifth_hit_ends_the_power_up()
    {
        using var f = new ArcadeField();
        f.Start(PowerUp.BLOCKERS);
        f.Step();
        var blockers = f.Live<Blockers>();
        Assert.Equal(5, blockers.Count);
        Assert.All(blockers, b => Assert.InRange(b.transform.position.X, -2f, 2f));
        Assert.All(blockers, b => Assert.InRange(b.transform.position.Y, f.Gm.paddle!.transform.position.Y + 0.3f, 3f));
        Assert.False(f.Pm.timerObj!.activeSelf);

        // Blockers may overlap (one shot then strikes two): aim at one still standing with a clear shot.
        for (var shot = 0; shot < 10 && f.Gm.totalBlockers > 0; shot++)
        {
            Assert.NotNull(f.Entry(PowerUp.BLOCKERS));
            Hit(f, f.ClearBlocker());
            // A struck blocker stays hittable for 0.3 seconds; waiting longer keeps the next shot
            // from counting on it again.
            f.StepSeconds(0.35f);
        }
        Assert.Equal(0, f.Gm.totalBlockers);
        Assert.Null(f.Entry(PowerUp.BLOCKERS));
        Assert.Empty(f.Live<Blockers>());
        Assert.False(f.Gm.isPowerActive);
        Assert.Single(f.Lines, l => l == "Dovrin: EndPowerUpInfo: BLOCKERS");
    }

    [Fact]
    public void A_blocker_struck_twice_within_its_last_0_3s_counts_twice()
    {
        using var f = new ArcadeField();
        f.Start(PowerUp.BLOCKERS);
        f.Step();
        var target = f.ClearBlocker();
        Hit(f, target);
        Assert.Equal(4, f.Gm.totalBlockers);
        var sr = target.GetComponent<SpriteRenderer>()!;
        // Struck but not yet removed: the blocker is invisible, yet its object is alive and can
        // still be hit.
        Assert.Equal(0, sr.color.a);
        Assert.True(target.IsAlive);
        f.StepSeconds(0.1f);
        Hit(f, target);
        Assert.Equal(3, f.Gm.totalBlockers);
        f.StepSeconds(0.3f);
        Assert.False(target.IsAlive);
        // Two hits fell on one object, so the count drops from 5 to 3 while four blockers still
        // stand.
        Assert.Equal(4, f.Live<Blockers>().Count);
    }

    private static void Hit(ArcadeField f, Blockers target) => f.HitBlocker(target);

    [Fact]
    public void More_balls_adds_four_and_any_four_losses_end_it()
    {
        using var f = new ArcadeField();
        // The extra balls are copied from this one, so it has to be set before the power-up
        // starts.
        f.Gm.ballHitOnIsland = f.AddMatchBall();
        f.Gm.allBalls[0].rb!.velocity = new Vector2(3, 4);
        f.Start(PowerUp.MORE_BALLS);
        Assert.True(f.Gm.isBallPowerActive);
        Assert.Equal(5, f.Gm.allBalls.Count);
        Assert.False(f.Pm.timerObj!.activeSelf);
        f.Step();
        // Parked balls cannot drift into the catch zone, so the losses are just those the test
        // causes.
        foreach (var b in f.Gm.allBalls) ArcadeField.Park(b);

        // The first ball and three of the new ones: any lost ball counts.
        var order = new[] { 0, 1, 2, 3 }.Select(i => f.Gm.allBalls[i]).ToList();
        // Each loss takes a ball out of allBalls and shifts its indexes, which is why the balls
        // were picked into a list beforehand.
        for (var i = 0; i < 3; i++) f.Lose(order[i]);
        Assert.True(f.Gm.isBallPowerActive);
        // Counts the losses still needed, not the balls in play: 4 less 3 leaves 1, while two
        // balls remain.
        Assert.Equal(1, f.Gm.totalBalls);
        f.Lose(order[3]);
        Assert.False(f.Gm.isBallPowerActive);
        Assert.Null(f.Entry(PowerUp.MORE_BALLS));
        Assert.Single(f.Gm.allBalls);
        Assert.False(f.Gm.reviveView!.activeSelf);

        // The fifth loss is the last ball: the normal end of the match follows.
        f.Lose(f.Gm.allBalls[0]);
        Assert.Empty(f.Gm.allBalls);
        Assert.Equal(1, f.Lines.Count(l => l == "Dovrin: EndPowerUpInfo: MORE_BALLS"));
        // Either outcome is a proper end of the match, the revive offer or Game Over at once, so
        // the test accepts both.
        Assert.True(f.Gm.reviveView.activeSelf || f.Lines.Contains("Show Game over"));
    }
}
