/*
 * Checks how arcade balls look, sound, vibrate and move, each test on a fresh match from
 * ArcadeFixture. The tests place a ball or set its velocity directly, step the game and read the
 * result from the ball, the manager's allBalls list or the recorded haptics and audio. Launch has
 * to come first where a moving ball is needed, since the first ball rests for a second.
 * ArcadeBall.instance is static and can outlive the ball it points to.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Arcade;

public class ArcadeBallTests
{
    /// <summary>
    /// Six designs share four effect sets: 1 and 4 use set 1, 3 and 6 use set 3, while 2 and 5 have
    /// sets of their own.
    /// </summary>
    [Theory]
    [InlineData("energyBall1_svg", 1)]
    [InlineData("energyBall4_svg", 1)]
    [InlineData("energyBall2_svg", 2)]
    [InlineData("energyBall3_svg", 3)]
    [InlineData("energyBall6_svg", 3)]
    [InlineData("energyBall5_svg", 5)]
    public void An_energy_design_burns_with_the_fire_of_its_effect_set_and_has_no_trail(string design, int set)
    {
        using var f = new ArcadeFixture(ballDesign: design);
        var ball = f.Gm.allBalls.Single();
        Assert.True(ball.isEnergyBall);
        Assert.Equal(design, ball.ballImageName);
        // The last arm stands for set 5, the one remaining number in the data above.
        var (explosion, fire, spark) = set switch
        {
            1 => (ball.engergyBall1Explosion, ball.engergyBall1Fire, ball.engergyBall1Spark),
            2 => (ball.engergyBall2Explosion, ball.engergyBall2Fire, ball.engergyBall2Spark),
            3 => (ball.engergyBall3Explosion, ball.engergyBall3Fire, ball.engergyBall3Spark),
            _ => (ball.engergyBall5Explosion, ball.engergyBall5Fire, ball.engergyBall5Spark),
        };
        Assert.Same(explosion, ball.explorsionAnimation(design));
        Assert.Same(fire, ball.FireAnimation(design));
        Assert.Same(spark, ball.SparkAnimation(design));
        Assert.True(fire!.emitting);
        Assert.True(fire.gameObject.activeInHierarchy);
        Assert.False(ball.GetComponent<TrailRenderer>()!.emitting);
        // The fire is a real effect: particles are alive around the ball after a few frames.
        f.Game.Step(10);
        Assert.True(fire.ParticleCount > 0);
        // Effects of the other sets stay switched off on this ball.
        Assert.False(ball.otherExplosion == explosion);
        // The check is on the game object, so an unused fire must be inactive and not merely have
        // stopped emitting.
        foreach (var other in new[] { ball.engergyBall1Fire, ball.engergyBall2Fire, ball.engergyBall3Fire, ball.engergyBall5Fire })
            if (other != fire) Assert.False(other!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_plain_design_keeps_its_trail_no_fire_and_the_common_explosion()
    {
        using var f = new ArcadeFixture(ballDesign: "ball7_svg");
        var ball = f.Gm.allBalls.Single();
        Assert.False(ball.isEnergyBall);
        Assert.True(ball.GetComponent<TrailRenderer>()!.emitting);
        Assert.Same(ball.otherExplosion, ball.explorsionAnimation("ball7_svg"));
        // A plain design still gets set 3's fire from the lookup, so it shows no flames just
        // because that object is inactive.
        Assert.Same(ball.engergyBall3Fire, ball.FireAnimation("ball7_svg"));
        Assert.False(ball.engergyBall3Fire!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void An_energy_ball_sparks_at_the_paddle_and_walls_and_its_explosion_goes_off_when_lost()
    {
        using var f = new ArcadeFixture(ballDesign: "energyBall2_svg");
        var gm = f.Gm;
        f.Launch();
        var ball = gm.allBalls[0];
        // Straight at the right wall.
        ball.rb!.position = new Vector2(1.5f, 0);
        ball.rb.velocity = new Vector2(6, 0.3f);
        f.Game.Headless.StepUntil(() => ball.engergyBall2Spark!.ParticleCount > 0, 60);
        Assert.True(ball.engergyBall2Spark!.ParticleCount > 0);
        // The wall bounce left a flat path: the vertical speed is raised to its minimum, at the common speed.
        Assert.Equal(ball.yVelocity, MathF.Abs(ball.rb.velocity.Y), 3);
        // The total speed must not grow when the vertical part is raised, so the horizontal part
        // has to give way.
        Assert.Equal(gm.ballCurrentVelocity, ball.rb.velocity.Length(), 3);
        Assert.True(ball.rb.velocity.X < 0);

        // The paddle sits at -3.46 on this screen, so the ball starts at -5.26, just above the
        // catch zone at -5.49, and falls into it.
        ball.rb.position = new Vector2(0, gm.paddle!.transform.position.Y - 1.8f);
        ball.rb.velocity = new Vector2(0, -5);
        f.Game.Headless.StepUntil(() => ball.engergyBall2Explosion!.ParticleCount > 0, 60);
        Assert.True(ball.engergyBall2Explosion!.ParticleCount > 0);
        Assert.False(ball.engergyBall2Fire!.emitting);
        // The lost ball is hidden through its alpha and stopped, while its explosion still plays
        // from the same object.
        Assert.Equal(0, ball.GetComponent<SpriteRenderer>()!.color.a);
        Assert.Equal(Vector2.Zero, ball.rb.velocity);
    }

    [Fact]
    public void The_arcade_haptic_table_plays_presets_and_constants_never_the_classic_patterns()
    {
        using var f = new ArcadeFixture();
        var h = f.Game.Haptics;
        h.Clear();
        // GetValues returns the members in order of their numeric values, so the list below must
        // follow that order.
        foreach (var kind in Enum.GetValues<HAPPTIC_ENUM>()) ArcadeBall.Happtic(f.Gm, kind);
        Assert.Equal(new HapticRecord[]
        {
            new(HapticKind.Preset, Preset: HapticPreset.LightImpact),
            new(HapticKind.Preset, Preset: HapticPreset.MediumImpact),
            new(HapticKind.Constant, Amplitude: 0.8f, Frequency: 0.41f, Seconds: 0.6f),
            new(HapticKind.Constant, Amplitude: 0.9f, Frequency: 0.41f, Seconds: 0.7f),
            new(HapticKind.Preset, Preset: HapticPreset.Selection),
            new(HapticKind.Constant, Amplitude: 0.7f, Frequency: 0.41f, Seconds: 0.4f),
        }, h.Records);
        // With the haptic preference at 0, the same kind of call must record nothing.
        f.Game.Prefs.SetInt(Utility.HapticKey, 0);
        h.Clear();
        ArcadeBall.instance!.Happtic(HAPPTIC_ENUM.GAME_OVER);
        Assert.Empty(h.Records);
    }

    [Fact]
    public void The_newest_balls_haptic_still_works_after_that_ball_has_left_the_scene()
    {
        using var f = new ArcadeFixture();
        f.Launch();
        var ball = ArcadeBall.instance!;
        f.Gm.SpawnBall();
        // Index 0 is used twice because the first lost ball leaves the list and the second moves
        // up into its place.
        f.Lose(f.Gm.allBalls[0]);
        f.Lose(f.Gm.allBalls[0]);
        // The static reference still points to a ball that is gone, and the call below must work
        // through it.
        Assert.False(ArcadeBall.instance!.IsAlive);
        f.Game.Haptics.Clear();
        ArcadeBall.instance.Happtic(HAPPTIC_ENUM.STAR);
        Assert.Single(f.Game.Haptics.Records);
        Assert.NotNull(ball);
    }

    [Fact]
    public void A_power_up_ball_with_no_scorer_left_gets_a_first_ball_launch_and_never_rests()
    {
        using var f = new ArcadeFixture();
        var gm = f.Gm;
        f.Launch();
        // With no scorer there is no direction to oppose, so the new balls must fall back to the
        // first ball's launch.
        Assert.Null(gm.ballHitOnIsland);
        gm.AddMoreBalls();
        // One launched ball plus four from the power-up.
        Assert.Equal(5, gm.allBalls.Count);
        // Skipping the first entry leaves out the launched ball, which the power-up did not
        // create.
        foreach (var b in gm.allBalls.Skip(1))
        {
            Assert.Equal(gm.ballCurrentVelocity, b.rb!.velocity.Length(), 3);
            Assert.True(b.rb.velocity.Y < 0);
            Assert.True(b.rb.velocity.X <= 0);
        }
    }

    [Fact]
    public void A_power_up_ball_leaves_against_the_scorer_within_the_drawn_bounds()
    {
        using var f = new ArcadeFixture();
        var gm = f.Gm;
        f.Launch();
        var scorer = gm.allBalls[0];
        // Both parts are positive, so leaving against the scorer means both parts of a new ball's
        // velocity are negative.
        scorer.rb!.velocity = new Vector2(6, 5);
        gm.ballHitOnIsland = scorer;
        gm.AddMoreBalls();
        // The drawn impulse (-[4, 6], -[1, 6]) gives the direction; the common speed the size.
        foreach (var b in gm.allBalls.Skip(1))
        {
            var v = b.rb!.velocity;
            Assert.Equal(gm.ballCurrentVelocity, v.Length(), 3);
            Assert.True(v.X < 0 && v.Y < 0, $"v {v}");
            // Scaling to the common speed keeps the ratio of X to Y, so it still shows the draw:
            // the least is 4/6, about 0.67, and the greatest 6/1 = 6.
            Assert.InRange(v.X / v.Y, 4f / 6 - 1e-3f, 6f + 1e-3f);
        }
    }
    [Fact]
    public void A_long_lived_ball_sounds_at_every_contact_but_keeps_one_audio_source()
    {
        using var f = new ArcadeFixture();
        var bot = new AutoplayBot(null);
        // 2,400 frames with a bot that has no score to stop at, long enough for many contacts by
        // one ball.
        for (var i = 0; i < 60 * 40; i++)
        {
            bot.Fill(f.Game.Host, f.Game.Headless.Next);
            f.Game.Step();
        }
        var first = f.Gm.allBalls[0];
        // If the bot had dropped this ball, the counts below would no longer describe one
        // long-lived ball.
        Assert.True(first.IsAlive);
        var clips = new[] { first.wallSoundClip!.name, first.islandSoundClip!.name, first.paddleSoundClip!.name };
        // Counts played clips whose name is one of the three contact sounds, so other sounds do
        // not help reach 40.
        Assert.True(f.Game.Headless.Audio.Played.Count(clips.Contains) > 40);
        var sources = new List<AudioSource>();
        first.gameObject.GetComponents(sources);
        Assert.Single(sources);
    }
}
