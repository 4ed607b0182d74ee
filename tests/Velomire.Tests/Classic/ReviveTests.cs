/*
 * Plays classic matches in a headless TestGame and checks what follows a lost ball: play goes on
 * while another ball is left, otherwise a revive offer with a five-second countdown leads to one
 * revive or to game over. The tests load the Game scene and step it before using GameManager, then
 * move time on by hand and read the view, the log lines and the scene name. The order matters, as
 * the match objects and the running countdown come from earlier steps.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Classic;

public class ReviveTests
{
    /// <summary>
    /// Moves the body below the paddle and sends it down at 5 units a second, then runs 0.7 s, so
    /// the match has already reacted to the loss when this returns. That time also counts for
    /// whatever the loss starts.
    /// </summary>
    private static void Lose(TestGame g, Ball ball)
    {
        // Drop the ball into the catch zone.
        ball.rb!.position = new Vector2(0, -5.4f);
        ball.rb.velocity = new Vector2(0, -5);
        g.StepSeconds(0.7f);
    }

    [Fact]
    public void With_two_balls_losing_one_goes_on_without_a_revive_offer()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Game);
        g.StepSeconds(1.2f);
        var gm = GameManager.instance!;
        gm.SpawnBall();
        Lose(g, gm.allBalls[0]);
        Assert.Single(gm.allBalls);
        Assert.False(gm.reviveView!.activeSelf);
    }

    [Fact]
    public void One_revive_then_the_next_loss_ends_the_match()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Game);
        g.StepSeconds(1.2f);
        var gm = GameManager.instance!;
        gm.ScoreUp(); gm.ScoreUp();
        // Read after the two points, so the revived ball is compared with the speed the match had
        // reached by then.
        var speed = gm.ballCurrentVelocity;
        Lose(g, gm.allBalls[0]);
        Assert.True(gm.reviveView!.activeSelf);
        Assert.True(gm.reviveProgress!.timerIsRunning);
        Assert.Equal(5, gm.reviveProgress.GetComponent<UISlider>()!.maxValue);
        gm.OnTapRevive();
        Assert.True(gm.isRevived);
        Assert.False(gm.reviveView.activeSelf);
        var revived = gm.allBalls.Single();
        // Checked before any step: the revived ball is placed at once and only moves off during
        // the 1.1 s that follow.
        Assert.Equal(new Vector2(0, 2), revived.rb!.position);
        g.StepSeconds(1.1f);
        Assert.Equal(speed, revived.rb.velocity.Length(), 3);
        Assert.True(revived.rb.velocity.Y < 0);
        Assert.Equal(2, gm.score);
        Lose(g, revived);
        Assert.False(gm.reviveView.activeSelf);
        Assert.Single(g.Lines, l => l == "Show Game over");
        g.StepSeconds(0.4f);
        Assert.Equal(SceneNames.GameOver, g.Scene.name);
    }

    [Fact]
    public void An_expired_countdown_ends_the_match_exactly_once_without_a_new_ball()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Game);
        g.StepSeconds(1.2f);
        var gm = GameManager.instance!;
        Lose(g, gm.allBalls[0]);
        var bar = gm.reviveProgress!;
        // The bar must still run 4.8 s after Lose returns, so at most 0.2 s of its 5 s had gone by
        // then; the 0.3 s below bring the total to 5.1 s and it must be out.
        g.StepSeconds(4.8f);
        Assert.True(bar.timerIsRunning);
        Assert.DoesNotContain("Show Game over", g.Lines);
        g.StepSeconds(0.3f);
        Assert.Single(g.Lines, l => l == "Time has run out!");
        Assert.Single(g.Lines, l => l == "Show Game over");
        Assert.False(gm.isRevived);
        Assert.Empty(gm.allBalls);
        g.StepSeconds(0.4f);
        Assert.Equal(SceneNames.GameOver, g.Scene.name);
    }

    [Fact]
    public void A_countdown_started_before_its_object_was_ever_active_runs_the_full_five_seconds()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Game);
        g.Step();
        var gm = GameManager.instance!;
        var bar = gm.reviveProgress!;
        // Started while the view is still inactive, which is the order under test: activating it
        // afterwards must leave the slider at 5, and 2 s later near 5 - 2 = 3.
        bar.ShowReviveButton();
        gm.reviveView!.SetActive(true);
        var slider = bar.GetComponent<UISlider>()!;
        Assert.Equal(5, slider.value);
        g.StepSeconds(2);
        Assert.InRange(slider.value, 2.9f, 3.1f);
    }

    [Fact]
    public void A_transition_waits_while_game_time_is_frozen()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Game);
        g.Step();
        var gm = GameManager.instance!;
        // With time frozen first, 3 s of steps must not finish the transition. The touch is the
        // only thing that changes before the second check, and 0.4 s after it the scene has moved
        // on.
        g.Host.Time.timeScale = 0;
        gm.ShowGameOver();
        g.StepSeconds(3);
        Assert.Equal(SceneNames.Game, g.Scene.name);
        g.Headless.Touch(TouchPhase.Began, 270, 100);
        g.StepSeconds(0.4f);
        Assert.Equal(SceneNames.GameOver, g.Scene.name);
    }
}
