namespace Velomire.Game.Data;

// Store catalogue: seeding, the one-time repair of an earlier catalogue, and the design queries.
public sealed partial class DataService
{
    private const string EnergyBall1Id = "7A84FCB5-482B-41EA-8458-7F526BCBF4EE";
    private static readonly string[] EnergyBallIds = ["ball32", "ball27", "ball28", "ball29", "ball30", "ball31"];

    /// <summary>A fresh copy of the built-in catalogue of a category, in display order. Touches no table.</summary>
    public static StoreProduct[] FetchProductList(StoreCategoryEnum categoryEnum) => categoryEnum switch
    {
        StoreCategoryEnum.PADDLES => PaddleCatalogue(),
        StoreCategoryEnum.BALLS => BallCatalogue(),
        _ => BackgroundCatalogue(),
    };

    private static StoreProduct ballProduct(string imageName, int isSelected, int isUnlocked, string productId, int price, string uniqueId, int position) =>
        Product(StoreCategoryEnum.BALLS, imageName, isSelected, isUnlocked, productId, price, uniqueId, position);

    private static StoreProduct PaddleProduct(string imageName, int isSelected, int isUnlocked, string productId, int price, string uniqueId, int position) =>
        Product(StoreCategoryEnum.PADDLES, imageName, isSelected, isUnlocked, productId, price, uniqueId, position);

    private static StoreProduct BackGroundProduct(string imageName, int isSelected, int isUnlocked, string productId, int price, string uniqueId, int position) =>
        Product(StoreCategoryEnum.BACKGROUNDS, imageName, isSelected, isUnlocked, productId, price, uniqueId, position);

    private static StoreProduct Product(StoreCategoryEnum category, string imageName, int isSelected, int isUnlocked,
        string productId, int price, string uniqueId, int position) => new()
    {
        imageName = imageName,
        isSelected = isSelected,
        isUnlocked = isUnlocked,
        productId = productId,
        startsToUnlock = price,
        uniqueId = uniqueId,
        position = position,
        productType = (int)category,
        usedStars = 0,
        isClouldUpdate = 1,
        isClouldSync = 0,
        // Dated when a copy is stored: the built-in catalogue has no date of its own.
        lastUpdatedDate = null,
    };

    /// <summary>Built-in catalogue rows dated by the host's clock as they are stored.</summary>
    private StoreProduct[] Dated(StoreProduct[] rows)
    {
        var now = Stamp();
        foreach (var row in rows) row.lastUpdatedDate = now;
        return rows;
    }

    /// <summary>The start-up seeding: the starting power-up stock once, then any empty category of the catalogue.</summary>
    public void insertDefaultRecord()
    {
        if (FetchDefaultPowerUpList().Count == 0) InsertDefaultOnDemandPowerUp();
        InsertStoreProductData();
    }

    /// <summary>Writes each category that has no rows yet; a category with rows is left alone.</summary>
    public void InsertStoreProductData()
    {
        var balls = FetchProductListByType(StoreCategoryEnum.BALLS);
        var paddles = FetchProductListByType(StoreCategoryEnum.PADDLES);
        var backgrounds = FetchProductListByType(StoreCategoryEnum.BACKGROUNDS);
        if (balls.Count > 0 && paddles.Count > 0 && backgrounds.Count > 0) return;
        // One transaction for the whole catalogue: one set of disk syncs, and all of it or none.
        connection.RunInTransaction(() =>
        {
            if (balls.Count == 0) connection.InsertRows(Dated(FetchProductList(StoreCategoryEnum.BALLS)), runInTransaction: false);
            if (paddles.Count == 0) connection.InsertRows(Dated(FetchProductList(StoreCategoryEnum.PADDLES)), runInTransaction: false);
            if (backgrounds.Count == 0) connection.InsertRows(Dated(FetchProductList(StoreCategoryEnum.BACKGROUNDS)), runInTransaction: false);
        });
    }

    /// <summary>
    /// Brings an earlier catalogue up to date: display positions by the id rule, then the energy
    /// balls it lacks. Does nothing once "ball27" is present. Runs as one transaction.
    /// </summary>
    public void UpdateProductPosition()
    {
        if (FetchEnergyBall1Product(StoreCategoryEnum.BALLS).Count > 0) return;
        var balls = FetchProductListByType(StoreCategoryEnum.BALLS);
        var paddles = FetchProductListByType(StoreCategoryEnum.PADDLES);
        var backgrounds = FetchProductListByType(StoreCategoryEnum.BACKGROUNDS);
        var now = Stamp();
        void Reposition(List<StoreProduct> rows, StoreCategoryEnum category)
        {
            foreach (var row in rows)
            {
                row.position = GetProductPosition(row.productId, category);
                row.isClouldUpdate = 1;
                row.lastUpdatedDate = now;
            }
        }
        Reposition(balls, StoreCategoryEnum.BALLS);
        Reposition(paddles, StoreCategoryEnum.PADDLES);
        Reposition(backgrounds, StoreCategoryEnum.BACKGROUNDS);

        // Only the energy balls that are missing: a database holding some of them (but not
        // "ball27") would otherwise fail on the existing key at every start.
        var missing = getEnergyBallProduct()
            .Where(e => !balls.Any(b => b.uniqueId == e.uniqueId || b.productId == e.productId)
                        && connection.Find<StoreProduct>(e.uniqueId) is null)
            .ToArray();

        connection.RunInTransaction(() =>
        {
            connection.UpdateRows(balls);
            connection.UpdateRows(paddles);
            connection.UpdateRows(backgrounds);
            connection.InsertRows(Dated(missing));
        });
    }

    /// <summary>Display position of a design of an earlier catalogue, from its id (exact comparison).</summary>
    internal static int GetProductPosition(string? productId, StoreCategoryEnum categoryEnum)
    {
        switch (categoryEnum)
        {
            case StoreCategoryEnum.BALLS:
                if (productId == "ball1") return 1;
                if (productId == "ball32") return 2;
                return NumberAfter(productId, "ball", 2, 31) is { } n ? n + 1 : 1;
            case StoreCategoryEnum.PADDLES:
                return NumberAfter(productId, "paddle", 1, 19) ?? 1;
            case StoreCategoryEnum.BACKGROUNDS:
                return NumberAfter(productId, "background", 0, 25) is { } b ? b + 1 : 1;
            default:
                return 0;
        }
    }

    // The number written in plain decimal after the prefix ("ball07" and "ball+7" are not numbers here).
    private static int? NumberAfter(string? id, string prefix, int min, int max)
    {
        if (id is null || !id.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var digits = id.AsSpan(prefix.Length);
        if (digits.Length is 0 or > 2 || (digits.Length > 1 && digits[0] == '0')) return null;
        var n = 0;
        foreach (var c in digits)
        {
            if (c is < '0' or > '9') return null;
            n = n * 10 + (c - '0');
        }
        return n >= min && n <= max ? n : null;
    }

    private static StoreProduct[] getEnergyBallProduct()
    {
        var catalogue = BallCatalogue();
        return EnergyBallIds.Select(id => catalogue.First(p => p.productId == id)).ToArray();
    }

    public string[] EnergyBallList() =>
        ["energyBall6_svg", "energyBall1_svg", "energyBall2_svg", "energyBall3_svg", "energyBall4_svg", "energyBall5_svg"];

    public List<StoreProduct> FetchEnergyBall1Product(StoreCategoryEnum categoryEnum) =>
        connection.Query<StoreProduct>(
            "select * from \"StoreProduct\" where ifnull(\"productType\", 0) = ? and \"uniqueId\" = ?",
            FetchIntProductType(categoryEnum), EnergyBall1Id);

    /// <summary>The designs of a category in display order.</summary>
    public List<StoreProduct> FetchProductListByType(StoreCategoryEnum categoryEnum) =>
        connection.Query<StoreProduct>(
            "select * from \"StoreProduct\" where ifnull(\"productType\", 0) = ? order by \"position\", rowid",
            FetchIntProductType(categoryEnum));

    /// <summary>The first design of the category marked in use, in table order; null when none is.</summary>
    public StoreProduct? GetSelectedProduct(StoreCategoryEnum categoryEnum) =>
        connection.Query<StoreProduct>(
            "select * from \"StoreProduct\" where ifnull(\"isSelected\", 0) = 1 and ifnull(\"productType\", 0) = ? order by rowid limit 1",
            FetchIntProductType(categoryEnum)).FirstOrDefault();

    public string GetSelectedProductImage(StoreCategoryEnum categoryEnum) =>
        GetSelectedProduct(categoryEnum)?.imageName ?? "";

    /// <summary>
    /// Writes the design that was in use, then the chosen one (so the same row twice ends in use).
    /// Both in one transaction: a crash between them must not leave a category with nothing in use.
    /// </summary>
    public void UpadateStoreData(StoreProduct PreviousSelectedProduct, StoreProduct SelectedProduct)
    {
        InTransaction(() =>
        {
            connection.UpdateRow(PreviousSelectedProduct);
            connection.UpdateRow(SelectedProduct);
        });
    }
}
