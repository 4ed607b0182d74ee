/*
 * Pins down how the star balance and the power-up stock are worked out from database rows. Each
 * test starts a DataService on its own DataFolder, writes through the service or directly with
 * SQL, and reads back totals or rows. The balance is the unarchived PlayingStars sum less
 * UserdStars on power-up rows and usedStars on designs; the stock of a type is the sum of its
 * Quantity values. Starting rows hold 3 of each type, so expected stocks begin from there.
 */
using System.Text.RegularExpressions;
using Velomire.Game;

namespace Velomire.Tests.Data;

public class LedgerTests
{
    private static readonly Regex DateText = new(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$");
    /// <summary>
    /// Lower-case hex only, so it matches ids made for new rows but not the upper-case ids of the
    /// starting rows.
    /// </summary>
    private static readonly Regex NewId = new("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$");

    [Fact]
    public void AFreshDatabaseHasNoStarsAndThreeOfEachPowerUp()
    {
        using var folder = new DataFolder();
        var prefs = new RecordingPreferences();
        var data = folder.Start(prefs);

        Assert.Equal(0, data.GetTotalStars());
        Assert.All(Enum.GetValues<OnDemandPowerUpType>(), t => Assert.Equal(3, data.GetPowerUpQuantity(t)));
        var start = data.Connection.Query<OnDemandPowerUp>("select * from OnDemandPowerUp order by rowid");
        // Rowid order is insertion order here, so this fixes the sequence of types as 1, 0, 2
        // along with the ids.
        Assert.Equal(new[] { ("94FDF43D-0490-4CE9-9DDA-202406AB7FD5", 1), ("33A7C3A1-D4B0-46F9-9F32-663BF523EAEF", 0), ("99B2C313-ED3E-4A00-99BD-F76B94B4A256", 2) },
            start.Select(r => (r.UniqueId, r.Type)));
        Assert.All(start, r => Assert.Equal((3, 3, 0, "", 1, 0), (r.Quantity, r.Source, r.UserdStars, r.TransactionId, r.IsClouldUpdate, r.IsClouldSync)));
        Assert.All(start, r => Assert.Matches(DateText, r.LastUpdatedDate));
        Assert.Equal(1, prefs.GetInt("isDefaultPowerUpAdded", 0));

        // A later start finds the starting rows and adds none.
        var again = new RecordingPreferences();
        // The new preferences lack the isDefaultPowerUpAdded flag, so it is the rows already in
        // the folder that stop a second seeding.
        folder.Start(again);
        Assert.Equal(3, data.Connection.ExecuteScalar<int>("select count(*) from OnDemandPowerUp"));
        Assert.Empty(again.Values);
    }

    [Fact]
    public void UsesCountDownOneRunningRowPerType()
    {
        using var folder = new DataFolder();
        var data = folder.Start();

        // The first use inserts a row with Source 2 and Quantity -1, the second lowers the same
        // row to -2, which leaves 3 - 2 = 1 in stock.
        data.updateOnDemandPowerUp(OnDemandPowerUpType.onDemandSlowBall);
        var used = Assert.Single(data.Connection.Query<OnDemandPowerUp>("select * from OnDemandPowerUp where Source = 2"));
        Assert.Equal((0, -1, 0, ""), (used.Type, used.Quantity, used.UserdStars, used.TransactionId));
        Assert.Matches(NewId, used.UniqueId);

        data.updateOnDemandPowerUp(OnDemandPowerUpType.onDemandSlowBall);
        var again = Assert.Single(data.Connection.Query<OnDemandPowerUp>("select * from OnDemandPowerUp where Source = 2"));
        Assert.Equal((used.UniqueId, -2), (again.UniqueId, again.Quantity));
        Assert.Equal(1, data.GetPowerUpQuantity(OnDemandPowerUpType.onDemandSlowBall));
        Assert.Equal(3, data.GetPowerUpQuantity(OnDemandPowerUpType.onDemandWidePaddle));

        // No stock check here: a use at zero goes below zero.
        for (var i = 0; i < 2; i++) data.updateOnDemandPowerUp(OnDemandPowerUpType.onDemandSlowBall);
        Assert.Equal(-1, data.GetPowerUpQuantity(OnDemandPowerUpType.onDemandSlowBall));
        Assert.Equal(0, data.GetTotalStars());
    }

    [Fact]
    public void StarsAndPurchasesMoveTheBalanceThroughTheirOwnTables()
    {
        using var folder = new DataFolder();
        var data = folder.Start();

        data.addPlayingStar(10, PlayingStarTypeEnum.PLAYING_STARS);
        data.addPlayingStar(-30, PlayingStarTypeEnum.REVIVE_STARS);
        // 10 - 30 = -20: the balance may go below zero.
        Assert.Equal(-20, data.GetTotalStars());
        var revive = data.Connection.Query<PlayingStars>("select * from PlayingStars order by rowid")[1];
        Assert.Equal((-30, 2, 0, 1, 0), (revive.stars, revive.starsType, revive.isArchived, revive.isClouldUpdate, revive.isClouldSync));
        Assert.Matches(NewId, revive.uniqueId);
        Assert.Matches(DateText, revive.date);
        Assert.Matches(DateText, revive.lastUpdatedDate);

        data.addPlayingStar(220, PlayingStarTypeEnum.SPIN_STARS);
        data.addOnDemandPowerUp(OnDemandSource.purchase, OnDemandPowerUpType.onDemandWidePaddle, 1, 100, "");
        Assert.Equal(4, data.GetPowerUpQuantity(OnDemandPowerUpType.onDemandWidePaddle));
        // 10 - 30 + 220 - 100 = 100. The price sits in UserdStars on the power-up row, so
        // PlayingStars still has just three rows.
        Assert.Equal(100, data.GetTotalStars());
        Assert.Equal(3, data.Connection.ExecuteScalar<int>("select count(*) from PlayingStars"));
        Assert.Contains("Dovrin New RecordAdded", folder.Lines);

        // A design bought for its price counts through usedStars.
        data.Connection.Execute("update StoreProduct set isUnlocked = 1, usedStars = startsToUnlock where productId = 'ball2'");
        // The price of ball2 is 250, as 100 - 250 = -150. The update bypasses the service, so the
        // total has to come from the table at the time of the call.
        Assert.Equal(-150, data.GetTotalStars());
    }

    [Fact]
    public void ArchivedRowsDoNotCount()
    {
        using var folder = new DataFolder();
        var data = folder.Start();
        data.addPlayingStar(40, PlayingStarTypeEnum.PLAYING_STARS);
        // The values 1 and 7 both keep a row out, so it is zero that marks a row as counted.
        data.Connection.Insert(new PlayingStars { stars = 500, isArchived = 1, uniqueId = "old" });
        data.Connection.Insert(new PlayingStars { stars = 500, isArchived = 7, uniqueId = "older" });
        Assert.Equal(40, data.GetTotalStars());
        // A row archived after it was counted stops counting.
        data.addPlayingStar(25, PlayingStarTypeEnum.SPIN_STARS);
        Assert.Equal(65, data.GetTotalStars());
        data.Connection.Execute("update PlayingStars set isArchived = 1 where stars = 25");
        Assert.Equal(40, data.GetTotalStars());
        // Stars given back on a power-up row (a negative spend) raise the balance.
        data.addPowerUp(OnDemandSource.purchase, OnDemandPowerUpType.onDemandSlowBall, 1, -15, "");
        // Spending is subtracted: 40 - (-15) = 55.
        Assert.Equal(55, data.GetTotalStars());
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void AStarTypeOutOfRangeIsStoredAsZero(int type)
    {
        using var folder = new DataFolder();
        var data = folder.Start();
        // The cast lets any int through the enum type, so the range must be kept where the row is
        // written; the row is stored, not refused.
        data.addPlayingStar(5, (PlayingStarTypeEnum)type);
        Assert.Equal(0, data.Connection.ExecuteScalar<int>("select starsType from PlayingStars"));
    }

    [Fact]
    public void TransactionIdsGuardOnlyWhenGiven()
    {
        using var folder = new DataFolder();
        var data = folder.Start();
        // Counts rows with Source 0, the value stored for spinner; the starting rows have 3 and
        // stay out.
        int Credits() => data.Connection.ExecuteScalar<int>("select count(*) from OnDemandPowerUp where Source = 0");

        data.addOnDemandPowerUp(OnDemandSource.spinner, OnDemandPowerUpType.onDemandSlowBall, 2, 0, "");
        data.addOnDemandPowerUp(OnDemandSource.spinner, OnDemandPowerUpType.onDemandSlowBall, 2, 0, "");
        data.addOnDemandPowerUp(OnDemandSource.spinner, OnDemandPowerUpType.onDemandSlowBall, 2, 0, null);
        // Empty and null ids skip the duplicate check, so three equal calls give three rows.
        Assert.Equal(3, Credits());

        Assert.False(data.IsPowerUpTransctionIdExist("order-7"));
        data.addOnDemandPowerUp(OnDemandSource.spinner, OnDemandPowerUpType.onDemandSlowBall, 2, 0, "order-7");
        Assert.True(data.IsPowerUpTransctionIdExist("order-7"));
        Assert.False(data.IsPowerUpTransctionIdExist("ORDER-7"));
        data.addOnDemandPowerUp(OnDemandSource.spinner, OnDemandPowerUpType.onDemandSlowBall, 9, 0, "order-7");
        Assert.Equal(4, Credits());
        // Four accepted rows of 2 on top of 3 make 11; the refused 9 would have made it 20.
        Assert.Equal(3 + 2 * 4, data.GetPowerUpQuantity(OnDemandPowerUpType.onDemandSlowBall));

        // addPowerUp itself does not look.
        data.addPowerUp(OnDemandSource.spinner, OnDemandPowerUpType.onDemandSlowBall, 1, 0, "order-7");
        Assert.Equal(5, Credits());
    }

    [Fact]
    public void SumsBeyondThe32BitRangeAreClamped()
    {
        using var folder = new DataFolder();
        var data = folder.Start();
        data.addPlayingStar(int.MaxValue, PlayingStarTypeEnum.SPIN_STARS);
        data.addPlayingStar(int.MaxValue, PlayingStarTypeEnum.SPIN_STARS);
        // The sum is 4294967294, twice the largest int, and comes back as 2147483647.
        Assert.Equal(int.MaxValue, data.GetTotalStars());

        data.addPowerUp(OnDemandSource.purchase, OnDemandPowerUpType.onDemandReviveGame, int.MaxValue, int.MaxValue, "");
        data.addPowerUp(OnDemandSource.purchase, OnDemandPowerUpType.onDemandReviveGame, int.MaxValue, int.MaxValue, "");
        data.addPowerUp(OnDemandSource.purchase, OnDemandPowerUpType.onDemandReviveGame, 0, int.MaxValue, "");
        Assert.Equal(int.MaxValue, data.GetPowerUpQuantity(OnDemandPowerUpType.onDemandReviveGame));
        // Clamping comes only after the subtraction; with each sum clamped first, the result would
        // be max - max = 0.
        Assert.Equal(-int.MaxValue, data.GetTotalStars()); // 2·max − 3·max, exact: no wrap on the way
        data.addPowerUp(OnDemandSource.purchase, OnDemandPowerUpType.onDemandReviveGame, 0, int.MaxValue, "");
        // 2·max - 4·max = -4294967294, below the range, so the lower bound is returned.
        Assert.Equal(int.MinValue, data.GetTotalStars());
    }
}
