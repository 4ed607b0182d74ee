using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Classic;

/// <summary>How a ball leaves the paddle, through the match's own physics on a manual clock, in both modes.</summary>
public class PaddleFaceTests
{
    private sealed class Field : IDisposable
    {
        public Field(bool arcade)
        {
            Game = new TestGame();
            Game.Load(arcade ? SceneNames.ArcadeGame : SceneNames.Game);
            Game.StepSeconds(1.2f);
            var core = Game.Scene.FindComponent<IMatchCore>()!;
            Speed = core.ballCurrentVelocity;
            Settings = core.Settings;
            var balls = new List<MatchBall>();
            Game.Scene.FindComponents(balls);
            Ball = balls.Single(b => b.IsInPlay && b.isActiveAndEnabled);
            Paddle = Game.Scene.FindWithTag("Paddle")!;
            Collider = Paddle.GetComponent<CapsuleCollider2D>()!;
        }

        public TestGame Game { get; }
        public float Speed { get; }
        public MatchSettings Settings { get; }
        public MatchBall Ball { get; }
        public GameObject Paddle { get; }
        public CapsuleCollider2D Collider { get; }
        public float PaddleY => Paddle.transform.position.Y;
        public float TopY => PaddleY + Collider.size.Y * Paddle.transform.lossyScale.Y / 2;
        public float HalfWidth => Collider.size.X * Paddle.transform.lossyScale.X / 2;
        /// <summary>Half the flat top face: the paddle less its round ends.</summary>
        public float HalfFace => HalfWidth - Collider.size.Y * Paddle.transform.lossyScale.Y / 2;

        /// <summary>
        /// Sends the ball in at <paramref name="velocity"/> so its centre reaches <paramref name="meet"/>
        /// (paddle-relative) after a quarter second (starting well inside the walls) while the paddle sweeps at <paramref name="sweep"/>; steps until
        /// the ball rises clear of the paddle or falls past it. Its velocity as it left, or null if it fell.
        /// </summary>
        public Vector2? Send(Vector2 meet, Vector2 velocity, float sweep)
        {
            const float t = 0.25f;
            var dt = Game.Headless.FrameTime;
            var x0 = -sweep * t;
            Paddle.transform.position = new Vector3(x0, PaddleY, 0);
            Ball.rb!.position = new Vector2(meet.X, meet.Y + PaddleY) - velocity * t;
            Ball.rb.velocity = velocity;
            Vector2? left = null;
            for (var f = 0; f < 120; f++)
            {
                var p = Paddle.transform.position;
                Paddle.transform.position = new Vector3(p.X + sweep * dt, PaddleY, 0);
                Game.Step();
                if (!Ball.IsInPlay || Ball.rb.position.Y < PaddleY - 0.5f) return null;
                var v = Ball.rb.velocity;
                if (left is null && v.Y > 0 && Ball.rb.position.Y < PaddleY + 1) left = v;
                if (left is not null && Ball.rb.position.Y > PaddleY + 1) return left;
            }
            return null;
        }

        public void Dispose() => Game.Dispose();
    }

    public static TheoryData<bool, float, float, float> FaceCases()
    {
        var cases = new TheoryData<bool, float, float, float>();
        foreach (var arcade in new[] { false, true })
        foreach (var along in new[] { 0.5f, 0.75f, 0.95f })
        foreach (var angle in new[] { 20f, 30f, 40f, 50f, 60f })
        foreach (var sweep in new[] { -5f, 0f, 5f })
            cases.Add(arcade, along, angle, sweep);
        return cases;
    }

    // The balls that were lost though they touched the face: the outer part of it, struck by a ball
    // moving outwards and down, sent it on down under the crowned face.
    [Theory]
    [MemberData(nameof(FaceCases))]
    public void A_ball_meeting_the_top_face_moving_outwards_and_down_leaves_upwards_at_the_shared_speed(bool arcade, float along, float angle, float sweep)
    {
        using var f = new Field(arcade);
        var a = angle * MathF.PI / 180;
        var v = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * f.Speed;
        var meet = new Vector2(along * f.HalfFace, f.TopY - f.PaddleY + f.Ball.Radius);
        var left = f.Send(meet, v, sweep);
        Assert.True(left is not null, "the ball went on past the paddle");
        var o = left!.Value;
        Assert.True(o.Y >= f.Settings.yVelocity - 1e-3f, $"left at {o}");
        Assert.True(MathF.Abs(o.X) >= f.Settings.xVelocity - 1e-3f, $"left at {o}");
        Assert.Equal(f.Speed, o.Length(), 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_falling_straight_down_leaves_steeply_at_the_middle_and_ever_flatter_towards_the_ends(bool arcade)
    {
        using var f = new Field(arcade);
        var angles = new List<float>();
        for (var i = -10; i <= 10; i++)
        {
            var x = i / 10f * f.HalfWidth;
            var left = f.Send(new Vector2(x, f.TopY - f.PaddleY + f.Ball.Radius), new Vector2(0, -f.Speed), 0);
            Assert.True(left is not null, $"lost at {x}");
            angles.Add(MathF.Atan2(left!.Value.X, left.Value.Y) * 180 / MathF.PI);
        }
        // Left of the middle to the left, right of it to the right, every step along flatter.
        for (var i = 1; i < angles.Count; i++) Assert.True(angles[i] > angles[i - 1] + 1, string.Join(", ", angles));
        var (steep, flat) = PaddleBounce.Range(f.Speed, f.Settings.xVelocity, f.Settings.yVelocity, f.Settings.paddleAimAngle);
        Assert.Equal(-flat, angles[0], 0);
        Assert.Equal(flat, angles[^1], 0);
        Assert.InRange(angles[11], steep, steep + (flat - steep) * 0.15f);
        // The middle half of the face aims too.
        Assert.True(angles[15] - angles[5] >= 25, string.Join(", ", angles));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_swept_paddle_moves_the_aim_its_way(bool arcade)
    {
        using var f = new Field(arcade);
        var meet = new Vector2(0.2f * f.HalfFace, f.TopY - f.PaddleY + f.Ball.Radius);
        var still = f.Send(meet, new Vector2(0, -f.Speed), 0)!.Value;
        var right = f.Send(meet, new Vector2(0, -f.Speed), 4)!.Value;
        var left = f.Send(meet, new Vector2(0, -f.Speed), -4)!.Value;
        Assert.True(right.X > still.X + 0.3f && left.X < still.X - 0.3f, $"left {left}, still {still}, right {right}");
        Assert.True(left.Y > 0 && right.Y > 0);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_ball_that_meets_the_side_or_passes_beside_the_paddle_is_lost(bool arcade, bool side)
    {
        using var f = new Field(arcade);
        var r = f.Ball.Radius;
        var hh = f.HalfWidth - f.HalfFace;
        Vector2 meet, v;
        if (side)
        {
            // Coming in from the right and down, it meets the round end below the paddle's middle.
            var a = -30 * MathF.PI / 180;
            meet = new Vector2(f.HalfFace, 0) + (r + hh) * new Vector2(MathF.Cos(a), MathF.Sin(a));
            v = new Vector2(-0.8f, -0.6f) * f.Speed;
        }
        else
        {
            // Straight down just clear of the right end.
            meet = new Vector2(f.HalfWidth + r + 0.05f, 0);
            v = new Vector2(0, -f.Speed);
        }
        Assert.Null(f.Send(meet, v, 0));
        f.Game.StepSeconds(0.8f);
        Assert.False(f.Ball.IsInPlay);
    }
}
