using Velomire.Game;

namespace Velomire.Tests.Data;

/// <summary>Child process of the crash test: writes ledger rows and switches designs until it is killed.</summary>
public static class LedgerWriter
{
    public static int Run(string folder)
    {
        using var data = new DataService(folder, null);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        for (var first = true; ; first = false)
        {
            data.addPlayingStar(1, PlayingStarTypeEnum.PLAYING_STARS);
            data.updateOnDemandPowerUp(OnDemandPowerUpType.onDemandSlowBall);
            var previous = data.GetSelectedProduct(StoreCategoryEnum.BALLS)!;
            var next = data.FetchProductListByType(StoreCategoryEnum.BALLS)[previous.productId == "ball1" ? 1 : 0];
            previous.isSelected = 0;
            next.isSelected = 1;
            data.UpadateStoreData(previous, next);
            // The parent's random wait starts here: a child slow to start under load still wrote.
            if (!first) continue;
            Console.Out.WriteLine("committed");
            Console.Out.Flush();
        }
    }
}
