using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Classic;

/// <summary>The person-like bot: a seed's match repeats, its hand is a hand's, and it answers what it saw a moment ago.</summary>
public class PersonBotTests
{
    private static List<float> Pointer(int matchSeed, int botSeed, float seconds, Action<TestGame, int>? each = null)
    {
        using var g = new TestGame(seed: matchSeed);
        g.Load(SceneNames.Game);
        g.Step();
        var bot = new PersonBot(botSeed);
        var xs = new List<float>();
        var frames = (int)(seconds / g.Headless.FrameTime);
        for (var f = 0; f < frames; f++)
        {
            each?.Invoke(g, f);
            bot.Fill(g.Host, g.Headless.Next);
            xs.Add(g.Headless.Next.MousePosition.X);
            g.Step();
        }
        return xs;
    }

    [Fact]
    public void The_same_seed_plays_the_same_match_and_another_seed_its_own()
    {
        var a = Pointer(3, 3, 40);
        Assert.Equal(a, Pointer(3, 3, 40));
        Assert.NotEqual(a, Pointer(3, 4, 40));
    }

    [Fact]
    public void The_pointer_never_moves_faster_than_the_hand()
    {
        var bot = new PersonBot(5);
        var xs = Pointer(5, 5, 30);
        // 96 pixels a world unit on the default screen; the pointer sits on whole pixels.
        var most = xs.Zip(xs.Skip(1), (p, q) => MathF.Abs(q - p)).Max();
        Assert.InRange(most, 1, bot.HandSpeed * 96 / 60f + 1.5f);
    }

    [Fact]
    public void A_ball_that_changes_course_is_answered_a_reaction_time_later()
    {
        const int turn = 90;
        var xs = Pointer(2, 2, 2.5f, (g, f) =>
        {
            var ball = GameManager.instance!.allBalls[0];
            // Falling towards the right wall, then, 1.5 s in, suddenly towards the left one.
            if (f == 72) { ball.rb!.position = new Vector2(0, 3f); ball.rb.velocity = new Vector2(1.6f, -4f); }
            if (f == turn) ball.rb!.velocity = new Vector2(-1.6f, -4f);
        });
        // Before it can have seen the turn the hand still heads right; a moment later it heads left.
        Assert.True(xs[turn + 9] >= xs[turn], $"{xs[turn]} → {xs[turn + 9]}");
        Assert.True(xs[turn + 30] < xs[turn + 12] - 20, $"{xs[turn + 12]} → {xs[turn + 30]}");
    }
}
