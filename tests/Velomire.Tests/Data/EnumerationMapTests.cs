/*
 * Checks how enum values become the integers stored in the database, first through the mapping
 * methods alone, then through writes and queries that use them. Known values keep their number;
 * the others fall back to 2 for categories and power-ups, 3 for sources and 0 for stars.
 */
using Velomire.Game;

namespace Velomire.Tests.Data;

public class EnumerationMapTests
{
    public static TheoryData<string, int, int> Maps => new()
    {
        { "category", 0, 0 }, { "category", 1, 1 }, { "category", 2, 2 }, { "category", 3, 2 }, { "category", -1, 2 },
        { "powerUp", 0, 0 }, { "powerUp", 1, 1 }, { "powerUp", 2, 2 }, { "powerUp", 3, 2 }, { "powerUp", -5, 2 },
        { "source", 0, 0 }, { "source", 1, 1 }, { "source", 2, 2 }, { "source", 3, 3 }, { "source", 4, 3 }, { "source", -1, 3 },
        { "star", 0, 0 }, { "star", 1, 1 }, { "star", 2, 2 }, { "star", 3, 3 }, { "star", 4, 0 }, { "star", int.MinValue, 0 },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void OutOfRangeNumbersNeverReachTheFile(string map, int value, int stored)
    {
        using var folder = new DataFolder();
        var data = folder.Open();
        var result = map switch
        {
            "category" => data.FetchIntProductType((StoreCategoryEnum)value),
            "powerUp" => data.FetchIntPowerUpType((OnDemandPowerUpType)value),
            "source" => data.FetchIntPowerUpSourceType((OnDemandSource)value),
            _ => data.GetStartTypeInt((PlayingStarTypeEnum)value),
        };
        Assert.Equal(stored, result);
    }

    [Fact]
    public void WritesAndQueriesApplyTheMaps()
    {
        using var folder = new DataFolder();
        var data = folder.Start();
        data.addPowerUp((OnDemandSource)9, (OnDemandPowerUpType)9, 4, 0, "");
        var row = data.Connection.Query<OnDemandPowerUp>("select * from OnDemandPowerUp where Quantity = 4").Single();
        // Both nines are out of range, so the type falls back to 2 and the source to 3.
        Assert.Equal((2, 3), (row.Type, row.Source));
        // -3 maps to type 2 as well: 3 from the startup plus the 4 just added.
        Assert.Equal(7, data.GetPowerUpQuantity((OnDemandPowerUpType)(-3)));
        data.updateOnDemandPowerUp((OnDemandPowerUpType)42);
        // The use went to the running row of source 2, with 42 stored as type 2.
        Assert.Equal(2, data.Connection.ExecuteScalar<int>("select Type from OnDemandPowerUp where Source = 2"));
        Assert.Equal(19, data.FetchProductListByType((StoreCategoryEnum)8).Count);
        Assert.Equal("paddle-01", data.GetSelectedProductImage((StoreCategoryEnum)(-1)));
    }
}
