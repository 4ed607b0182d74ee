/*
 * Checks the classic playfield on screens of different shapes: where walls and island holder sit,
 * that balls stay in at the top and are lost at the bottom, how the background blends, and how the
 * picture is fitted. Expected positions come from the camera's ScreenBounds, the top-right corner
 * in world units, or from the orthographic size and the screen ratio. Layout is read after at
 * least one step.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Classic;

public class PlayfieldTests
{
    [Theory]
    [InlineData(540, 960)]   // the default portrait screen
    [InlineData(360, 960)]   // narrow
    [InlineData(900, 960)]   // wide
    public void Walls_touch_the_screen_edges_and_the_island_holder_sits_below_the_top(int w, int h)
    {
        using var g = new TestGame(w, h);
        g.Load(SceneNames.Game);
        g.Step();
        var corner = g.Scene.MainCamera!.ScreenBounds;
        Assert.Equal(g.Config.OrthographicSize * w / h, corner.X, 4);
        // Measures a wall by the face that looks into the field: the centre plus or minus half its
        // drawn size.
        float Inner(string tag, Func<SpriteRenderer, float> face) => face(g.Scene.FindWithTag(tag)!.GetComponent<SpriteRenderer>()!);
        Assert.Equal(-corner.X, Inner("LeftBoundry", s => s.transform.position.X + s.BoundsExtents.X), 4);
        Assert.Equal(corner.X, Inner("RightBoundry", s => s.transform.position.X - s.BoundsExtents.X), 4);
        Assert.Equal(corner.Y, Inner("TopBoundry", s => s.transform.position.Y - s.BoundsExtents.Y), 4);
        Assert.Equal(0, g.Scene.FindWithTag("LeftBoundry")!.transform.position.Y);
        var holder = g.Scene.Find("Island_Container")!;
        Assert.Equal(new Vector3(0, corner.Y - 0.35f, 0), holder.transform.position);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(2400, 600)]  // a very wide window: the field is wider than the walls' own length
    public void The_walls_close_the_corners_and_the_catch_zone_spans_the_bottom_on_any_screen(int w, int h)
    {
        using var g = new TestGame(w, h);
        g.Load(SceneNames.Game);
        // Lets the first launch pass, so that it cannot overwrite the velocities set below.
        g.StepSeconds(1.2f);
        var gm = GameManager.instance!;
        // At 2400 by 600 the half width is four times the half height; at 540 by 960 it is just
        // 0.5625 of it.
        var corner = g.Scene.MainCamera!.ScreenBounds;
        var ball = gm.allBalls.Single();

        // Rising next to the top-right corner, the ball comes back down.
        ball.rb!.position = new Vector2(corner.X - 0.4f, corner.Y - 0.6f);
        // The ball is 0.6 below the top and covers that in 0.1 s, which leaves most of the half
        // second for the bounce.
        ball.rb.velocity = new Vector2(0, 6);
        g.StepSeconds(0.5f);
        Assert.True(ball.rb.velocity.Y < 0 && ball.rb.position.Y < corner.Y, $"ball at {ball.rb.position} moving {ball.rb.velocity}");

        // Falling at the bottom-left corner, it is caught and lost.
        ball.rb.position = new Vector2(-corner.X + 0.4f, -corner.Y + 0.4f);
        ball.rb.velocity = new Vector2(0, -6);
        g.StepSeconds(1f);
        Assert.Empty(gm.allBalls);
        // That was the last ball, so the revive view has to be open.
        Assert.True(gm.reviveView!.activeSelf);
    }

    [Fact]
    public void Colour_change_blends_halfway_towards_one_of_the_first_four_palette_colours()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Game);
        g.Step();
        var cs = Camera_Script.instance!;
        var palette = cs.colorList.Take(4).Select(t => { Color.TryParseHtml(t, out var c); return c; }).ToList();
        // The background is not reset between rounds, so blends from colours already near the
        // palette are covered too.
        for (var i = 0; i < 40; i++)
        {
            var before = cs.cam!.backgroundColor;
            cs.ChangeColor();
            Assert.Contains(cs.newColor, palette);
            var after = cs.cam.backgroundColor;
            Assert.Equal(before.r + (cs.newColor.r - before.r) * 0.5f, after.r, 5);
            Assert.Equal(before.g + (cs.newColor.g - before.g) * 0.5f, after.g, 5);
            Assert.Equal(before.b + (cs.newColor.b - before.b) * 0.5f, after.b, 5);
            // Half the way stops short of the target, unless the background already had that
            // colour.
            if (before != cs.newColor) Assert.NotEqual(cs.newColor, after);
        }
    }

    [Theory]
    [InlineData(540, 960, 1f, 1f)]
    [InlineData(540, 960, 2f, 1f)]
    [InlineData(900, 960, 0.5f, 1f)]
    public void Picture_fit_keeps_the_ratio_and_fills_the_tighter_side(int w, int h, float sx, float sy)
    {
        using var g = new TestGame(w, h);
        g.Load(SceneNames.Game);
        var fit = g.Scene.FindComponent<FitToScreenManager>()!;
        // Just the ratio of this scale should survive; the step replaces its size.
        fit.transform.localScale = new Vector3(sx, sy, 1);
        g.Step();
        var viewW = 2 * g.Config.OrthographicSize * w / h * 100;
        var viewH = 2 * g.Config.OrthographicSize * 100;
        var s = fit.transform.localScale;
        Assert.Equal(sx / sy, s.X / s.Y, 3);
        // Whichever side runs out first is filled. At 540 by 960 the view ratio is 0.5625, so a
        // square picture takes the full width; at 900 by 960 it is 0.9375, so a 0.5 to 1 picture
        // takes the full height.
        if (viewW / viewH > sx / sy) Assert.Equal(viewH, s.Y, 2);
        else Assert.Equal(viewW, s.X, 2);
    }
}
