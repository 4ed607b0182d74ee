using Velomire.Game.Data;

namespace Velomire.Game.Replay;

/// <summary>The player's side of a match's start: designs in use, star balance and power-up stock, read from and put into the progress database.</summary>
public static class MatchStart
{
    /// <summary>What the match will read: the balance and stock with the writes still waiting, as the match counts them.</summary>
    public static (ReplayDesigns Designs, int Stars, int[] Stock) Read(ProgressData progress)
    {
        var designs = new ReplayDesigns("", "", "");
        progress.Try("replay start", d => designs = new ReplayDesigns(
            d.GetSelectedProductImage(StoreCategoryEnum.BALLS),
            d.GetSelectedProductImage(StoreCategoryEnum.PADDLES),
            d.GetSelectedProductImage(StoreCategoryEnum.BACKGROUNDS)));
        return (designs, progress.TotalStars("replay start") ?? 0,
            Enum.GetValues<OnDemandPowerUpType>().Select(t => progress.PowerUpQuantity("replay start", t) ?? 0).ToArray());
    }

    /// <summary>Makes a fresh database hold what the recorded match started with.</summary>
    public static void Apply(DataService data, ReplayHeader h)
    {
        Select(data, StoreCategoryEnum.BALLS, h.Designs.Ball);
        Select(data, StoreCategoryEnum.PADDLES, h.Designs.Paddle);
        Select(data, StoreCategoryEnum.BACKGROUNDS, h.Designs.Background);
        var stars = h.StartStars - data.GetTotalStars();
        if (stars != 0) data.addPlayingStar(stars, PlayingStarTypeEnum.SPIN_STARS);
        var types = Enum.GetValues<OnDemandPowerUpType>();
        for (var i = 0; i < types.Length && i < h.StartStock.Length; i++)
        {
            var change = h.StartStock[i] - data.GetPowerUpQuantity(types[i]);
            if (change != 0) data.addPowerUp(OnDemandSource.spinner, types[i], change, 0, null);
        }
    }

    private static void Select(DataService data, StoreCategoryEnum category, string imageName)
    {
        var previous = data.GetSelectedProduct(category);
        if (previous?.imageName == imageName) return;
        var chosen = data.FetchProductListByType(category).FirstOrDefault(p => p.imageName == imageName)
            ?? throw new ReplayFormatException($"the design \"{imageName}\" is not one this game has");
        if (previous is null) return;
        previous.isSelected = 0;
        chosen.isSelected = 1;
        data.UpadateStoreData(previous, chosen);
    }
}
