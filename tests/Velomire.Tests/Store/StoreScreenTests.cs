/*
 * Plays through the store screen and compares three views of the same state: the cart's objects,
 * the texts shown and the rows in the database. StoreFixture seeds the stars, loads the scene and
 * steps once; a test then taps controls or calls the cart's handlers directly. The grid is rebuilt
 * after a purchase or a tab change, so tests step a frame before they read the new items. Row,
 * Stars, Stock and Snapshot open the database anew, so they show what was really stored and not
 * what the screen remembers.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Store;

public class StoreScreenTests
{
    [Fact]
    public void First_visit_shows_the_balls_with_their_states_the_balance_and_both_stocks()
    {
        using var f = new StoreFixture();
        var cart = f.Cart;

        Assert.Equal(StoreCategoryEnum.BALLS, cart.currentProductType);
        Assert.Equal(32, f.BallItems.Count);
        Assert.Equal(32, cart.listItemHolder.transform.children.Count);
        Assert.False(cart.PowerUpPanel.activeSelf);
        Assert.True(cart.OtherPanel.activeSelf);
        Assert.Equal("0", cart.totalStarText.text);
        Assert.Equal("3", cart.bigPaddleCount_txt.text);
        Assert.Equal("3", cart.slowBallCount_txt.text);

        for (var i = 0; i < 32; i++)
        {
            // The item list and the product list run in parallel: item i shows row i.
            var row = cart.BallProductList[i];
            var parts = f.Parts(f.BallItems[i]);
            Assert.Same(Resources.LoadSprite("Ball/" + row.imageName), parts.Picture.sprite);
            Assert.Equal(row.startsToUnlock.ToString(), parts.PriceText.text);
            // Three states are told apart by frame, price and lock: in use, owned but not in use,
            // and still to be bought.
            switch (row.productId)
            {
                case "ball1":
                    Assert.Same(cart.BallSelected, parts.Frame.sprite);
                    Assert.False(parts.Price.activeSelf);
                    Assert.False(parts.Lock.activeSelf);
                    break;
                case "ball32":
                    // The grid does not follow the number in the id: ball32 comes second, which
                    // puts ball2 at index 2 in the tests below.
                    Assert.Equal(1, i);
                    Assert.Same(cart.BallUnlocked, parts.Frame.sprite);
                    Assert.False(parts.Price.activeSelf);
                    Assert.False(parts.Lock.activeSelf);
                    break;
                default:
                    Assert.Same(cart.BallNormal, parts.Frame.sprite);
                    Assert.True(parts.Price.activeSelf);
                    Assert.True(parts.Lock.activeSelf);
                    break;
            }
        }
    }

    [Fact]
    public void Every_design_shows_a_picture_of_its_own_and_the_plain_background_keeps_the_template_one()
    {
        using var f = new StoreFixture();
        var cart = f.Cart;
        // Taken from the template before any tab is opened, to compare with the first background
        // at the end.
        var plain = cart.BackroundItemTemplate.transform.children[0].gameObject.GetComponent<UIImage>()!.sprite;

        // The counts are the seeded number of designs in each category.
        foreach (var (tab, count) in new (Action, int)[] { (cart.OnClickBallTab, 32), (cart.OnClickPaddleTab, 19), (cart.OnClickBackgroundTab, 26) })
        {
            tab();
            f.Game.Step();
            var items = cart.currentProductType switch
            {
                StoreCategoryEnum.BALLS => cart.listBallItems,
                StoreCategoryEnum.PADDLES => cart.listPaddleItems,
                _ => cart.listBackgroundItems,
            };
            var pictures = items.Select(i => f.Parts(i).Picture.sprite).ToList();
            Assert.Equal(count, items.Count);
            // Checked before the distinct count, which would accept a single missing picture as
            // one more different value.
            Assert.All(pictures, p => Assert.NotNull(p));
            Assert.Equal(count, pictures.Distinct().Count());
        }
        var first = f.Parts(cart.listBackgroundItems[0]);
        Assert.Equal("", cart.BackgroundProductList[0].imageName);
        Assert.Same(plain, first.Picture.sprite);
        Assert.Same(cart.BackgroundSeleted, first.Frame.sprite);
    }

    [Fact]
    public void With_250_stars_tapping_ball2_offers_it_and_confirming_buys_it_and_puts_it_in_use()
    {
        // Exactly the price of ball2, so the purchase has to bring the balance to 0; the next test
        // has one star less.
        using var f = new StoreFixture(starsBefore: 250);
        var cart = f.Cart;
        Assert.Equal("250", cart.totalStarText.text);

        f.Tap(f.BallItems[2]);
        Assert.Equal(2, cart.index);
        Assert.True(cart.DialogBuyNow.activeSelf);
        Assert.False(cart.DialogBuyMore.activeSelf);
        Assert.True(cart.DialogBall.activeSelf);
        Assert.False(cart.DialogBackground.activeSelf);
        Assert.False(cart.DialogPaddle.activeSelf);
        Assert.Same(Resources.LoadSprite("Ball/ball2_svg"), cart.DialogBallImg.sprite);
        Assert.Equal("250", cart.DialogPriceText!.text);
        // The dialog is modal: the grid under it does not take taps.
        f.Tap(f.BallItems[1]);
        // Had the tap reached the grid, the index would now be 1.
        Assert.Equal(2, cart.index);

        f.Tap(f.Button("BuyNowConfirm"));
        Assert.False(cart.DialogBuyNow.activeSelf);
        var ball2 = f.Row("ball2");
        // Compared as one tuple: in use, unlocked, 250 stars spent, marked for a cloud update and
        // not yet synced.
        Assert.Equal((1, 1, 250, 1, 0), (ball2.isSelected, ball2.isUnlocked, ball2.usedStars, ball2.isClouldUpdate, ball2.isClouldSync));
        var ball1 = f.Row("ball1");
        // The former ball gives up its selection but stays unlocked, with nothing spent on it.
        Assert.Equal((0, 1, 0), (ball1.isSelected, ball1.isUnlocked, ball1.usedStars));
        Assert.Equal(0, f.Stars());
        Assert.Equal("0", cart.totalStarText.text);
        // The fixture's grant made this one row; a purchase must not add another.
        Assert.Single(f.Game.OpenDataRows<PlayingStars>());

        // The grid is rebuilt in the same order with the new states.
        f.Game.Step();
        // The count shows that the old items were replaced and not joined by new ones.
        Assert.Equal(32, f.BallItems.Count);
        Assert.Same(cart.BallSelected, f.Parts(f.BallItems[2]).Frame.sprite);
        Assert.Same(cart.BallUnlocked, f.Parts(f.BallItems[0]).Frame.sprite);
        Assert.False(f.Parts(f.BallItems[2]).Price.activeSelf);
    }

    [Fact]
    public void With_249_stars_the_same_tap_shows_not_enough_stars_and_writes_nothing()
    {
        using var f = new StoreFixture(starsBefore: 249);
        // The snapshot holds the rows of all three tables as text, so comparing it also catches a
        // write to a table that no other check here reads.
        var before = f.Snapshot();

        f.Tap(f.BallItems[2]);
        Assert.True(f.Cart.DialogBuyMore.activeSelf);
        Assert.False(f.Cart.DialogBuyNow.activeSelf);
        Assert.Equal(before, f.Snapshot());

        // Closing the dialog must leave the tables as they were too.
        f.Tap(f.Button("BuyMoreOk"));
        Assert.False(f.Cart.DialogBuyMore.activeSelf);
        Assert.Equal(before, f.Snapshot());
        Assert.Equal("249", f.Cart.totalStarText.text);
    }

    /// <summary>
    /// ball32 is owned but not in use, while ball1 is already in use; both have to end as the only
    /// ball in use.
    /// </summary>
    [Theory]
    [InlineData("ball32", 1)]
    [InlineData("ball1", 0)]
    public void Tapping_an_owned_design_puts_it_in_use_at_once_without_a_dialog_or_a_charge(string productId, int index)
    {
        // The balance is well above zero, so a wrong charge would show.
        using var f = new StoreFixture(starsBefore: 500);
        var dateBefore = f.Row(productId).lastUpdatedDate;

        f.Tap(f.BallItems[index]);

        Assert.False(f.Cart.DialogBuyNow.activeSelf);
        Assert.False(f.Cart.DialogBuyMore.activeSelf);
        Assert.Equal(1, f.Row(productId).isSelected);
        Assert.NotNull(dateBefore);
        using (var data = f.Game.OpenData())
        {
            var inUse = data.FetchProductListByType(StoreCategoryEnum.BALLS).Where(p => p.isSelected == 1).Select(p => p.productId);
            // Comparing the whole list, not just the tapped row, shows that the earlier ball was
            // released.
            Assert.Equal(new[] { productId }, inUse);
        }
        Assert.Equal(500, f.Stars());
        Assert.Equal("500", f.Cart.totalStarText.text);
        f.Game.Step();
        Assert.Same(f.Cart.BallSelected, f.Parts(f.BallItems[index]).Frame.sprite);
    }

    [Fact]
    public void With_no_design_in_use_choosing_one_puts_only_that_one_in_use()
    {
        using var f = new StoreFixture();
        // Changes the rows behind the open store, so the ball tab is clicked next to make it read
        // them again.
        using (var data = f.Game.OpenData()) data.Connection.Execute("update StoreProduct set isSelected = 0 where productType = 0");
        f.Cart.OnClickBallTab();
        f.Game.Step();
        // Leaves out the one row that is expected to change. The comma closes the id, so only
        // ball32 itself is matched.
        var before = f.Snapshot().Split('\n').Where(l => !l.Contains("productId=ball32,")).ToArray();

        f.Tap(f.BallItems[1]);

        Assert.Equal(1, f.Row("ball32").isSelected);
        // With no earlier selection to clear, the other rows have to stay exactly as they were.
        Assert.Equal(before, f.Snapshot().Split('\n').Where(l => !l.Contains("productId=ball32,")).ToArray());
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void A_power_up_costs_100_stars(int stars, bool bought)
    {
        // 100 stars just pay for the power-up and 99 are one short, so the two cases pin the price
        // from both sides.
        using var f = new StoreFixture(starsBefore: stars);
        f.Tap(f.Button("PowerUpTabs"));
        Assert.True(f.Cart.PowerUpPanel.activeSelf);
        // Taken after the tab is opened, so the comparison covers the buy tap alone.
        var before = f.Snapshot();

        f.Tap(f.Button("Slow ball Buy"));

        Assert.Equal(!bought, f.Cart.DialogBuyMore.activeSelf);
        // Stock starts at 3 of each kind; a purchase raises only the kind that was bought.
        Assert.Equal(bought ? 4 : 3, f.Stock(OnDemandPowerUpType.onDemandSlowBall));
        Assert.Equal(3, f.Stock(OnDemandPowerUpType.onDemandWidePaddle));
        Assert.Equal(bought ? 0 : 99, f.Stars());
        Assert.Equal(bought ? "4" : "3", f.Cart.slowBallCount_txt.text);
        Assert.Equal(bought ? "0" : "99", f.Cart.totalStarText.text);
        Assert.Single(f.Game.OpenDataRows<PlayingStars>());
        if (!bought) Assert.Equal(before, f.Snapshot());
    }

    [Fact]
    public void The_wide_paddle_buy_adds_a_purchase_row_of_its_own_type()
    {
        using var f = new StoreFixture(starsBefore: 300);
        // The buy button sits on the power-up panel, which has to be open before it can be tapped.
        f.Cart.OnPowerUpClick();
        f.Tap(f.Button("Wide paddle Buy"));
        f.Tap(f.Button("Wide paddle Buy"));
        // Two purchases at 100 stars each: the stock goes from 3 to 5 and the balance from 300 to
        // 100.
        Assert.Equal(5, f.Stock(OnDemandPowerUpType.onDemandWidePaddle));
        Assert.Equal("5", f.Cart.bigPaddleCount_txt.text);
        Assert.Equal(100, f.Stars());
        // Filtering by source leaves out the rows that make up the starting stock.
        var bought = f.Game.OpenDataRows<OnDemandPowerUp>().Where(r => r.Source == (int)OnDemandSource.purchase).ToList();
        Assert.Equal(2, bought.Count);
        // Two taps give two rows of quantity 1, not one row of quantity 2.
        Assert.All(bought, r => Assert.Equal((1, 100, (int)OnDemandPowerUpType.onDemandWidePaddle, ""), (r.Quantity, r.UserdStars, r.Type, r.TransactionId)));
    }

    [Fact]
    public void Switching_tabs_destroys_the_old_items_before_the_new_ones_appear()
    {
        using var f = new StoreFixture();
        var cart = f.Cart;
        // A copy, because the tab change empties the cart's own list and the old items are still
        // needed for the checks.
        var balls = f.BallItems.ToList();

        // Called directly and not tapped, so that no frame passes before the next checks.
        cart.OnClickBackgroundTab();
        // Within the same frame the old items are already out of the grid and on their way out.
        Assert.All(balls, b => Assert.True(b.IsDestroying));
        Assert.Empty(cart.listBallItems);
        Assert.Empty(cart.BallProductList);
        // The grid's children match the new items one for one and in order, so no old ball is left
        // among them.
        Assert.Equal(cart.listBackgroundItems.Select(i => i.transform), cart.listItemHolder.transform.children);
        Assert.Equal(26, cart.listBackgroundItems.Count);
        // The cell size changes with the category while the count of 2 stays: backgrounds use 120
        // by 170, paddles 130 by 120.
        Assert.Equal((new System.Numerics.Vector2(120, 170), 2), (cart.layoutGroup.cellSize, cart.layoutGroup.constraintCount));
        f.Game.Step();
        // Destruction is completed by the frame just stepped; until then the balls were only
        // marked.
        Assert.All(balls, b => Assert.False(b.IsAlive));
        Assert.Same(cart.SelectedBg, cart.BackgroundTab.sprite);
        Assert.All(new[] { cart.BallTab, cart.PaddleTab, cart.PowerUpTabs }, t => Assert.Same(cart.UnSelectedBg, t.sprite));

        f.Tap(f.Button("PaddleTab"));
        Assert.Equal(19, cart.listItemHolder.transform.children.Count);
        Assert.Equal((new System.Numerics.Vector2(130, 120), 2), (cart.layoutGroup.cellSize, cart.layoutGroup.constraintCount));

        // The power-up tab hides the grid and leaves it as it was.
        var paddles = cart.listPaddleItems.ToList();
        f.Tap(f.Button("PowerUpTabs"));
        Assert.True(cart.PowerUpPanel.activeSelf);
        Assert.False(cart.OtherPanel.activeSelf);
        // The same items in the same order, still alive, show that hiding the grid did not rebuild
        // it.
        Assert.Equal(paddles, cart.listPaddleItems);
        Assert.All(paddles, p => Assert.True(p.IsAlive));
        Assert.Same(cart.SelectedBg, cart.PowerUpTabs.sprite);
    }

    [Fact]
    public void Background_and_paddle_offers_show_their_own_variant()
    {
        // The background is only looked at and paddle2 costs 500, so 100 stars have to remain at
        // the end.
        using var f = new StoreFixture(starsBefore: 600);
        f.Cart.OnClickBackgroundTab();
        f.Game.Step();
        f.Tap(f.Cart.listBackgroundItems[1]);
        Assert.True(f.Cart.DialogBuyNow.activeSelf);
        // The order is ball, background, paddle; exactly one variant may be shown.
        Assert.Equal((false, true, false), (f.Cart.DialogBall.activeSelf, f.Cart.DialogBackground.activeSelf, f.Cart.DialogPaddle.activeSelf));
        Assert.Same(Resources.LoadSprite("Background/BG1"), f.Cart.DialogBackgroundImg.sprite);
        f.Tap(f.Button("Close"));
        Assert.False(f.Cart.DialogBuyNow.activeSelf);
        // Opening and closing the offer leaves the design locked.
        Assert.Equal(0, f.Row("background1").isUnlocked);

        f.Cart.OnClickPaddleTab();
        f.Game.Step();
        f.Tap(f.Cart.listPaddleItems[1]);
        Assert.Equal((false, false, true), (f.Cart.DialogBall.activeSelf, f.Cart.DialogBackground.activeSelf, f.Cart.DialogPaddle.activeSelf));
        f.Tap(f.Button("BuyNowConfirm"));
        Assert.Equal((1, 1, 500), (f.Row("paddle2").isSelected, f.Row("paddle2").isUnlocked, f.Row("paddle2").usedStars));
        // Choosing the new paddle also takes the old one out of use.
        Assert.Equal(0, f.Row("paddle1").isSelected);
        Assert.Equal(100, f.Stars());
    }

    [Fact]
    public void A_category_with_no_rows_shows_an_empty_grid_and_taps_do_nothing()
    {
        using var f = new StoreFixture(starsBefore: 1000);
        // The rows go before the paddle tab is opened, since the tab click is what reads them.
        using (var data = f.Game.OpenData()) data.Connection.Execute("delete from StoreProduct where productType = 2");
        f.Cart.OnClickPaddleTab();
        f.Game.Step();
        Assert.Empty(f.Cart.listPaddleItems);
        Assert.Empty(f.Cart.listItemHolder.transform.children);
        // With no item to tap, the handlers are called directly: index 0 lies outside the empty
        // list and must be ignored without an exception. The 1000 stars make sure that a low
        // balance is not what stops the purchase.
        f.Cart.OnItemClick(0);
        f.Cart.OnBuyProduct();
        Assert.False(f.Cart.DialogBuyNow.activeSelf);
        Assert.False(f.Cart.DialogBuyMore.activeSelf);
        Assert.Equal(1000, f.Stars());
    }

    [Fact]
    public void A_database_fault_ends_the_handler_at_that_step_and_goes_to_the_log()
    {
        using var f = new StoreFixture(starsBefore: 500);
        // Without this table the purchase fails in the database although the 500 stars would pay
        // for it.
        using (var data = f.Game.OpenData()) data.Connection.Execute("drop table OnDemandPowerUp");
        f.Cart.OnPowerUpClick();
        f.Tap(f.Button("Slow ball Buy"));
        // Only the start of the line is compared, as the rest carries the text of the error.
        Assert.Contains(f.Game.Lines, l => l.StartsWith("Dovrin: store power-up failed: ", StringComparison.Ordinal));
        // The displayed balance still shows the amount from before the failed purchase.
        Assert.Equal("500", f.Cart.totalStarText.text);
        // The screen goes on working where the database still answers.
        f.Tap(f.Button("BallTab"));
        // The designs live in StoreProduct, which was not dropped, so the ball grid can be filled
        // again.
        Assert.Equal(32, f.BallItems.Count);
    }

    [Fact]
    public void The_back_button_loads_home_at_once()
    {
        using var f = new StoreFixture();
        f.Tap(f.Button("Back"));
        // Read straight after the tap with no further step, so the scene change cannot wait for a
        // later frame.
        Assert.Equal(SceneNames.Home, f.Game.Scene.name);
    }
}
