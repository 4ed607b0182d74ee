/*
 * Covers the power-ups a player starts from stock by a button. A tap lowers the label, records the
 * use in the database and starts the power-up with isOnDemand set, leaving isPowerActive alone.
 * The tests click the scene's real buttons and compare the label, the stored rows and the
 * manager's list, starting from a stock of three.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.PowerUps;

public class OnDemandTests
{
    /// <summary>
    /// Returns the rows that record use in a game for one type. The table is read into memory
    /// before the filter runs, so the result stays valid after the database is closed.
    /// </summary>
    private static List<OnDemandPowerUp> UsedRows(ArcadeField f, OnDemandPowerUpType type)
    {
        using var data = f.Game.OpenData();
        return data.Connection.Table<OnDemandPowerUp>().ToList()
            .Where(r => r.Type == (int)type && r.Source == (int)OnDemandSource.gameUsed).ToList();
    }

    [Theory]
    [InlineData(OnDemandPowerUpType.onDemandWidePaddle, PowerUp.WIDE_PADDLE)]
    [InlineData(OnDemandPowerUpType.onDemandSlowBall, PowerUp.SLOW_BALL_SPEED)]
    public void A_tap_spends_one_from_the_inventory_and_starts_the_power_up_without_blocking_the_box(OnDemandPowerUpType stock, PowerUp p)
    {
        using var f = new ArcadeField();
        var label = stock == OnDemandPowerUpType.onDemandWidePaddle ? f.Gm.bigPaddleCount_txt! : f.Gm.slowBallCount_txt!;
        Assert.Equal("3", label.text);
        Tap(f, p);
        Assert.Equal("2", label.text);
        var entry = f.Entry(p)!;
        Assert.True(entry.isOnDemand);
        Assert.False(f.Gm.isPowerActive);
        Assert.Equal(-1, Assert.Single(UsedRows(f, stock)).Quantity);

        // A tap during the running power-up still spends one. The use is added to the same row,
        // from -1 to -2, and the stock becomes 3 - 2 = 1.
        Tap(f, p);
        Assert.Equal("1", label.text);
        Assert.Equal(-2, Assert.Single(UsedRows(f, stock)).Quantity);
        using (var data = f.Game.OpenData()) Assert.Equal(1, data.GetPowerUpQuantity(stock));
    }

    [Fact]
    public void The_end_of_an_on_demand_power_up_clears_the_flag_a_mystery_power_up_set()
    {
        using var f = new ArcadeField();
        Tap(f, PowerUp.WIDE_PADDLE);
        f.StepSeconds(5);
        f.Start(PowerUp.BLOCKERS);
        Assert.True(f.Gm.isPowerActive);
        // The paddle is now 15.3 s old and ends. Its end clears isPowerActive although BLOCKERS is
        // still listed, so the box may appear again.
        f.StepSeconds(10.3f);
        Assert.Null(f.Entry(PowerUp.WIDE_PADDLE));
        Assert.NotNull(f.Entry(PowerUp.BLOCKERS));
        Assert.False(f.Gm.isPowerActive);
        f.Gm.ShowMystryBox();
        Assert.True(f.Gm.isMystryBoxActive);
    }

    [Fact]
    public void A_tap_with_an_empty_inventory_does_nothing()
    {
        using var f = new ArcadeField();
        for (var i = 0; i < 3; i++) Tap(f, PowerUp.SLOW_BALL_SPEED);
        // Empties the list after the three taps that use up the stock, so an entry or log line
        // found later can come only from the fourth tap.
        f.Gm.removeAllPowerUps();
        f.Lines.Clear();
        var speed = f.Gm.ballCurrentVelocity;
        Tap(f, PowerUp.SLOW_BALL_SPEED);
        Assert.Empty(f.Pm.activePowerUpList);
        Assert.Empty(f.Lines);
        Assert.Equal("0", f.Gm.slowBallCount_txt!.text);
        Assert.Equal(-3, Assert.Single(UsedRows(f, OnDemandPowerUpType.onDemandSlowBall)).Quantity);
        Assert.Equal(speed, f.Gm.ballCurrentVelocity);
    }

    /// <summary>
    /// Clicks the button found by its object name. Any value other than WIDE_PADDLE goes to the
    /// slow-ball button, so pass just the two power-ups that have one.
    /// </summary>
    private static void Tap(ArcadeField f, PowerUp p)
    {
        var name = p == PowerUp.WIDE_PADDLE ? "WidePaddlePowerUp" : "SlowBallPowerUp";
        f.Game.Scene.Find(name)!.GetComponent<UIButton>()!.Click();
    }
}
