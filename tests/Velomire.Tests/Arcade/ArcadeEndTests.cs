/*
 * Plays arcade matches to their end in a headless game and checks what follows a lost ball: the
 * half-second wait, the revive offer, the settling of stars and scores, and the change to the
 * game-over scene. Each test builds an ArcadeFixture, sets the ball going with Launch, takes balls
 * out with Lose and moves game time on with StepSeconds. Results are read from the logged lines,
 * the star ledger, the preferences, the leaderboards and the scene name. Time passes inside Lose
 * as well, so the waits in a test add up and their order matters.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Arcade;

public class ArcadeEndTests
{
    [Fact]
    public void Losing_one_of_several_balls_goes_on_and_the_match_ends_half_a_second_after_the_last()
    {
        using var f = new ArcadeFixture();
        var gm = f.Gm;
        f.Launch();
        gm.SpawnBall();
        f.Lose(gm.allBalls[0]);
        Assert.Single(gm.allBalls);
        Assert.False(gm.reviveView!.activeSelf);
        Assert.DoesNotContain("Show Game over", f.Game.Lines);

        // 0.45 s stops just short of the half second, so the ball is still listed and nothing has
        // ended. The next 0.1 s brings the wait to 0.55 s and crosses it.
        f.Lose(gm.allBalls[0], wait: 0.45f);
        Assert.Single(gm.allBalls);
        Assert.DoesNotContain("Show Game over", f.Game.Lines);
        f.Game.StepSeconds(0.1f);
        Assert.Empty(gm.allBalls);
        Assert.Contains("Show Game over", f.Game.Lines);
        // The end is logged first and the scene changes afterwards; this wait covers the gap.
        f.Game.StepSeconds(0.4f);
        Assert.Equal(SceneNames.GameOver, f.Game.Scene.name);
    }

    [Fact]
    public void A_lost_ball_stays_still_through_its_half_second_whatever_the_speed_changes()
    {
        using var f = new ArcadeFixture();
        var gm = f.Gm;
        f.Launch();
        // A second ball keeps the match going while the first one is lost.
        gm.SpawnBall();
        var lost = gm.allBalls[0];
        f.Lose(lost, wait: 0.1f);
        // The lost ball must still be listed, or the speed changes below would not reach it and
        // the test would pass for nothing.
        Assert.Contains(lost, gm.allBalls);
        var at = lost.rb!.position;
        // A slow-ball start or end and a speed-up level all reach every listed ball.
        gm.SetBallVeloctity(gm.initialBallSpeed + 1);
        gm.ballSpeed = new System.Numerics.Vector2(0, 0.4f);
        gm.IncreaseBallSpeed();
        // 0.1 s and 0.2 s make 0.3 s since the loss, still inside the half second.
        f.Game.StepSeconds(0.2f);
        Assert.Equal(System.Numerics.Vector2.Zero, lost.rb.velocity);
        Assert.True(System.Numerics.Vector2.Distance(at, lost.rb.position) < 0.01f, $"moved from {at} to {lost.rb.position}");
    }

    /// <summary>
    /// One star below the price of 30, so no offer appears and no debit is written.
    /// </summary>
    [Fact]
    public void With_29_stars_the_match_ends_at_once()
    {
        using var f = new ArcadeFixture(starsBefore: 29);
        var gm = f.Gm;
        f.Launch();
        f.Lose(gm.allBalls[0]);
        Assert.False(gm.reviveView!.activeSelf);
        Assert.Contains("Show Game over", f.Game.Lines);
        Assert.Empty(f.StarRows(PlayingStarTypeEnum.REVIVE_STARS));
    }

    /// <summary>
    /// 30 stars is the lowest balance that gets the offer, and paying leaves exactly 0 in the
    /// ledger, in the count and in the text on screen.
    /// </summary>
    [Fact]
    public void With_30_stars_the_revive_is_offered_and_paid_at_once_with_one_ledger_row()
    {
        using var f = new ArcadeFixture(starsBefore: 30);
        var gm = f.Gm;
        f.Launch();
        f.Lose(gm.allBalls[0]);
        Assert.True(gm.reviveView!.activeSelf);
        Assert.True(gm.reviveProgress!.timerIsRunning);
        Assert.DoesNotContain("Show Game over", f.Game.Lines);

        gm.OnTapRevive();
        var debit = Assert.Single(f.StarRows(PlayingStarTypeEnum.REVIVE_STARS));
        Assert.Equal(-30, debit.stars);
        Assert.Equal(0, f.LedgerTotal());
        Assert.Equal(0, gm.count);
        Assert.Equal("0", gm.totalStarText!.text);
        Assert.False(gm.reviveView.activeSelf);
        Assert.True(gm.isRevived);

        // A new first ball waits a second at (0, 2), then plays on.
        var ball = Assert.Single(gm.allBalls);
        Assert.Equal(new System.Numerics.Vector2(0, 2), ball.rb!.position);
        // Passes the one-second wait, after which a negative Y velocity shows the ball moving down
        // from its start.
        f.Game.StepSeconds(1.1f);
        Assert.True(ball.rb.velocity.Y < 0);
        Assert.Equal(SceneNames.ArcadeGame, f.Game.Scene.name);
    }

    [Fact]
    public void A_second_loss_after_a_revive_ends_the_match_without_an_offer_whatever_the_stars()
    {
        // 500 stars would pay for many revives, so a missing offer can only come from the one
        // already used.
        using var f = new ArcadeFixture(starsBefore: 500);
        var gm = f.Gm;
        f.Launch();
        f.Lose(gm.allBalls[0]);
        gm.OnTapRevive();
        // The revived ball is a new one and has to be launched again before it can be lost.
        f.Launch();
        // Points short of a level-up, which would bring a second ball.
        var points = gm.levelUpThreshold - 1;
        for (var i = 0; i < points; i++) gm.ScoreUp();
        f.Lose(gm.allBalls[0]);
        Assert.False(gm.reviveView!.activeSelf);
        Assert.Contains("Show Game over", f.Game.Lines);
        Assert.Single(f.StarRows(PlayingStarTypeEnum.REVIVE_STARS));
        // The match's stars (two a point) go in as one row at the end.
        Assert.Equal(2 * points, Assert.Single(f.StarRows(PlayingStarTypeEnum.PLAYING_STARS), r => r.stars != 500).stars);
        // The opening 500, less 30 for the revive, plus two stars a point. With 9 points that
        // would be 500 - 30 + 18 = 488.
        Assert.Equal(500 - 30 + 2 * points, f.LedgerTotal());
        Assert.Equal(points, f.Game.Prefs.GetInt(Utility.ScoreKey, -1));
    }

    /// <summary>
    /// Pins the countdown to about five seconds: after 0.2 + 4.6 = 4.8 s nothing has happened, and
    /// after 5.2 s the time-out and the end have each been logged once.
    /// </summary>
    [Fact]
    public void When_the_countdown_runs_out_the_match_ends_once_and_a_late_tap_pays_nothing()
    {
        using var f = new ArcadeFixture(starsBefore: 40);
        var gm = f.Gm;
        f.Launch();
        gm.ScoreUp();
        f.Lose(gm.allBalls[0]);
        Assert.True(gm.reviveView!.activeSelf);
        // The offer has stood about 0.2 s by now.
        f.Game.StepSeconds(4.6f);
        Assert.DoesNotContain("Time has run out!", f.Game.Lines);
        f.Game.StepSeconds(0.4f);
        Assert.Single(f.Game.Lines, l => l == "Time has run out!");
        Assert.Single(f.Game.Lines, l => l == "Show Game over");
        // The tap comes after the end, so no debit may appear even though 40 stars would cover it.
        gm.OnTapRevive();
        Assert.Empty(f.StarRows(PlayingStarTypeEnum.REVIVE_STARS));
        // One point is worth two stars; the filter leaves out the opening row of 40.
        Assert.Equal(2, f.StarRows(PlayingStarTypeEnum.PLAYING_STARS).Single(r => r.stars != 40).stars);
        f.Game.StepSeconds(0.4f);
        Assert.Equal(SceneNames.GameOver, f.Game.Scene.name);
    }

    [Fact]
    public void An_on_demand_tap_after_the_match_has_ended_spends_nothing()
    {
        using var f = new ArcadeFixture();
        f.Launch();
        // 0.55 s is past the half second, so the end is logged, but the arcade scene is still
        // loaded and its button can still be hit.
        f.Lose(f.Gm.allBalls[0], 0.55f);
        Assert.Contains("Show Game over", f.Game.Lines);
        Assert.Equal(SceneNames.ArcadeGame, f.Game.Scene.name);
        // A real tap on the button while the scene fades out.
        var r = f.Game.Scene.Find("WidePaddlePowerUp")!.GetComponent<UIElement>()!.ScreenRect;
        f.Game.Headless.ClickAt(r.centerX, r.centerY);
        f.Game.Step();
        Assert.Null(PowerUpManager.instance!.activePowerUpList.FirstOrDefault());
        using var data = f.Game.OpenData();
        // The saved stock is read as well, since a tap could use one up without a power-up showing
        // as active.
        Assert.Equal(3, data.GetPowerUpQuantity(OnDemandPowerUpType.onDemandWidePaddle));
    }

    [Fact]
    public void A_match_with_no_point_writes_no_star_row_but_stores_0_as_the_last_score()
    {
        using var f = new ArcadeFixture();
        // Starting both scores at 12 shows that the last score is overwritten with 0 while the
        // best is kept. The default of -1 in the reads below tells a missing key from a stored 0.
        f.Game.Prefs.SetInt(Utility.ScoreKey, 12);
        f.Game.Prefs.SetInt(Utility.BestScoreKey, 12);
        f.Launch();
        f.Lose(f.Gm.allBalls[0]);
        Assert.Empty(f.StarRows(PlayingStarTypeEnum.PLAYING_STARS));
        Assert.Equal(0, f.Game.Prefs.GetInt(Utility.ScoreKey, -1));
        Assert.Equal(12, f.Game.Prefs.GetInt(Utility.BestScoreKey, -1));
    }

    [Theory]
    [InlineData(true, "Updated Leaderboard")]
    [InlineData(false, null)]
    public void The_score_goes_to_the_arcade_leaderboard_only_when_signed_in(bool signedIn, string? logged)
    {
        using var f = new ArcadeFixture();
        var services = f.Game.Host.Service<IGameServices>();
        if (signedIn) services.Authenticate(_ => { });
        // Confirms that sign-in has already taken effect, since the callback is ignored and
        // nothing waits for it.
        Assert.Equal(signedIn, services.IsAuthenticated);
        f.Launch();
        // Points short of a level-up, which would bring a second ball.
        var points = f.Gm.levelUpThreshold - 1;
        for (var i = 0; i < points; i++) f.Gm.ScoreUp();
        f.Lose(f.Gm.allBalls[0]);
        var boards = f.Game.Host.Service<LocalLeaderboards>();
        var arcade = boards.Top(Utility.ArcadeLeaderBoardId);
        if (signedIn) Assert.Equal(points, Assert.Single(arcade).Score);
        else Assert.Empty(arcade);
        // The classic board stays empty in both cases, so an arcade score cannot land on the wrong
        // one.
        Assert.Empty(boards.Top(Utility.ClassicLeaderBoardId));
        if (logged is not null) Assert.Contains(logged, f.Game.Lines);
        Assert.DoesNotContain("Unable to undate leaderboard", f.Game.Lines);
    }

    [Fact]
    public void The_back_key_is_ignored_during_the_match()
    {
        using var f = new ArcadeFixture();
        // Escape goes into the input of the next frame, which Step then plays. The half second
        // after it gives a quit or a scene change time to show.
        f.Game.Headless.Next.KeysDown.Add(Key.Escape);
        f.Game.Step();
        f.Game.StepSeconds(0.5f);
        Assert.False(f.Game.Host.QuitRequested);
        Assert.Equal(SceneNames.ArcadeGame, f.Game.Scene.name);
    }
}
