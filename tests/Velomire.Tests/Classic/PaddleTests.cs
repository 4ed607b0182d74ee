/*
 * Steers the classic paddle with simulated touches, mouse and focus changes on a headless game,
 * and checks where it ends up and whether time runs. Setup loads the scene and steps once. The
 * tests then set the input for the next frame and step, as input takes effect only in a step. PxX
 * and PxY turn world positions into the screen pixels that input is given in.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Classic;

public class PaddleTests
{
    // 540×960 screen, orthographic size 5: 96 pixels per world unit, the control line at y = -5/3.
    private static float PxX(float worldX) => 270 + worldX * 96;
    /// <summary>
    /// Y grows upwards from the middle: -3 becomes pixel 192, well below the control line at pixel
    /// 320.
    /// </summary>
    private static float PxY(float worldY) => 480 + worldY * 96;

    private static (TestGame g, Paddle p) Setup()
    {
        var g = new TestGame();
        g.Load(SceneNames.Game);
        g.Step();
        return (g, GameManager.instance!.paddle!);
    }

    [Fact]
    public void A_drag_moves_the_paddle_by_the_finger_movement_without_a_jump()
    {
        var (g, p) = Setup();
        using var _ = g;
        g.Headless.Touch(TouchPhase.Began, PxX(1.0f), PxY(-3));
        g.Step();
        Assert.Equal(0, p.transform.position.X, 4);
        // The offset is finger minus paddle, 1.0 - 0. The move to 1.5 then puts the paddle at 1.5
        // - 1.0 = 0.5.
        Assert.Equal(1.0f, p.paddleXPosition, 3);
        g.Headless.Touch(TouchPhase.Moved, PxX(1.5f), PxY(-3));
        g.Step();
        Assert.Equal(0.5f, p.transform.position.X, 3);
    }

    [Fact]
    public void A_finger_in_the_upper_two_thirds_never_moves_the_paddle_but_its_offset_is_taken()
    {
        var (g, p) = Setup();
        using var _ = g;
        g.Headless.Touch(TouchPhase.Began, PxX(1), PxY(0));
        g.Step();
        // -1.6 is just above the control line at about -1.667, so this move must not steer.
        g.Headless.Touch(TouchPhase.Moved, PxX(2), PxY(-1.6f));
        g.Step();
        Assert.Equal(0, p.transform.position.X, 4);
        Assert.Equal(1, p.paddleXPosition, 3);
    }

    [Fact]
    public void Only_the_first_touch_steers()
    {
        var (g, p) = Setup();
        using var _ = g;
        g.Headless.Touch(TouchPhase.Began, PxX(0), PxY(-3), finger: 0);
        g.Step();
        // Finger 0 is sent again to keep it down; otherwise finger 1 would be the only touch in
        // this frame.
        g.Headless.Touch(TouchPhase.Stationary, PxX(0), PxY(-3), finger: 0);
        g.Headless.Touch(TouchPhase.Moved, PxX(2), PxY(-3), finger: 1);
        g.Step();
        Assert.Equal(0, p.transform.position.X, 4);
    }

    [Fact]
    public void The_mouse_puts_the_centre_under_the_pointer_and_the_clamp_uses_the_shrunk_width()
    {
        var (g, p) = Setup();
        using var _ = g;
        var next = g.Headless.Next;
        next.MouseHeld = true;
        next.MousePosition = new Vector2(PxX(0.7f), PxY(-3));
        g.Step();
        Assert.Equal(0.7f, p.transform.position.X, 3);
        next.MouseHeld = true;
        // World x 10 is far outside the screen, whose half width is about 2.81, so the clamp
        // decides the position.
        next.MousePosition = new Vector2(PxX(10), PxY(-3));
        g.Step();
        var half = p.GetComponent<SpriteRenderer>()!.BoundsExtents.X;
        Assert.Equal(p.screenBounds.X - half, p.transform.position.X, 4);
        p.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        next.MouseHeld = true;
        next.MousePosition = new Vector2(PxX(10), PxY(-3));
        g.Step();
        // half was measured at full scale, so at scale 0.5 the paddle reaches half / 2 closer to
        // the edge.
        Assert.Equal(p.screenBounds.X - half / 2, p.transform.position.X, 4);
        next.MouseHeld = true;
        next.MousePosition = new Vector2(PxX(-10), PxY(-3));
        g.Step();
        Assert.Equal(-p.screenBounds.X + half / 2, p.transform.position.X, 4);
    }

    [Fact]
    public void After_a_pause_time_stays_frozen_until_a_touch_begins()
    {
        var (g, p) = Setup();
        using var _ = g;
        // The ball must be moving before the pause, or the check that it stands still would prove
        // nothing.
        g.StepSeconds(1.2f);
        var ball = GameManager.instance!.allBalls[0];
        g.Headless.Next.FocusLost = true;
        g.Step();
        Assert.Equal(0, g.Host.Time.timeScale);
        g.Headless.Next.FocusGained = true;
        g.Step();
        var pos = ball.rb!.position;
        g.StepSeconds(1);
        Assert.Equal(pos, ball.rb.position);
        // A finger that was already down and merely moves must not restart time; only Began does.
        g.Headless.Touch(TouchPhase.Moved, PxX(1), PxY(-3));
        g.Step();
        Assert.Equal(0, g.Host.Time.timeScale);
        g.Headless.Touch(TouchPhase.Began, PxX(1), PxY(-3));
        g.Step();
        Assert.Equal(1, g.Host.Time.timeScale);
        g.StepSeconds(0.2f);
        Assert.NotEqual(pos, ball.rb.position);
    }
}
