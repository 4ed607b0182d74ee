/*
 * Plays arcade matches on a headless host and checks scoring, level-ups, added balls and the slow
 * ball against the game manager's own fields. The match tests build an ArcadeFixture, which loads
 * the scene and takes one step, so the first ball is still waiting for its launch when the test
 * body starts. Points come from ScoreUp, called directly or through ReachLevel, yet balls also
 * move and can score or meet a box whenever time is stepped. Tests that measure over time
 * therefore raise thresholds or retag scene objects first. The last test needs no match and only
 * reads settings from a parsed config.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Arcade;

public class ArcadeMatchTests
{
    [Fact]
    public void A_point_gives_two_stars_and_a_common_multiple_levels_up_then_shows_the_box_then_refreshes_the_total()
    {
        using var f = new ArcadeFixture(starsBefore: 7);
        var gm = f.Gm;
        Assert.Equal(7, gm.count);
        Assert.Equal("7", gm.totalStarText!.text);
        Assert.Equal(0, gm.StarViewAnimator!.TriggerCount);
        // No background design is in use at first: the picture is hidden and the camera colour shows.
        Assert.False(gm.BackgroundImage!.gameObject.activeSelf);

        // The product is a multiple of both thresholds, so one point reaches a level-up and a box
        // together: with 5 and 7 it is 35. The loop stops at 34, so the level and trigger count
        // are taken just before that point.
        var both = gm.levelUpThreshold * gm.mystryBoxThreshold;
        while (gm.score < both - 1) gm.ScoreUp();
        var level = gm.currentLevel;
        var triggers = gm.StarViewAnimator.TriggerCount;
        gm.ScoreUp();
        Assert.Equal(level + 1, gm.currentLevel);
        Assert.True(gm.isMystryBoxActive);
        Assert.True(gm.mystryBox!.activeSelf);
        // The last point fires the star animation once, even though it also levels up and shows
        // the box.
        Assert.Equal(triggers + 1, gm.StarViewAnimator.TriggerCount);
        // starCount holds only this match's stars, two a point; the 7 owned before appear in the
        // total text alone.
        Assert.Equal(2 * both, gm.starCount);
        Assert.Equal((7 + 2 * both).ToString(), gm.totalStarText.text);
        Assert.Equal(both.ToString(), gm.scoreText!.text);
        var p = gm.mystryBox.transform.position;
        // The box stands on whole units, X from -2 to 1 and Y from -2 to 2, both ends included;
        // comparing each value with its rounded self proves it is whole.
        Assert.InRange(p.X, -2, 1);
        Assert.InRange(p.Y, -2, 2);
        Assert.Equal(MathF.Round(p.X), p.X);
        Assert.Equal(MathF.Round(p.Y), p.Y);
    }

    [Fact]
    public void A_shown_box_or_a_running_mystery_power_up_keeps_the_next_box_away()
    {
        using var f = new ArcadeFixture();
        var gm = f.Gm;
        gm.ShowMystryBox();
        var at = gm.mystryBox!.transform.position;
        for (var i = 0; i < 10; i++) gm.ShowMystryBox();
        Assert.Equal(at, gm.mystryBox.transform.position);
        // The box is hidden and its flag cleared, which leaves the running power-up as the only
        // thing that can keep the next box away.
        gm.mystryBox.SetActive(false);
        gm.isMystryBoxActive = false;
        gm.isPowerActive = true;
        gm.ShowMystryBox();
        Assert.False(gm.mystryBox.activeSelf);
    }

    /// <summary>
    /// True means the level raises the speed, shortens the paddle and adds a ball; false means it
    /// raises the speed only. Level 5, for instance, uses position 4 and does all three.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(8, true)]
    [InlineData(11, true)]
    [InlineData(13, false)]
    [InlineData(14, true)]
    public void Level_up_applies_the_entry_at_position_level_minus_one(int level, bool allThree)
    {
        using var f = new ArcadeFixture();
        var gm = f.Gm;
        // Lifts the speed cap out of reach, because at the cap a level-up would add no speed and
        // the comparison below would fail.
        gm.maxBallSpeed = 100;
        // No mystery box: a power-up its ball happened to collect would add balls of its own.
        gm.mystryBoxThreshold = int.MaxValue;
        // A low limit and a small step leave the paddle room to shorten at level 14 too, after the
        // earlier levels have taken their share.
        gm.paddleScaleLimit = 0.1f;
        gm.paddleScaleDecreaseFactor = 0.05f;
        // No mystery box: a ball meeting one would start a power-up that changes the speed measured here.
        gm.mystryBoxThreshold = int.MaxValue;
        f.ReachLevel(level - 1);
        // Balls added by earlier level-ups appear with a delay; this wait lets them arrive before
        // the balls are counted.
        f.Game.StepSeconds(0.5f);
        var speed = gm.ballCurrentVelocity;
        var width = gm.paddle!.SpriteWidth;
        var balls = gm.allBalls.Count;
        var haptics = f.Game.Haptics.Records.Count;
        f.ReachLevel(level);
        Assert.Equal(speed + gm.ballSpeedIncreaseFactor, gm.ballCurrentVelocity, 4);
        Assert.Equal(allThree ? width - 0.05f : width, gm.paddle.SpriteWidth, 4);
        Assert.True(f.Game.Haptics.Records.Count > haptics);
        // The extra ball is not there at once, only after the wait that follows.
        Assert.Equal(balls, gm.allBalls.Count);
        f.Game.StepSeconds(0.4f);
        Assert.Equal(allThree ? balls + 1 : balls, gm.allBalls.Count);
    }

    [Fact]
    public void From_level_fifteen_a_level_up_only_drifts_the_colour_and_plays_the_haptic()
    {
        using var f = new ArcadeFixture();
        var gm = f.Gm;
        gm.maxBallSpeed = 100;
        // No mystery box: a power-up its ball happened to collect would add balls of its own.
        gm.mystryBoxThreshold = int.MaxValue;
        f.ReachLevel(14);
        f.Game.StepSeconds(0.5f);
        var cam = f.Game.Scene.MainCamera!;
        var speed = gm.ballCurrentVelocity;
        var width = gm.paddle!.SpriteWidth;
        var balls = gm.allBalls.Count;
        // Starts with the present colour, so eight level-ups can give nine at most; asking for
        // more than four leaves room for repeats.
        var colours = new HashSet<Color> { cam.backgroundColor };
        // Counting only the constant kind keeps haptics of other kinds out of the sum: levels 15
        // to 22 must add exactly eight.
        var constants = f.Game.Haptics.Records.Count(r => r.Kind == HapticKind.Constant);
        for (var level = 15; level <= 22; level++)
        {
            f.ReachLevel(level);
            colours.Add(cam.backgroundColor);
        }
        // Waits as long as a delayed extra ball would need, so that an unchanged count means none
        // was added.
        f.Game.StepSeconds(0.4f);
        Assert.Equal(speed, gm.ballCurrentVelocity);
        Assert.Equal(width, gm.paddle.SpriteWidth);
        Assert.Equal(balls, gm.allBalls.Count);
        Assert.True(colours.Count > 4, $"only {colours.Count} colours over eight level-ups");
        Assert.Equal(constants + 8, f.Game.Haptics.Records.Count(r => r.Kind == HapticKind.Constant));
    }

    [Fact]
    public void At_the_speed_cap_a_speed_level_neither_pushes_the_balls_nor_raises_the_speed()
    {
        using var f = new ArcadeFixture();
        var gm = f.Gm;
        f.Launch();
        gm.ballCurrentVelocity = gm.maxBallSpeed;
        var b = gm.allBalls[0];
        b.rb!.velocity = new Vector2(2, -4);
        gm.IncreaseBallSpeed();
        Assert.Equal(gm.maxBallSpeed, gm.ballCurrentVelocity);
        Assert.Equal(new Vector2(2, -4), b.rb.velocity);
        // Just below the cap one more step is taken, so the speed may end above it.
        gm.ballCurrentVelocity = gm.maxBallSpeed - 0.01f;
        gm.IncreaseBallSpeed();
        Assert.Equal(gm.maxBallSpeed - 0.01f + gm.ballSpeedIncreaseFactor, gm.ballCurrentVelocity, 4);
    }

    [Fact]
    public void A_ball_with_no_vertical_speed_gets_the_impulse_remembered_from_the_ball_before()
    {
        using var f = new ArcadeFixture();
        var gm = f.Gm;
        f.Launch();
        // The order in the list matters: the falling ball comes first and sets the impulse that
        // the flat one after it reuses.
        gm.SpawnBall();
        var (down, flat) = (gm.allBalls[0], gm.allBalls[1]);
        down.rb!.velocity = new Vector2(1, -3);
        flat.rb!.velocity = new Vector2(2, 0);
        // With a factor of 0.2 the falling ball goes from -3 to -3.2 and the flat one from 0 to
        // -0.2, its X staying 2.
        gm.IncreaseBallSpeed();
        Assert.Equal(-3 - gm.ballSpeedIncreaseFactor, down.rb.velocity.Y, 4);
        Assert.Equal(-gm.ballSpeedIncreaseFactor, flat.rb.velocity.Y, 4);
        Assert.Equal(2, flat.rb.velocity.X, 4);
        Assert.Equal(new Vector2(0, -gm.ballSpeedIncreaseFactor), gm.ballSpeed);
    }

    [Fact]
    public void With_two_balls_an_added_ball_always_starts_at_the_first_ones_position()
    {
        // Several seeds, since a start position chosen at random could match the first ball by
        // luck in a single run.
        for (var seed = 0; seed < 6; seed++)
        {
            using var f = new ArcadeFixture(seed: seed);
            var gm = f.Gm;
            f.Launch();
            gm.SpawnBall();
            f.Game.StepSeconds(0.3f);
            var first = gm.allBalls[0];
            first.rb!.velocity = new Vector2(2, 3);
            // The last scorer is the second ball while the position must come from the first, so
            // the two sources can be told apart.
            gm.ballHitOnIsland = gm.allBalls[1];
            gm.SpawnBall();
            var added = gm.allBalls[2];
            Assert.Equal(first.rb.position, added.rb!.position);
            // It leaves opposite to the last scorer.
            Assert.Equal(-gm.allBalls[1].rb!.velocity, added.rb.velocity);
        }
    }

    [Theory]
    [InlineData(6, 0)]
    [InlineData(6, 3)]
    [InlineData(10, 1)]
    public void A_slow_ball_slows_every_ball_in_play_at_once_and_they_speed_up_again_when_it_ends(int level, int extraBalls)
    {
        using var f = new ArcadeFixture();
        var gm = f.Gm;
        // The floor bounces instead of catching and the island scores nothing, so every ball stays in
        // play and no level-up changes the speed meanwhile.
        f.Game.Scene.FindWithTag("FallCheck")!.tag = "Untagged";
        f.Game.Scene.FindWithTag("Island")!.tag = "Untagged";
        // Keeps boxes away during the long run, as a collected one would start a power-up of its
        // own.
        gm.mystryBoxThreshold = 1000;
        f.Launch();
        f.ReachLevel(level);
        for (var i = 0; i < extraBalls; i++) gm.SpawnBall();
        // Gives delayed level-up balls time to appear and move off, so that they are slowed and
        // checked as well.
        f.Game.StepSeconds(2);
        var fast = gm.ballCurrentVelocity;
        Assert.True(fast > gm.initialBallSpeed + 1, $"speed {fast}");
        // At least, not exactly: the level-ups on the way add balls of their own.
        Assert.True(gm.allBalls.Count >= 1 + extraBalls, $"{gm.allBalls.Count} balls");

        gm.CURRENT_POWER_UP = PowerUp.SLOW_BALL_SPEED;
        gm.AddPowerUp(true);
        // Checked before any step, so the slowing must happen inside AddPowerUp itself.
        Assert.All(gm.allBalls, b => Assert.Equal(gm.initialBallSpeed, b.rb!.velocity.Length(), 3));
        // Ten seconds at 60 frames a second; in each frame a ball may be slower than the initial
        // speed but not faster.
        for (var frame = 0; frame < 600; frame++)
        {
            f.Game.Step();
            Assert.All(gm.allBalls, b => Assert.InRange(b.rb!.velocity.Length(), 0, gm.initialBallSpeed + 1e-3f));
        }

        // Waits up to 20 seconds for the slow ball to end. The shared speed must then be exactly
        // the old one, with every ball back at it.
        f.Game.Headless.StepUntil(() => PowerUpManager.instance!.activePowerUpList.Count == 0, 20 * 60);
        Assert.Equal(fast, gm.ballCurrentVelocity);
        Assert.All(gm.allBalls, b => Assert.Equal(fast, b.rb!.velocity.Length(), 3));
    }

    [Fact]
    public void The_first_ball_waits_at_0_2_for_one_second_then_leaves_downwards()
    {
        using var f = new ArcadeFixture();
        var b = f.Gm.allBalls.Single();
        Assert.Equal(new Vector2(0, 2), b.rb!.position);
        // Still short of the one-second wait; the next 0.2 seconds carry the ball past it.
        f.Game.StepSeconds(0.9f);
        Assert.Equal(Vector2.Zero, b.rb.velocity);
        f.Game.StepSeconds(0.2f);
        Assert.True(b.rb.velocity.Y < 0);
        // The ball may leave straight down or to the left, but not to the right.
        Assert.True(b.rb.velocity.X <= 0);
    }

    [Theory]
    [InlineData("levelUpThreshold")]
    [InlineData("mystryBoxThreshold")]
    public void A_threshold_that_is_not_positive_stops_with_a_message_naming_the_key(string key)
    {
        // Zero is the largest whole number that is not positive. Parsing accepts it; reading the
        // arcade settings is what throws.
        var config = GameConfig.Parse("{ \"arcade\": { \"" + key + "\": 0 } }");
        var e = Assert.Throws<ConfigException>(() => ArcadeSettings.Read(config));
        Assert.Contains("arcade." + key, e.Message);
    }
}
