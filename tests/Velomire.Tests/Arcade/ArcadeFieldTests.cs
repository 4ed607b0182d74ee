/*
 * Checks the arcade field's geometry: paddle and island widths, touch control and the layout taken
 * from the screen edges. Width changes run on two clocks: the collider jumps in the call itself,
 * while the drawn size follows frame by frame, so the tests check before and after stepping. Touch
 * tests queue input for the next frame and then step once. The default screen of 540 by 960 pixels
 * shows 10 units of height, which makes 96 pixels per unit.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Arcade;

public class ArcadeFieldTests
{
    /// <summary>
    /// Sets the drawn, collider and rectangle widths together, so a test starts with all three in
    /// agreement; heights stay as they are.
    /// </summary>
    private static void SetPaddleWidth(ArcadePaddle p, float w)
    {
        p.spriteObj!.size = new Vector2(w, p.spriteObj.size.Y);
        p.collider2D!.size = new Vector2(w, p.collider2D.size.Y);
        p.rectTransform!.sizeDelta = new Vector2(w, p.rectTransform.sizeDelta.Y);
    }

    [Theory]
    [InlineData(2.0f, 3.42f)]   // 3.8 would pass 3.4, so the wide paddle is 3.42
    [InlineData(1.5f, 2.85f)]
    public void The_paddle_widens_in_seventy_steps_of_the_new_width_and_comes_back(float from, float to)
    {
        using var f = new ArcadeFixture();
        var p = f.Gm.paddle!;
        SetPaddleWidth(p, from);
        var height = p.collider2D!.size.Y;
        p.CalculatePowerUpSize(true);
        Assert.Equal(to, p.NewPaddleWidth, 4);
        // Collider and rectangle jump at once; the drawn paddle grows frame by frame.
        Assert.Equal(to, p.collider2D.size.X, 4);
        Assert.Equal(to, p.rectTransform!.sizeDelta.X, 4);
        Assert.Equal(height, p.collider2D.size.Y);
        Assert.Equal(from, p.spriteObj!.size.X, 4);
        // The step is a seventieth of the new width, not of the difference. From 1.5 to 2.85 it is
        // about 0.041, so the growth of 1.35 takes some 33 frames and the 100 below are plenty.
        var step = to / 70;
        f.Game.Step();
        Assert.Equal(from + step, p.spriteObj.size.X, 4);
        f.Game.Step();
        Assert.Equal(from + 2 * step, p.spriteObj.size.X, 4);
        f.Game.Step(100);
        Assert.False(p.IsWidePaddle);
        // Growth may stop up to one step short of the target, so a range is checked.
        Assert.InRange(p.spriteObj.size.X, to - step - 1e-4f, to + 1e-4f);

        p.CalculatePowerUpSize(false);
        Assert.Equal(from, p.collider2D.size.X, 4);
        Assert.Equal(from, p.rectTransform.sizeDelta.X, 4);
        f.Game.Step();
        // Narrowing uses the same step as widening, although the target is now the old width.
        Assert.Equal(to - step, p.spriteObj.size.X, 4);
        f.Game.Step(100);
        Assert.False(p.IsDefaultPaddle);
        Assert.InRange(p.spriteObj.size.X, from - 1e-4f, from + step + 1e-4f);
    }

    [Fact]
    public void Shortening_narrows_sprite_collider_and_rectangle_until_the_limit()
    {
        using var f = new ArcadeFixture();
        var p = f.Gm.paddle!;
        SetPaddleWidth(p, 1.4f);
        p.ShortenPaddle(1.2f, 0.15f);
        Assert.Equal(1.25f, p.spriteObj!.size.X, 4);
        Assert.Equal(1.25f, p.collider2D!.size.X, 4);
        Assert.Equal(1.25f, p.rectTransform!.sizeDelta.X, 4);
        // The limit is compared before the cut: 1.25 is above 1.2, so the width drops to 1.1,
        // below the limit. The third call finds 1.1 and changes nothing.
        p.ShortenPaddle(1.2f, 0.15f);
        Assert.Equal(1.1f, p.spriteObj.size.X, 4);
        p.ShortenPaddle(1.2f, 0.15f);
        Assert.Equal(1.1f, p.spriteObj.size.X, 4);
    }

    [Fact]
    public void A_touch_beginning_while_time_is_frozen_restarts_time_and_the_power_up_countdown_in_that_frame()
    {
        using var f = new ArcadeFixture();
        var g = f.Game;
        var manager = PowerUpManager.instance!;
        f.Gm.CURRENT_POWER_UP = PowerUp.WIDE_PADDLE;
        // Starts the wide paddle's countdown, which the freeze below has to stop.
        f.Gm.AddPowerUp(true);
        Assert.True(manager.isRunning);
        g.Headless.Next.FocusLost = true;
        g.Step();
        Assert.Equal(0, g.Host.Time.timeScale);
        Assert.False(manager.isRunning);
        var left = manager.counter;
        // Five frames pass with time frozen, and the counter must not move.
        g.Step(5);
        Assert.Equal(0, g.Host.Time.timeScale);
        Assert.Equal(left, manager.counter);

        // A touch in the upper half: it still wakes the game.
        g.Headless.Touch(TouchPhase.Began, 270, 800);
        g.Step();
        Assert.Equal(1, g.Host.Time.timeScale);
        Assert.True(manager.isRunning);
        // The waking frame only has to restart the countdown; the drop in the counter is checked
        // one frame later.
        g.Step();
        Assert.True(manager.counter < left);
    }

    [Fact]
    public void A_touch_drags_the_paddle_by_its_motion_only_in_the_lower_third_and_never_off_screen()
    {
        using var f = new ArcadeFixture();
        var g = f.Game;
        var p = f.Gm.paddle!;
        var y = p.transform.position.Y;
        // At a height of 700 the finger is above the lower third, which ends at 320, so the 100
        // pixel move that follows must leave the paddle at 0.
        g.Headless.Touch(TouchPhase.Began, 270, 700);
        g.Step();
        g.Headless.Touch(TouchPhase.Moved, 370, 700);
        g.Step();
        Assert.Equal(0, p.transform.position.X, 3);
        // 96 px per unit on this screen: 50 px of finger motion is about half a unit.
        g.Headless.Touch(TouchPhase.Moved, 320, 100);
        g.Step();
        // 320 is 50 pixels right of 270, where the touch began. Counted from the last move at 370,
        // the paddle would go left instead.
        Assert.Equal(50 / 96f, p.transform.position.X, 2);
        Assert.Equal(y, p.transform.position.Y);
        g.Headless.Touch(TouchPhase.Moved, 2000, 100);
        g.Step();
        var r = g.Scene.MainCamera!.ScreenBounds.X;
        // The target is far beyond the 540 pixel screen, so the paddle stops with its edge at the
        // screen's edge, half its drawn width inside.
        Assert.Equal(r - p.spriteObj!.size.X / 2, p.transform.position.X, 3);
    }

    [Fact]
    public void On_a_1080_pixel_screen_the_wide_island_is_172_pixels_wider_and_comes_back()
    {
        using var f = new ArcadeFixture(width: 1080, height: 1920);
        var island = ArcadeIsland.instance!;
        var rect = island.IslandTransform!;
        var start = rect.sizeDelta.X;
        Assert.Equal(island.IslandDefaultWidth, start);
        var colliderBefore = island.GetComponent<CapsuleCollider2D>()!.size.X;
        var bodyBefore = island.body!.size.X;

        island.WideIsland(true);
        Assert.Equal(start + 172, island.IslandNewWidth, 3);
        var collider = island.GetComponent<CapsuleCollider2D>()!.size.X;
        // The collider grows in the same proportion as the rectangle, not by 172 itself.
        Assert.Equal(colliderBefore * (start + 172) / start, collider, 3);
        f.Game.Step(120);
        Assert.False(island.IsWideIsland);
        // As with the paddle, growth may end up to one WidthFactor short of the target.
        Assert.InRange(rect.sizeDelta.X, start + 172 - island.WidthFactor - 0.01f, start + 172 + 0.01f);
        Assert.True(island.body.size.X > bodyBefore * 1.2f);

        island.WideIsland(false);
        // No frame has been stepped since the call, so the collider must return at once while the
        // rectangle shrinks over the next frames.
        Assert.Equal(colliderBefore, island.GetComponent<CapsuleCollider2D>()!.size.X, 3);
        f.Game.Step(120);
        Assert.False(island.isDefaultIsland);
        Assert.InRange(rect.sizeDelta.X, start - 0.01f, start + island.WidthFactor + 0.01f);
    }

    [Fact]
    public void The_field_is_laid_out_from_the_screen_edges()
    {
        using var f = new ArcadeFixture();
        var g = f.Game;
        var corner = g.Scene.MainCamera!.ScreenBounds;
        // The common baseline, 0.6 units above the bottom edge: with the corner at 5 it is -4.4,
        // which puts the paddle at -3.46.
        var b = 0.6f - corner.Y;
        Assert.Equal(-0.49f - corner.Y, g.Scene.FindWithTag("FallCheck")!.transform.position.Y, 4);
        Assert.Contains(g.Lines, l => l.StartsWith("Dovrin: Y Position: -5.49", StringComparison.Ordinal));
        Assert.Equal(b + 0.94f, f.Gm.paddle!.transform.position.Y, 4);
        Assert.Equal(new Vector3(corner.X - 0.6f, b, 0), g.Scene.Find("StarView")!.transform.position);
        Assert.Equal(new Vector3(0.8f - corner.X, b, 0), g.Scene.Find("ManualPowerUpViews")!.transform.position);
        Assert.Equal(new Vector3(0, b + 0.94f + 0.8f, 0), g.Scene.Find("PowerUpView")!.transform.position);
        Assert.Equal(corner.Y - 0.35f, g.Scene.Find("ArcadeIsland_container")!.transform.position.Y, 4);
        var left = g.Scene.FindWithTag("LeftBoundry")!;
        // The wall's centre lies half a unit outside the left edge.
        Assert.Equal(-corner.X - 0.5f, left.transform.position.X, 4);
        // The score view is drawn over its world point.
        var score = g.Scene.Find("ScroreView")!.GetComponent<UIElement>()!.ScreenRect;
        var screen = g.Scene.MainCamera.WorldToScreenPoint(new Vector3(0, b, 0));
        Assert.Equal(screen.X, score.centerX, 1);
        // Screen points count up from the bottom and ScreenRect down from the top, so Y is
        // flipped: 57.6 pixels up becomes 960 - 57.6 = 902.4.
        Assert.Equal(g.Host.ScreenHeight - screen.Y, score.centerY, 1);
    }
    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 1000)]
    [InlineData(440, 1000)]
    [InlineData(1080, 2340)]
    public void The_bottom_bar_runs_edge_to_edge_along_the_bottom_on_any_screen(int width, int height)
    {
        using var f = new ArcadeFixture(width, height);
        f.Game.Step();
        var bar = f.Game.Scene.Find("bottomView")!.GetComponent<UIElement>()!.ScreenRect;
        // Pixels per world unit, from the full height of twice the corner's Y: 960 / 10 = 96 on
        // the first screen.
        var unit = height / (2 * f.Game.Scene.MainCamera!.ScreenBounds.Y);
        // The bar may reach past the edges but must leave no gap.
        Assert.True(bar.x <= 0 && bar.xMax >= width, $"bar spans {bar.x}..{bar.xMax} of {width}");
        Assert.True(bar.yMax >= height, $"bar ends at {bar.yMax} of {height}");
        // Its top stays just above the views laid out 0.6 units up from the bottom edge.
        Assert.InRange(height - bar.y, 1.2f * unit, 1.3f * unit);
    }
}
