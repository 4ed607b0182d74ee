using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Store;

/// <summary>The store scene on a fresh, seeded database in a temporary folder, with helpers to tap and read it.</summary>
public sealed class StoreFixture : IDisposable
{
    public StoreFixture(int starsBefore = 0, int width = 540, int height = 960, string? dataDir = null)
    {
        Game = new TestGame(width, height, dataDir: dataDir);
        if (starsBefore != 0)
        {
            using var data = Game.OpenData();
            data.addPlayingStar(starsBefore, PlayingStarTypeEnum.PLAYING_STARS);
        }
        Game.Load(SceneNames.Cart);
        Game.Step();
        Cart = Game.Scene.FindComponent<CartManager>()!;
    }

    public TestGame Game { get; }
    public CartManager Cart { get; }

    public List<GameObject> BallItems => Cart.listBallItems;

    /// <summary>Presses and releases the pointer over the middle of a control, as a player's tap.</summary>
    public void Tap(GameObject o)
    {
        var r = o.GetComponent<UIElement>()!.ScreenRect;
        Game.Headless.ClickAt(r.centerX, r.centerY);
    }

    public void Tap(UIButton b) => Tap(b.gameObject);

    public UIButton Button(string name) => Game.Scene.Find(name)!.GetComponent<UIButton>()!;

    public ItemParts Parts(GameObject item) => ItemParts.Of(item, Cart.currentProductType);

    public StoreProduct Row(string productId)
    {
        using var data = Game.OpenData();
        foreach (var category in new[] { StoreCategoryEnum.BALLS, StoreCategoryEnum.PADDLES, StoreCategoryEnum.BACKGROUNDS })
        {
            var row = data.FetchProductListByType(category).FirstOrDefault(p => p.productId == productId);
            if (row is not null) return row;
        }
        throw new InvalidOperationException("no design " + productId);
    }

    public int Stars()
    {
        using var data = Game.OpenData();
        return data.GetTotalStars();
    }

    public int Stock(OnDemandPowerUpType type)
    {
        using var data = Game.OpenData();
        return data.GetPowerUpQuantity(type);
    }

    /// <summary>Every stored row of the three tables, as text, to show that nothing was written.</summary>
    public string Snapshot()
    {
        using var data = Game.OpenData();
        var c = data.Connection;
        return string.Join("\n",
            c.Table<StoreProduct>().ToList().Select(p => p.ToString())
                .Concat(c.Table<PlayingStars>().ToList().Select(p => p.uniqueId + ":" + p.stars))
                .Concat(c.Table<OnDemandPowerUp>().ToList().Select(p => p.UniqueId + ":" + p.Quantity + ":" + p.UserdStars)));
    }

    public void Dispose()
    {
        // The test game leaves the scene, closing the store's own connection, before the folder goes.
        Game.Dispose();
    }
}
