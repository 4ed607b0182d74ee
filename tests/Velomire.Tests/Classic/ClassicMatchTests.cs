/*
 * Checks the rules of the classic match: what each level-up changes, how speed and paddle size are
 * limited, and how balls start, split off and have their direction corrected. Match loads the
 * scene and steps once; ReachLevel then scores points directly, so levels pass without any play.
 * Some effects come at once and others only as game time runs, so tests step the clock before they
 * read ball counts or launched velocities. Most limits are set on the GameManager itself, to bring
 * a case within reach or keep it out of the way.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Classic;

public class ClassicMatchTests
{
    /// <summary>
    /// The caller owns the returned game and has to dispose it.
    /// </summary>
    private static (TestGame g, GameManager gm) Match()
    {
        var g = new TestGame();
        g.Load(SceneNames.Game);
        g.Step();
        return (g, GameManager.instance!);
    }

    /// <summary>
    /// Goes through each level in between, so their effects add up; does nothing if the level is
    /// already reached.
    /// </summary>
    private static void ReachLevel(GameManager gm, int level)
    {
        while (gm.currentLevel < level) gm.ScoreUp();
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(8, true)]
    [InlineData(11, true)]
    [InlineData(13, false)]
    [InlineData(14, true)]
    public void Level_up_applies_the_entry_at_position_level_minus_one(int level, bool allThree)
    {
        var (g, gm) = Match();
        using var _ = g;
        // Keeps the speed cap out of reach, so that each level-up can add speed.
        gm.maxBallSpeed = 100;
        ReachLevel(gm, level - 1);
        // Lets extra balls still due from earlier level-ups arrive before the count is taken.
        g.StepSeconds(0.5f);
        var speed = gm.ballCurrentVelocity;
        var scale = gm.currentPaddleScale;
        var balls = gm.allBalls.Count;
        ReachLevel(gm, level);
        Assert.Equal(speed + gm.ballSpeedIncreaseFactor, gm.ballCurrentVelocity, 4);
        Assert.Equal(allThree ? scale - gm.paddleScaleDecreaseFactor : scale, gm.currentPaddleScale, 4);
        // The extra ball comes with a delay: the count is still the old one right after the
        // level-up and one higher 0.4 s later.
        Assert.Equal(balls, gm.allBalls.Count);
        g.StepSeconds(0.4f);
        Assert.Equal(allThree ? balls + 1 : balls, gm.allBalls.Count);
        Assert.Equal(level, gm.currentLevel);
    }

    [Fact]
    public void Score_multiples_level_up_once_and_points_between_do_not()
    {
        var (g, gm) = Match();
        using var _ = g;
        // Stops one point short of the threshold, so the next single point must bring level 2.
        for (var i = 1; i < gm.levelUpThreshold; i++) gm.ScoreUp();
        Assert.Equal(1, gm.currentLevel);
        gm.ScoreUp();
        Assert.Equal(2, gm.currentLevel);
        Assert.Equal(gm.levelUpThreshold.ToString(), gm.scoreText!.text);
    }

    [Fact]
    public void From_level_fifteen_only_the_background_colour_changes()
    {
        var (g, gm) = Match();
        using var _ = g;
        // With the cap this high, a speed that stays the same from level 15 on cannot be put down
        // to the cap.
        gm.maxBallSpeed = 100;
        ReachLevel(gm, 14);
        g.StepSeconds(0.5f);
        var cam = Camera_Script.instance!.cam!;
        var speed = gm.ballCurrentVelocity;
        var scale = gm.currentPaddleScale;
        var balls = gm.allBalls.Count;
        var colours = new HashSet<Color> { cam.backgroundColor };
        for (var level = 15; level <= 24; level++)
        {
            ReachLevel(gm, level);
            colours.Add(cam.backgroundColor);
        }
        g.StepSeconds(0.4f);
        Assert.Equal(speed, gm.ballCurrentVelocity);
        Assert.Equal(scale, gm.currentPaddleScale);
        Assert.Equal(balls, gm.allBalls.Count);
        // The set could hold 11 colours, the one at level 14 and ten more; the lower bar leaves
        // room for repeats.
        Assert.True(colours.Count > 5, $"only {colours.Count} colours over ten level-ups");
    }

    [Fact]
    public void Speed_cap_is_tested_before_the_increase()
    {
        var (g, gm) = Match();
        using var _ = g;
        gm.ballCurrentVelocity = gm.maxBallSpeed - 0.01f;
        // Passes levels 2 and 3, but just the first adds speed: it starts 0.01 under the cap and
        // ends above it, and level 3 then finds the cap reached.
        ReachLevel(gm, 3);
        Assert.Equal(gm.maxBallSpeed - 0.01f + gm.ballSpeedIncreaseFactor, gm.ballCurrentVelocity, 4);
        ReachLevel(gm, 5);
        Assert.Equal(gm.maxBallSpeed - 0.01f + gm.ballSpeedIncreaseFactor, gm.ballCurrentVelocity, 4);
        // Paddle and extra-ball steps still apply at level 5.
        Assert.True(gm.currentPaddleScale < 1);
    }

    [Fact]
    public void Paddle_stops_shrinking_once_at_or_below_the_limit()
    {
        var (g, gm) = Match();
        using var _ = g;
        // The limit is tested before the step and does not clamp it. From 1 the paddle goes to
        // 0.8, still above 0.75, so level 5 takes it to 0.6; level 8 finds 0.6 under the limit and
        // leaves it.
        gm.paddleScaleLimit = 0.75f;
        gm.paddleScaleDecreaseFactor = 0.2f;
        ReachLevel(gm, 2);
        Assert.Equal(0.8f, gm.currentPaddleScale, 4);
        ReachLevel(gm, 5);
        Assert.Equal(0.6f, gm.currentPaddleScale, 4);
        ReachLevel(gm, 8);
        Assert.Equal(0.6f, gm.currentPaddleScale, 4);
        Assert.Equal(new Vector3(0.6f, 0.6f, 1), gm.paddle!.transform.localScale);
    }

    [Fact]
    public void A_speed_increase_pushes_each_ball_along_its_vertical_direction_and_remembers_it_for_flat_balls()
    {
        var (g, gm) = Match();
        using var _ = g;
        // Waits until the first ball has been launched, which happens after one second.
        g.StepSeconds(1.2f);
        var first = gm.allBalls[0];
        gm.SpawnBall();
        var flat = gm.allBalls[1];
        first.rb!.velocity = new Vector2(1, -3);
        flat.rb!.velocity = new Vector2(2, 0);
        ReachLevel(gm, 2);
        Assert.Equal(-3 - gm.ballSpeedIncreaseFactor, first.rb.velocity.Y, 4);
        // A Y of 0 gives no direction to push along, so the remembered one decides the sign, here
        // downwards. X stays at 2 because the push is vertical.
        Assert.Equal(-gm.ballSpeedIncreaseFactor, flat.rb.velocity.Y, 4);
        Assert.Equal(2, flat.rb.velocity.X, 4);
    }

    // Shared speed 6, both minimums 1. A slow axis is raised to its minimum (sign kept, zero counting
    // as upwards and rightwards), the other axis takes the rest of the speed, and the whole velocity
    // is held at the shared speed: a correction never adds speed, and a faster ball is slowed to it.
    [Theory]
    [InlineData(3f, 0.5f, 5.9161f, 1f)]     // too flat
    [InlineData(3f, -0.5f, 5.9161f, -1f)]
    [InlineData(3f, 0f, 5.9161f, 1f)]       // zero counts as upwards
    [InlineData(0f, 4f, 1f, 5.9161f)]       // zero counts as rightwards
    [InlineData(-0.5f, -4f, -1f, -5.9161f)]
    [InlineData(0.2f, 0.1f, 5.3666f, 2.6833f)] // both slow: only the speed was missing
    [InlineData(3f, 3f, 4.2426f, 4.2426f)]  // steep enough: direction kept, speed held
    [InlineData(12f, 9f, 4.8f, 3.6f)]       // faster than the shared speed: slowed to it
    [InlineData(20f, 0.2f, 5.9161f, 1f)]    // what once left a wall at twice the cap
    public void FixBallDirection_keeps_each_axis_at_its_minimum_and_holds_the_shared_speed(float vx, float vy, float ex, float ey)
    {
        var (g, gm) = Match();
        using var _ = g;
        g.StepSeconds(1.1f);
        // Worked through: (3, 0.5) has Y raised to 1, and X becomes sqrt(36 - 1) = 5.9161. (12, 9)
        // has length 15 and is scaled by 6 / 15 to (4.8, 3.6).
        gm.ballCurrentVelocity = 6;
        var ball = gm.allBalls[0];
        ball.xVelocity = 1;
        ball.yVelocity = 1;
        ball.rb!.velocity = new Vector2(vx, vy);
        ball.FixBallDirection();
        var v = ball.rb.velocity;
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
        Assert.Equal(6, v.Length(), 3);
    }

    [Fact]
    public void StartBounce_goes_straight_down_or_down_left_never_right()
    {
        // Collects the rounded X speeds: 0 for straight down and one negative value for down-left.
        // Both have to turn up among the 24 seeds.
        var seen = new HashSet<float>();
        for (var seed = 0; seed < 24; seed++)
        {
            using var g = new TestGame(seed: seed);
            g.Load(SceneNames.Game);
            g.Step();
            var gm = GameManager.instance!;
            // Just past the launch at one second, so the velocity read is still the one the ball
            // started with.
            g.StepSeconds(1.05f);
            var v = gm.allBalls[0].rb!.velocity;
            // Straight down, or down-left at 45 degrees; at the shared speed either way.
            Assert.Equal(gm.ballCurrentVelocity, v.Length(), 3);
            Assert.True(v.X <= 0.001f, $"vx {v.X}");
            Assert.True(MathF.Abs(v.X) < 0.001f || MathF.Abs(v.X - v.Y) < 0.001f, $"v {v}");
            seen.Add(MathF.Round(v.X, 2));
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void The_first_ball_waits_at_0_2_for_one_second()
    {
        var (g, gm) = Match();
        using var _ = g;
        var ball = gm.allBalls.Single();
        Assert.Equal(new Vector2(0, 2), ball.rb!.position);
        // Together with the step in Match this stays under one second; the next 0.2 s crosses it.
        g.StepSeconds(0.9f);
        Assert.Equal(Vector2.Zero, ball.rb.velocity);
        g.StepSeconds(0.2f);
        Assert.NotEqual(Vector2.Zero, ball.rb.velocity);
    }

    [Fact]
    public void Extra_ball_leaves_from_the_last_island_striker_opposite_to_it()
    {
        var (g, gm) = Match();
        using var _ = g;
        g.StepSeconds(1.2f);
        var striker = gm.allBalls[0];
        striker.rb!.velocity = new Vector2(2, 3);
        gm.ballHitOnIsland = striker;
        gm.SpawnBall();
        var added = gm.allBalls[1];
        // No step runs between the spawn and this check, so both balls are still at the same
        // point.
        Assert.Equal(striker.rb.position, added.rb!.position);
        // Opposite to the striker, at the shared speed.
        Assert.Equal(Vector2.Normalize(new Vector2(-2, -3)) * gm.ballCurrentVelocity, added.rb.velocity);
    }
}
