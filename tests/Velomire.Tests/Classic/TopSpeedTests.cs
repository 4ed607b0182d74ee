/*
 * Runs a classic match for 120 seconds of game time with the ball speed set to the maximum plus
 * one increase, and checks the live balls after every frame. The bot writes the next input, the
 * step consumes it, and the new ball positions are then compared with the heights kept from
 * earlier frames. The paddle is read both before and after the step, because a crossing is judged
 * against both places.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Classic;

public class TopSpeedTests
{
    [Fact]
    public void At_the_top_speed_no_ball_runs_faster_leaves_the_walls_or_passes_through_the_paddle_in_two_minutes()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Game);
        g.Step();
        var gm = GameManager.instance!;
        gm.ballCurrentVelocity = gm.maxBallSpeed + gm.ballSpeedIncreaseFactor;
        for (var i = 0; i < 4; i++) gm.SpawnBall();
        var bot = new AutoplayBot(null);
        var paddle = gm.paddle!;
        var corner = g.Scene.MainCamera!.ScreenBounds;
        var r = g.Config.Classic.ballDiameter / 2;
        var prevY = new Dictionary<Ball, float>();
        var frames = (int)(120 / g.Headless.FrameTime);
        var paddleCrossings = 0;
        for (var f = 0; f < frames; f++)
        {
            // Keep the match going: whenever a ball is lost, put a fresh one in.
            if (gm.allBalls.Count < 3) gm.SpawnBall();
            if (gm.reviveView!.activeSelf) { gm.OnTapRevive(); gm.isRevived = false; }
            bot.Fill(g.Host, g.Headless.Next);
            var prevPx = paddle.transform.position.X;
            g.Step();
            var px = paddle.transform.position.X;
            var half = paddle.GetComponent<SpriteRenderer>()!.BoundsExtents.X;
            var topFace = paddle.transform.position.Y + g.Config.Classic.paddleHeight / 2 * paddle.transform.localScale.Y;
            foreach (var b in gm.allBalls)
            {
                if (!b.IsAlive) continue;
                var p = b.rb!.position;
                // No correction or contact ever takes a ball past the mode's speed bound.
                Assert.InRange(b.rb.velocity.Length(), 0, gm.settings.SpeedBound + 1e-3f);
                Assert.InRange(p.X, -corner.X - 0.01f, corner.X + 0.01f);
                Assert.True(p.Y <= corner.Y + 0.01f, $"ball above the top wall at {p}");
                // A crossing needs a ball centre that was at least half a radius above the top
                // face and is now more than a radius below it, while staying more than a radius
                // inside the paddle's ends at its old and new place. A ball that slips past an end
                // is therefore not counted.
                if (prevY.TryGetValue(b, out var y0) && y0 >= topFace + r * 0.5f && p.Y < topFace - r && MathF.Abs(p.X - px) < half - r && MathF.Abs(p.X - prevPx) < half - r)
                {
                    paddleCrossings++;
                    Console.WriteLine($"frame {f} y0 {y0} y {p.Y} x {p.X} px {px} half {half} top {topFace} v {b.rb.velocity}");
                }
                prevY[b] = p.Y;
            }
        }
        Assert.Equal(0, paddleCrossings);
        // More than 12000 physics steps in 120 seconds means over 100 a second, so the result
        // cannot come from a match that stood still.
        Assert.True(g.Scene.Physics.StepCount > 120 * 100);
    }
}
