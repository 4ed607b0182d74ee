using Velomire.Game;

namespace Velomire.Bench.Soak;

/// <summary>
/// What must hold in the progress database after every match: the balance the game reports equals
/// the star rows summed one by one minus the stars spent on designs and power-ups; no stock is
/// negative; each design category has exactly one design in use.
/// </summary>
public sealed class LedgerCheck : IDisposable
{
    private readonly DataService _data;

    public LedgerCheck(string dataDir) => _data = new DataService(dataDir, null);

    public int Passed { get; private set; }
    public int Failed { get; private set; }

    public int StarRows => _data.Connection.Table<PlayingStars>().Count();

    public string InUse(StoreCategoryEnum category) => _data.GetSelectedProductImage(category);

    public long SpentOnDesigns => _data.Connection.Table<StoreProduct>().ToList().Sum(p => (long)p.usedStars);
    public int DesignsBought => _data.Connection.Table<StoreProduct>().Count(p => p.usedStars > 0);
    public long SpentOnPowerUps => _data.Connection.Table<OnDemandPowerUp>().ToList().Sum(p => (long)p.UserdStars);

    public int Stock(OnDemandPowerUpType type) => _data.GetPowerUpQuantity(type);

    /// <summary>The balance as the game computes it.</summary>
    public int Balance => _data.GetTotalStars();

    /// <summary>Runs every check; returns what failed (empty when all held).</summary>
    public List<string> Run(string when)
    {
        var problems = new List<string>();
        var c = _data.Connection;
        long earned = 0, onDesigns = 0, onPowerUps = 0;
        foreach (var row in c.Table<PlayingStars>()) if (row.isArchived == 0) earned += row.stars;
        foreach (var row in c.Table<StoreProduct>()) onDesigns += row.usedStars;
        foreach (var row in c.Table<OnDemandPowerUp>()) onPowerUps += row.UserdStars;
        var expected = earned - onDesigns - onPowerUps;
        var balance = _data.GetTotalStars();
        Count(balance == expected, problems,
            $"{when}: balance {balance} but the rows say {earned} earned - {onDesigns} on designs - {onPowerUps} on power-ups = {expected}");
        Count(balance >= 0, problems, $"{when}: the balance is negative ({balance})");

        foreach (var type in new[] { OnDemandPowerUpType.onDemandWidePaddle, OnDemandPowerUpType.onDemandSlowBall, OnDemandPowerUpType.onDemandReviveGame })
        {
            var stock = _data.GetPowerUpQuantity(type);
            Count(stock >= 0, problems, $"{when}: stock of {type} is {stock}");
        }
        foreach (var category in new[] { StoreCategoryEnum.BALLS, StoreCategoryEnum.PADDLES, StoreCategoryEnum.BACKGROUNDS })
        {
            var rows = _data.FetchProductListByType(category);
            var inUse = rows.Count(p => p.isSelected == 1);
            Count(inUse == 1, problems, $"{when}: {inUse} {category} designs in use");
            var lockedInUse = rows.Count(p => p.isSelected == 1 && p.isUnlocked != 1);
            Count(lockedInUse == 0, problems, $"{when}: a locked {category} design is in use");
        }
        return problems;
    }

    /// <summary>A check of the soak's own (a match that must not have touched the ledger, a shown balance).</summary>
    public void Expect(bool ok, List<string> problems, string what) => Count(ok, problems, what);

    private void Count(bool ok, List<string> problems, string what)
    {
        if (ok) { Passed++; return; }
        Failed++;
        problems.Add(what);
    }

    public void Dispose() => _data.Dispose();
}
