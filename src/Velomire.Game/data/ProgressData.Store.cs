using Velomire.Engine;

namespace Velomire.Game.Data;

// Buying: what the store shows and sells is read here, kept writes included, and nothing counts as
// bought before its write has committed.
public sealed partial class ProgressData
{
    /// <summary>True when the balance, kept writes included, covers <paramref name="price"/>.</summary>
    public bool CanAfford(string what, int price) => TotalStars(what) is { } total && total >= price;

    /// <summary>The designs of a category as stored; fresh rows, so a screen's copies never stand for the database.</summary>
    public List<StoreProduct> Designs(string what, StoreCategoryEnum category)
    {
        var rows = new List<StoreProduct>();
        Try(what, d => rows = d.FetchProductListByType(category));
        return rows;
    }

    /// <summary>
    /// Puts a design in use, paying for it first when it is not owned yet. The kept writes go in the
    /// same transaction ahead of it, so the balance it is paid from is the one the player sees.
    /// False when it cannot be afforded or the database refused: then nothing is bought or changed.
    /// </summary>
    public bool ChooseDesign(string what, StoreProduct design, StoreProduct? inUse)
    {
        var chosen = Copy(design);
        var previous = inUse is null ? null : Copy(inUse);
        if (chosen.isUnlocked == 0)
        {
            if (!CanAfford(what, chosen.startsToUnlock)) return false;
            chosen.isUnlocked = 1;
            chosen.usedStars = chosen.startsToUnlock;
        }
        var now = DataService.DateText(Clock.Now);
        if (previous is not null)
        {
            previous.isClouldUpdate = 1;
            previous.isSelected = 0;
            previous.isClouldSync = 0;
            previous.lastUpdatedDate = now;
        }
        chosen.isSelected = 1;
        chosen.lastUpdatedDate = now;
        chosen.isClouldSync = 0;
        chosen.isClouldUpdate = 1;
        return Commit(what, d => d.UpadateStoreData(previous ?? chosen, chosen));
    }

    /// <summary>Buys one power-up for <paramref name="price"/> stars; false (nothing bought) when unaffordable or refused.</summary>
    public bool BuyPowerUp(string what, OnDemandPowerUpType type, int price)
    {
        if (!CanAfford(what, price)) return false;
        return Commit(what, d => d.addOnDemandPowerUp(OnDemandSource.purchase, type, 1, price, ""));
    }

    // The kept writes, then the step, in one transaction.
    private bool Commit(string what, Action<DataService> step)
    {
        if (Data is not { } data)
        {
            LastFailure = Unavailable;
            Log.Info("Dovrin: " + what + " failed: " + LastFailure);
            return false;
        }
        try
        {
            _pending.Apply(data, () => step(data));
            return true;
        }
        catch (Exception e) when (IsFault(e))
        {
            LastFailure = e.Message;
            Log.Info("Dovrin: " + what + " failed: " + e.Message + "; nothing was bought");
            return false;
        }
    }

    private static StoreProduct Copy(StoreProduct p) => new()
    {
        imageName = p.imageName,
        isClouldSync = p.isClouldSync,
        isClouldUpdate = p.isClouldUpdate,
        isSelected = p.isSelected,
        isUnlocked = p.isUnlocked,
        lastUpdatedDate = p.lastUpdatedDate,
        productId = p.productId,
        productType = p.productType,
        startsToUnlock = p.startsToUnlock,
        uniqueId = p.uniqueId,
        usedStars = p.usedStars,
        position = p.position,
    };
}
