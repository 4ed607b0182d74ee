/*
 * Checks the store's geometry and pointer input: scaling at several window sizes, scrolling by
 * wheel and drag, and item listeners. Positions are read from ScreenRect, which counts y down from
 * the top, while the fed mouse position counts up from the bottom, so the helpers flip y against
 * the 960-pixel default height. Headless.Next holds the input that the following Step consumes. A
 * drag is therefore one Press with down set, further Press calls to move, and one Release.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Store;

public class StoreLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(600, 960)]
    [InlineData(540, 1170)]
    public void The_screen_fit_scales_by_the_world_width_and_keeps_the_store_on_screen(int width, int height)
    {
        using var f = new StoreFixture(width: width, height: height);
        var cart = f.Cart;
        // Depends on the aspect ratio alone: 540x960 and 720x1280 both give 2.8125, 600x960 gives
        // 3.125.
        var right = 5f * width / height;

        Assert.Contains("Dovrin: ScreenBounds: " + right, f.Game.Lines);
        Assert.Contains(f.Game.Lines, l => l.StartsWith("Dovrin: TabBar Position: ", StringComparison.Ordinal));
        // One number fills all three axes. At 540x960 the tab menu scales by 2.8125 / 5.8, about
        // 0.485, and the two listings by 2.8125 / 2.5 = 1.125.
        Assert.Equal(new Vector3(right / 5.8f), cart.TabMenu.transform.localScale);
        Assert.Equal(right / 5.8f + 0.4f, cart.TabMenu.transform.position.X, 4);
        Assert.Equal(new Vector3(right / 2.5f), cart.listItemHolder.transform.localScale);
        Assert.Equal(new Vector3(right / 2.5f), cart.powerUpListing.transform.localScale);

        // Everything tappable lies inside the screen, and the grid reaches down to its bottom.
        foreach (var tab in new[] { cart.BallTab, cart.BackgroundTab, cart.PaddleTab, cart.PowerUpTabs })
            AssertOnScreen(tab.gameObject, width, height);
        var grid = cart.listItemHolder.GetComponent<UIElement>()!.ScreenRect;
        Assert.True(grid.x >= 0 && grid.xMax <= width, $"grid {grid} is wider than the screen");
        // The grid may end up to 30 pixels above the bottom edge, but not below it.
        Assert.InRange(grid.yMax, height - 30, height);
        foreach (var item in f.BallItems.Take(3)) AssertOnScreen(item, width, height);
        // The power-up panel is hidden while the balls are shown, so only the button's rectangle
        // is checked, not its visibility.
        AssertOnScreen(f.Game.Scene.Find("Slow ball Buy")!, width, height, activeOnly: false);
    }

    [Fact]
    public void A_tall_grid_scrolls_with_the_wheel_and_by_dragging_and_a_drag_is_not_a_tap()
    {
        // With this many stars a tap on an unowned design would open the buy dialog, so a closed
        // dialog later proves that the drag was not taken as a tap.
        using var f = new StoreFixture(starsBefore: 100000);
        var scroll = f.Cart.listItemHolder.GetComponent<UIScrollView>()!;
        var grid = f.Cart.listItemHolder.GetComponent<UIElement>()!.ScreenRect;
        Assert.True(scroll.MaxOffset > 0);
        var firstTop = f.BallItems[0].GetComponent<UIElement>()!.ScreenRect.y;

        var input = f.Game.Headless.Next;
        input.MousePosition = new Vector2(grid.centerX, 960 - grid.centerY);
        // A negative wheel value moves down the list: two notches raise the offset by two wheel
        // steps, and the items move up.
        input.Scroll = -2;
        f.Game.Step();
        Assert.Equal(2 * scroll.wheelStep, scroll.Offset, 3);
        Assert.True(f.BallItems[0].GetComponent<UIElement>()!.ScreenRect.y < firstTop);

        // Drag a design upwards: the grid follows the pointer and no design is chosen.
        var start = f.BallItems[5].GetComponent<UIElement>()!.ScreenRect;
        var before = scroll.Offset;
        Press(f, start.centerX, start.centerY, down: true);
        // Ten frames of 20 pixels each, 200 in all, so the grid sees a gradual movement and not
        // one jump.
        for (var dy = 20; dy <= 200; dy += 20) Press(f, start.centerX, start.centerY - dy, down: false);
        Release(f, start.centerX, start.centerY - 200);
        var k = f.Cart.listItemHolder.GetComponent<UIElement>()!.CanvasScale;
        // The pointer moves in screen pixels but the offset is in canvas units, hence the
        // division: at a canvas scale of 2, 200 pixels would scroll 100 units.
        Assert.Equal(before + 200 / k, scroll.Offset, 1);
        Assert.False(f.Cart.DialogBuyNow.activeSelf);
        Assert.Equal("100000", f.Cart.totalStarText.text);

        // Switching category starts the new grid at its top.
        f.Cart.OnClickPaddleTab();
        Assert.Equal(0, scroll.Offset);
        // Far more than the grid's length, so the offset has to stop at its maximum.
        scroll.ScrollBy(10000);
        Assert.Equal(scroll.MaxOffset, scroll.Offset);
    }

    [Fact]
    public void An_item_listener_keeps_the_index_it_was_given()
    {
        using var game = new TestGame();
        game.Load(SceneNames.Home);
        var button = game.Scene.CreateObject("Probe").AddComponent<UIButton>();
        var seen = new List<int>();
        // All three listeners sit on one button, so one click runs them in the order added. Had
        // they shared the loop variable, the list would read 3, 3, 3.
        for (var i = 0; i < 3; i++) button.AddEventListener(i, seen.Add);
        button.Click();
        Assert.Equal(new[] { 0, 1, 2 }, seen);
    }

    /// <summary>
    /// Runs one frame with the button held; down is true only for the frame in which the press
    /// begins.
    /// </summary>
    private static void Press(StoreFixture f, float x, float yFromTop, bool down)
    {
        var n = f.Game.Headless.Next;
        n.MousePosition = new Vector2(x, 960 - yFromTop);
        n.MouseDown = down;
        n.MouseHeld = true;
        f.Game.Step();
    }

    private static void Release(StoreFixture f, float x, float yFromTop)
    {
        var n = f.Game.Headless.Next;
        n.MousePosition = new Vector2(x, 960 - yFromTop);
        n.MouseUp = true;
        n.MouseHeld = false;
        f.Game.Step();
    }

    /// <summary>
    /// With activeOnly false a hidden object passes as long as its rectangle lies within the
    /// screen.
    /// </summary>
    private static void AssertOnScreen(GameObject o, int width, int height, bool activeOnly = true)
    {
        if (activeOnly) Assert.True(o.activeInHierarchy, o.name + " is hidden");
        var r = o.GetComponent<UIElement>()!.ScreenRect;
        Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= width && r.yMax <= height, $"{o.name} at {r} is off a {width}x{height} screen");
    }
}
