using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Arcade;

/// <summary>An arcade match on a headless host with its own database and preferences.</summary>
public sealed class ArcadeFixture : IDisposable
{
    public ArcadeFixture(int width = 540, int height = 960, int seed = 1, int starsBefore = 0, string? ballDesign = null, string? dataDir = null)
    {
        Game = new TestGame(width, height, seed, dataDir: dataDir);
        using (var data = Game.OpenData())
        {
            if (starsBefore != 0) data.addPlayingStar(starsBefore, PlayingStarTypeEnum.PLAYING_STARS);
            if (ballDesign is not null) Select(data, StoreCategoryEnum.BALLS, ballDesign);
        }
        Game.Load(SceneNames.ArcadeGame);
        Game.Step();
    }

    public TestGame Game { get; }
    public ArcadeGameManager Gm => HostSlot<ArcadeGameManager>.Of(Game.Host)!;

    /// <summary>Marks a design in use, as the store does.</summary>
    public static void Select(DataService data, StoreCategoryEnum category, string imageName)
    {
        var previous = data.GetSelectedProduct(category)!;
        var chosen = data.FetchProductListByType(category).Single(p => p.imageName == imageName);
        previous.isSelected = 0;
        chosen.isSelected = 1;
        data.UpadateStoreData(previous, chosen);
    }

    public void Launch() => Game.StepSeconds(1.1f);

    /// <summary>Drops a ball into the catch zone and waits out its half second.</summary>
    public void Lose(ArcadeBall ball, float wait = 0.7f)
    {
        ball.rb!.position = new Vector2(0, Gm.paddle!.transform.position.Y - 1.8f);
        ball.rb.velocity = new Vector2(0, -5);
        Game.StepSeconds(wait);
    }

    public void ReachLevel(int level)
    {
        while (Gm.currentLevel < level) Gm.ScoreUp();
    }

    /// <summary>The ledger's star rows of one kind, read from a fresh connection.</summary>
    public List<PlayingStars> StarRows(PlayingStarTypeEnum type)
    {
        using var data = Game.OpenData();
        return data.Connection.Table<PlayingStars>().Where(r => r.starsType == (int)type).ToList();
    }

    public int LedgerTotal()
    {
        using var data = Game.OpenData();
        return data.GetTotalStars();
    }

    public void Dispose()
    {
        Game.Dispose();
    }
}
