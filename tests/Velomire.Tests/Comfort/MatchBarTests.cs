/*
 * Presses the match's pause button and the revive offer's decline button by mouse, touch and key,
 * in both classic and arcade play. Match builds and loads a game, Press and Key1 feed it input,
 * and the tests then read the time scale, log lines, labels, scene name and star ledger. The ball
 * in play is looked up only after the match has run for over a second, because the lookup expects
 * exactly one.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;
using Velomire.Game.Art;

namespace Velomire.Tests.Comfort;

/// <summary>The pause button of both matches and the revive offer's "No thanks", pressed as a player presses them.</summary>
public class MatchBarTests
{
    /// <summary>
    /// Stars are written and the data closed before the scene loads, so the match starts with them
    /// already in the ledger. With zero stars no row is added. The caller owns the returned game
    /// and must dispose it.
    /// </summary>
    private static TestGame Match(bool arcade, int stars = 0)
    {
        var g = new TestGame();
        if (stars > 0)
        {
            using var data = g.OpenData();
            data.addPlayingStar(stars, PlayingStarTypeEnum.PLAYING_STARS);
        }
        g.Load(arcade ? SceneNames.ArcadeGame : SceneNames.Game);
        g.Step(2);
        return g;
    }

    /// <summary>
    /// A click uses the element's screen rectangle as it is, while touch counts height from the
    /// other edge: a centre at y = 40 is touched at ScreenHeight - 40. The touch begins and ends in
    /// separate steps, so the game sees a press and then a release.
    /// </summary>
    private static void Press(TestGame g, string name, bool touch)
    {
        var r = g.Scene.Find(name)!.GetComponent<UIElement>()!.ScreenRect;
        if (!touch)
        {
            g.Headless.ClickAt(r.centerX, r.centerY);
            return;
        }
        var at = new Vector2(r.centerX, g.Host.ScreenHeight - r.centerY);
        g.Headless.Touch(TouchPhase.Began, at.X, at.Y);
        g.Step();
        g.Headless.Touch(TouchPhase.Ended, at.X, at.Y);
        g.Step();
    }

    /// <summary>
    /// Puts the key in the down and held sets for one step, then releases it, so that the next key
    /// is not read together with this one.
    /// </summary>
    private static void Key1(TestGame g, Key key)
    {
        g.Headless.Next.KeysDown.Add(key);
        g.Headless.Next.KeysHeld.Add(key);
        g.Step();
        g.Headless.Next.KeysHeld.Clear();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_pause_button_stops_the_match_and_a_second_press_resumes_it_without_moving_the_paddle(bool arcade, bool touch)
    {
        using var g = Match(arcade);
        g.StepSeconds(1.5f);
        var balls = new List<MatchBall>();
        g.Scene.FindComponents(balls);
        var ball = balls.Single(b => b.IsInPlay && b.isActiveAndEnabled);
        var paddle = g.Scene.FindWithTag("Paddle")!;
        var paddleX = paddle.transform.position.X;
        var icon = g.Scene.Find("PauseButton Icon")!.GetComponent<UIImage>()!;
        Assert.Equal(ArtPaths.UiPause, icon.sprite!.name);

        Press(g, "PauseButton", touch);
        Assert.Equal(0, g.Host.Time.timeScale);
        Assert.Contains("Match paused", g.Lines);
        // The label and the icon are read one step after the press, once the scene has had a frame
        // to show the new state.
        g.Step();
        Assert.True(g.Shown("PausedLabel"));
        Assert.Equal(ArtPaths.UiPlay, icon.sprite!.name);
        var at = ball.transform.position;
        // With the time scale at 0, a second of steps must leave the ball at exactly the same
        // position; no tolerance is allowed.
        g.StepSeconds(1);
        Assert.Equal(at, ball.transform.position);

        // The press on the button is the button's: it resumes, and the paddle stays where it was.
        Press(g, "PauseButton", touch);
        Assert.Equal(1, g.Host.Time.timeScale);
        Assert.Equal(1, g.Count("Match resumed"));
        g.Step();
        Assert.False(g.Shown("PausedLabel"));
        Assert.Equal(ArtPaths.UiPause, icon.sprite!.name);
        Assert.Equal(paddleX, paddle.transform.position.X, 4);
    }

    public enum Decline { Click, Touch, Escape, TabThenEnter }

    /// <summary>
    /// Classic runs all four ways of declining; arcade runs all but touch.
    /// </summary>
    [Theory]
    [InlineData(false, Decline.Click)]
    [InlineData(false, Decline.Touch)]
    [InlineData(false, Decline.Escape)]
    [InlineData(false, Decline.TabThenEnter)]
    [InlineData(true, Decline.Click)]
    [InlineData(true, Decline.Escape)]
    [InlineData(true, Decline.TabThenEnter)]
    public void No_thanks_ends_the_match_at_once_without_a_revive(bool arcade, Decline how)
    {
        // A known balance of 100 lets the end of the test show that declining costs nothing.
        using var g = Match(arcade, stars: 100);
        g.StepSeconds(1.2f);
        var balls = new List<MatchBall>();
        g.Scene.FindComponents(balls);
        var ball = balls.Single(b => b.IsInPlay && b.isActiveAndEnabled);
        // Placed relative to the paddle, so the same drop works in both matches wherever their
        // paddles stand. At 5 units a second it can fall 3.5 units in the 0.7 s below.
        ball.rb!.position = new Vector2(0, g.Scene.FindWithTag("Paddle")!.transform.position.Y - 1.8f);
        ball.rb.velocity = new Vector2(0, -5);
        g.StepSeconds(0.7f);
        Assert.True(g.Shown("ReviveView"));
        // The offer opens on its main button; the keys reach the other.
        Assert.Equal("ReviveButton", g.Scene.UI.Focused?.gameObject.name);

        switch (how)
        {
            case Decline.Click: Press(g, "NoThanksButton", touch: false); break;
            case Decline.Touch: Press(g, "NoThanksButton", touch: true); break;
            case Decline.Escape: Key1(g, Key.Escape); break;
            case Decline.TabThenEnter:
                Key1(g, Key.Tab);
                Assert.Equal("NoThanksButton", g.Scene.UI.Focused?.gameObject.name);
                Key1(g, Key.Enter);
                break;
        }
        Assert.Equal(1, g.Count("Revive declined"));
        Assert.Equal(1, g.Count("Show Game over"));
        // At once: the scene leaves with its 0.3 s transition, long before the 5 s countdown.
        g.StepSeconds(0.4f);
        Assert.Equal(SceneNames.GameOver, g.Scene.name);
        Assert.DoesNotContain("Time has run out!", g.Lines);
        // Looks for a revive row as well as the total, since a debit that was later paid back
        // would leave the total at 100.
        Assert.DoesNotContain(g.StarRows(), r => r.starsType == (int)PlayingStarTypeEnum.REVIVE_STARS);
        Assert.Equal(100, g.TotalStars());
    }
}
