using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Arcade;

/// <summary>What players met in the first minute: the wide paddle that stayed wide and new balls born lost.</summary>
public class MatchFaultTests
{
    private static ArcadePaddle Paddle(ArcadeFixture f) => f.Gm.paddle!;

    private static void StartWidePaddle(ArcadeFixture f)
    {
        f.Gm.CURRENT_POWER_UP = PowerUp.WIDE_PADDLE;
        f.Gm.AddPowerUp(true);
    }

    private static void RunOut(ArcadeFixture f) =>
        Assert.True(f.Game.Headless.StepUntil(() => PowerUpManager.instance!.activePowerUpList.Count == 0, 20 * 60));

    // Started again 1, 10 or 25 frames into the return (about 30 frames), with or without a shortening level
    // while it was wide: the paddle always comes back to its own width.
    [Theory]
    [InlineData(1, false)]
    [InlineData(10, false)]
    [InlineData(25, false)]
    [InlineData(10, true)]
    public void A_wide_paddle_restarted_while_it_shrinks_back_returns_to_the_paddles_true_width(int framesIntoReturn, bool shortenedMeanwhile)
    {
        using var f = new ArcadeFixture();
        // The floor bounces instead of catching: the match outlasts two wide paddles with nobody playing.
        f.Game.Scene.FindWithTag("FallCheck")!.tag = "Untagged";
        // Nor does a point it happens to score shorten the paddle or bring a mystery box: only the
        // shortening and the widenings here change the paddle.
        f.Gm.levelUpThreshold = int.MaxValue;
        f.Gm.mystryBoxThreshold = int.MaxValue;
        var p = Paddle(f);
        var normal = p.spriteObj!.size.X;
        var expected = normal;
        StartWidePaddle(f);
        if (shortenedMeanwhile)
        {
            f.Game.StepSeconds(2);
            f.Gm.paddle!.ShortenPaddle(f.Gm.paddleScaleLimit, f.Gm.paddleScaleDecreaseFactor);
            expected = normal - f.Gm.paddleScaleDecreaseFactor;
        }
        RunOut(f);
        f.Game.Step(framesIntoReturn);
        Assert.True(p.spriteObj.size.X > expected + 0.01f, "still on its way back");

        StartWidePaddle(f);
        f.Game.Step(100);
        // As wide as a widening of the true width makes it, not wider.
        var wide = MathF.Min(expected * 1.9f, 3.42f);
        Assert.InRange(p.spriteObj.size.X, wide - wide / 70 - 1e-3f, wide + 1e-3f);
        RunOut(f);
        f.Game.Step(100);
        Assert.Equal(expected, p.spriteObj.size.X, 3);
        Assert.Equal(expected, p.collider2D!.size.X, 3);
        Assert.Equal(expected, p.rectTransform!.sizeDelta.X, 3);
    }

    public enum NewBalls { MoreBalls, LevelExtraBall, Revive }

    // One ball is in its half-second "lost" wait (invisible, at rest below the paddle, still listed)
    // and was the last to score; the other balls, if any, are in play.
    [Theory]
    [InlineData(NewBalls.MoreBalls, 1)]
    [InlineData(NewBalls.MoreBalls, 2)]
    [InlineData(NewBalls.LevelExtraBall, 1)]
    [InlineData(NewBalls.LevelExtraBall, 0)]
    [InlineData(NewBalls.Revive, 0)]
    public void New_balls_copy_only_balls_in_play_and_otherwise_start_at_the_launch_position(NewBalls how, int othersInPlay)
    {
        using var f = new ArcadeFixture();
        var gm = f.Gm;
        gm.isRevived = how != NewBalls.Revive;
        f.Launch();
        for (var i = 0; i < othersInPlay; i++) gm.SpawnBall();
        f.Game.Step();
        var lost = gm.allBalls[0];
        gm.ballHitOnIsland = lost;
        var fall = f.Game.Scene.FindWithTag("FallCheck")!.transform.position;
        lost.rb!.position = new Vector2(0, fall.Y + 0.8f);
        lost.rb.velocity = new Vector2(0, -8);
        Assert.True(f.Game.Headless.StepUntil(() => lost.IsLost, 30));
        var before = gm.allBalls.ToList();

        switch (how)
        {
            case NewBalls.MoreBalls: gm.AddMoreBalls(); break;
            case NewBalls.LevelExtraBall: gm.SpawnBall(); break;
            case NewBalls.Revive: gm.SpawnBallAfterDelay(1); break;
        }
        var added = gm.allBalls.Except(before).ToList();
        Assert.NotEmpty(added);
        var paddleY = gm.paddle!.transform.position.Y;
        var launch = new Vector2(gm.settings.launchX, gm.settings.launchY);
        foreach (var b in added)
        {
            var at = b.rb!.position;
            Assert.True(at.Y > paddleY, $"a new ball starts at {at}, under the paddle");
            if (othersInPlay == 0) Assert.Equal(launch, at);
        }
        f.Game.StepSeconds(1.5f);
        // Every new ball is moving and none was lost without a player's error.
        Assert.All(added, b => Assert.True(b.IsInPlay && b.rb!.velocity.Length() > 1, $"ball at {b.rb!.position} moving {b.rb.velocity}"));
    }

    [Fact]
    public void A_ball_waiting_for_its_launch_stays_put_through_a_slow_ball_and_leaves_at_the_shared_speed()
    {
        using var f = new ArcadeFixture();
        var gm = f.Gm;
        var waiting = gm.allBalls.Single();
        f.Game.StepSeconds(0.4f);
        gm.CURRENT_POWER_UP = PowerUp.SLOW_BALL_SPEED;
        gm.AddPowerUp(true);
        f.Game.StepSeconds(0.3f);
        Assert.Equal(Vector2.Zero, waiting.rb!.velocity);
        Assert.Equal(new Vector2(gm.settings.launchX, gm.settings.launchY), waiting.rb.position);
        f.Game.StepSeconds(0.4f);
        Assert.Equal(gm.ballCurrentVelocity, waiting.rb.velocity.Length(), 3);
    }

    // Squeezed past a wall (a paddle whose collider had just widened at the field's edge), a ball
    // could never be lost again and the match would never end; it is put back, moving inwards.
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void A_ball_found_past_a_wall_is_put_back_inside_moving_away_from_it(int sideX, int sideY)
    {
        using var f = new ArcadeFixture();
        var gm = f.Gm;
        f.Launch();
        var ball = gm.allBalls[0];
        var bounds = f.Game.Scene.MainCamera!.ScreenBounds;
        ball.rb!.position = new Vector2(sideX == 0 ? 1.5f : sideX * (bounds.X + 1.2f), sideY == 0 ? 0 : bounds.Y + 1.2f);
        ball.rb.velocity = new Vector2(sideX * 3, sideY == 0 ? 2 : 3);
        f.Game.Step();
        var p = ball.rb.position;
        var v = ball.rb.velocity;
        Assert.True(MathF.Abs(p.X) < bounds.X && p.Y < bounds.Y, $"ball at {p}");
        if (sideX != 0) Assert.True(MathF.Sign(v.X) == -sideX, $"moving {v}");
        else Assert.True(v.Y < 0, $"moving {v}");
        Assert.Contains("A ball outside the field was put back inside", f.Game.Lines);
    }
}
