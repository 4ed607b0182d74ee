/*
 * Checks steering by keys, stick and pointer, and the pausing and resuming of a classic match.
 * Match starts a game and hands over its paddle; Hold and Stick then feed input for a number of
 * frames and release it. Movement is judged by the paddle's position, pausing by the time scale
 * and the paused label. The label and the cursor are read after a further step, which gives them a
 * frame to follow the new state.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Comfort;

/// <summary>Steering keys, the pad and the pause key in a match.</summary>
public class SteeringAndPauseTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it, which the tests do with a using
    /// variable. The paddle is read only after the scene has loaded and stepped.
    /// </summary>
    private static (TestGame g, Paddle p) Match()
    {
        var g = new TestGame();
        g.Load(SceneNames.Game);
        g.Step(2);
        return (g, GameManager.instance!.paddle!);
    }

    /// <summary>
    /// The key counts as newly pressed in the first frame only. This matters for P, where a second
    /// press would undo the pause.
    /// </summary>
    private static void Hold(TestGame g, Key key, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            g.Headless.Next.KeysHeld.Add(key);
            if (i == 0) g.Headless.Next.KeysDown.Add(key);
            g.Step();
        }
        // Held keys and the stick stay in the frame until taken out, as on a real device.
        g.Headless.Next.KeysHeld.Clear();
    }

    /// <summary>
    /// The stick is returned to zero at the end, or later steps would go on steering.
    /// </summary>
    private static void Stick(TestGame g, float x, int frames)
    {
        for (var i = 0; i < frames; i++) { g.Headless.Next.StickX = x; g.Step(); }
        g.Headless.Next.StickX = 0;
    }

    [Theory]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    [InlineData(Key.PadLeft, -1)]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.PadRight, 1)]
    public void Every_steering_key_moves_the_paddle_its_way(Key key, int sign)
    {
        var (g, p) = Match();
        using var _ = g;
        Hold(g, key, 10);
        // The sign of the position is enough to tell the direction, because the paddle starts in
        // the middle of the field, at x = 0.
        Assert.Equal(sign, MathF.Sign(p.transform.position.X));
    }

    /// <summary>Puts the paddle against the left edge, so a right move has the whole field.</summary>
    private static float ToLeftEdge(Paddle p)
    {
        // The field is centred on 0, and objectWidth serves as the distance from the paddle's
        // centre to its end. With bounds of 3 and an objectWidth of 0.5 the leftmost centre is
        // -2.5.
        var x = p.objectWidth - p.screenBounds.X;
        p.transform.position = new Vector3(x, p.transform.position.Y, 0);
        return x;
    }

    [Fact]
    public void A_tap_is_a_small_correction_and_a_held_key_builds_up_to_full_speed()
    {
        var (g, p) = Match();
        using var _ = g;
        var dt = g.Headless.FrameTime;
        var x = ToLeftEdge(p);
        var steps = new List<float>();
        for (var i = 0; i < 16; i++)
        {
            g.Headless.Next.KeysHeld.Add(Key.Right);
            g.Step();
            // Stores the distance moved in this frame, not the total, so each entry stands for the
            // speed of that frame.
            steps.Add(p.transform.position.X - x);
            x = p.transform.position.X;
        }
        // The press moves at a fifth of full speed, then the speed grows frame by frame to the top.
        Assert.Equal(p.keySpeed * PaddleSteering.StartFraction * dt, steps[0], 4);
        for (var i = 1; i < steps.Count; i++) Assert.True(steps[i] >= steps[i - 1] - 1e-5f, $"frame {i}");
        // Were the ramp 0.11 s at 60 frames a second, 6.6 would round up to 7, and index 5, the
        // sixth frame, would still have to be below full speed. The sixteen frames recorded leave
        // time to reach it.
        var rampFrames = (int)MathF.Ceiling(PaddleSteering.RampSeconds / dt);
        Assert.True(steps[rampFrames - 2] < p.keySpeed * dt);
        Assert.Equal(p.keySpeed * dt, steps[^1], 4);
    }

    [Fact]
    public void Letting_go_stops_the_paddle_at_once_and_turning_round_starts_slow_again()
    {
        var (g, p) = Match();
        using var _ = g;
        ToLeftEdge(p);
        Hold(g, Key.Right, 12);
        var x = p.transform.position.X;
        // Three frames without input must add nothing: there is no gliding after release.
        g.Step(3);
        Assert.Equal(x, p.transform.position.X, 5);
        Hold(g, Key.Left, 1);
        // One frame to the left covers just the starting fraction, so the speed built up to the
        // right is not carried over.
        Assert.Equal(x - p.keySpeed * PaddleSteering.StartFraction * g.Headless.FrameTime, p.transform.position.X, 4);
    }

    [Fact]
    public void The_stick_steers_in_proportion_and_its_dead_zone_does_not()
    {
        var (g, p) = Match();
        using var _ = g;
        // A deflection of 0.1 lies inside the dead zone, so even twenty frames of it leave the
        // paddle in the middle.
        Stick(g, 0.1f, 20);
        Assert.Equal(0, p.transform.position.X, 5);
        var x0 = ToLeftEdge(p);
        Stick(g, 0.5f, 12);
        var half = p.transform.position.X - x0;
        // A frame with the stick at rest ends the first push, so the second starts from the same
        // state.
        g.Step();
        ToLeftEdge(p);
        Stick(g, 1f, 12);
        Assert.True(half > 0);
        // Half deflection gives exactly half the distance over the same twelve frames, so the dead
        // zone is not subtracted from larger deflections.
        Assert.Equal(2 * half, p.transform.position.X - x0, 3);
    }

    [Fact]
    public void Steering_never_passes_the_screen_edge()
    {
        var (g, p) = Match();
        using var _ = g;
        // The hold is far longer than the way to the edge, so the paddle spends its last frames
        // pushing against the limit.
        Hold(g, Key.Left, 240);
        Assert.Equal(p.objectWidth - p.screenBounds.X, p.transform.position.X, 3);
    }

    [Fact]
    public void P_freezes_the_match_like_losing_focus_and_shows_the_paused_label()
    {
        var (g, _) = Match();
        using var __ = g;
        var label = g.Scene.Find("PausedLabel")!;
        // The match runs for a while first, so that the position compared later is that of a ball
        // in play.
        g.StepSeconds(1.5f);
        var ball = GameManager.instance!.allBalls.First(b => b.IsAlive);
        Hold(g, Key.P, 1);
        Assert.Equal(0, g.Host.Time.timeScale);
        var at = ball.transform.position;
        g.StepSeconds(1);
        Assert.Equal(at, ball.transform.position);
        Assert.True(label.activeSelf);
        Assert.Equal("Paused", g.Scene.Find("PausedText")!.GetComponent<UIText>()!.text);

        Hold(g, Key.P, 1);
        Assert.Equal(1, g.Host.Time.timeScale);
        g.Step();
        Assert.False(label.activeSelf);

        // Losing the focus has to lead to the same state as P: time scale 0 and the label shown.
        g.Headless.Next.FocusLost = true;
        g.Step(2);
        Assert.Equal(0, g.Host.Time.timeScale);
        Assert.True(label.activeSelf);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("stick")]
    [InlineData("touch")]
    [InlineData("click")]
    public void Any_steering_input_resumes_a_paused_match(string how)
    {
        var (g, _) = Match();
        using var __ = g;
        Hold(g, Key.P, 1);
        Assert.Equal(0, g.Host.Time.timeScale);
        // Every case gives a single frame of input, and that one frame must already bring the time
        // scale back to 1.
        switch (how)
        {
            case "key": Hold(g, Key.A, 1); break;
            case "stick": Stick(g, 0.8f, 1); break;
            case "touch": g.Headless.Touch(TouchPhase.Began, 270, 100); g.Step(); break;
            case "click":
                g.Headless.Next.MouseDown = g.Headless.Next.MouseHeld = true;
                g.Headless.Next.MousePosition = new Vector2(270, 100);
                g.Step();
                break;
        }
        Assert.Equal(1, g.Host.Time.timeScale);
        g.Step();
        Assert.False(g.Scene.Find("PausedLabel")!.activeSelf);
    }

    [Fact]
    public void The_pointer_is_hidden_over_the_running_field_and_shown_when_paused_over_panels_and_after_the_match()
    {
        var (g, _) = Match();
        using var __ = g;
        g.Headless.Next.MousePosition = new Vector2(270, 300);
        g.Step();
        Assert.True(g.Host.CursorHidden);

        Hold(g, Key.P, 1);
        g.Step();
        Assert.False(g.Host.CursorHidden);
        Hold(g, Key.P, 1);
        g.Step();
        Assert.True(g.Host.CursorHidden);

        // The revive offer is a panel: the player needs the pointer there.
        GameManager.instance!.reviveView!.SetActive(true);
        g.Step();
        Assert.False(g.Host.CursorHidden);

        g.Load(SceneNames.Home);
        g.Step();
        Assert.False(g.Host.CursorHidden);
    }
}
