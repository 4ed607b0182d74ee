/*
 * Checks what the store tells the player: its very first arrangement, and the notice or dialog
 * that follows an attempt to buy a power-up. The first test loads the scene without stepping,
 * which is why it uses TestGame directly; StoreFixture already steps one frame.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Store;

public sealed class StoreFeedbackTests
{
    [Fact]
    public void The_store_is_arranged_before_its_first_update()
    {
        using var g = new TestGame();
        // The braces-free using closes the data before the scene loads, so the store reads a
        // finished balance.
        using (var data = g.OpenData()) data.addPlayingStar(120, PlayingStarTypeEnum.PLAYING_STARS);
        // Loaded and not yet stepped: what the first frame would draw.
        g.Load(SceneNames.Cart);
        var cart = g.Scene.FindComponent<CartManager>()!;
        Assert.Equal("120", cart.totalStarText.text);
        Assert.False(cart.PowerUpPanel.activeSelf);
        Assert.Equal(32, cart.listBallItems.Count);
        var last = cart.PowerUpTabs.gameObject.GetComponent<UIElement>()!.ScreenRect;
        Assert.True(last.xMax <= g.Host.ScreenWidth && last.x >= 0, $"the fourth tab is off the screen: {last}");
    }

    [Fact]
    public void A_bought_power_up_is_named_with_its_new_stock()
    {
        // Enough for exactly one power-up at 100 stars, so the second attempt below has nothing to
        // pay with.
        using var f = new StoreFixture(starsBefore: 100);
        var before = f.Stock(OnDemandPowerUpType.onDemandSlowBall);
        f.Cart.OnPowerUpClick();
        f.Game.Step();
        f.Cart.OnSlowBallBuyNowClick();
        f.Game.Step();
        Assert.True(f.Game.Shown("Notice"));
        Assert.Equal($"+1 slow ball \u00b7 {before + 1} in stock", f.Game.TextOf("NoticeText"));
        Assert.Equal((before + 1).ToString(), f.Cart.slowBallCount_txt.text);
        // Nothing to buy with: the not-enough-stars dialog, and no notice of a purchase.
        f.Game.StepSeconds(3);
        // By now three seconds have passed and the first notice has gone; otherwise the check for
        // no notice would see the old one.
        f.Cart.OnWidePaddleBuyNowClick();
        f.Game.Step();
        Assert.False(f.Game.Shown("Notice"));
        Assert.True(f.Game.Shown("DialogBuyMore"));
    }
}
