/*
 * Checks the store catalogue: what a fresh start holds, how start-up completes an older or damaged
 * table, and how a choice of design is written back. Database tests each use their own DataFolder,
 * change rows through a connection, run the start-up sequence and compare the rows or a full dump
 * afterwards. The rest call the static product list and position rule, or format records, without
 * a database. Expected prices, names and positions are worked out here, so a catalogue change has
 * to be made on both sides.
 */
using System.Text.RegularExpressions;
using Velomire.Game;

namespace Velomire.Tests.Data;

public class CatalogueTests
{
    /// <summary>
    /// Upper-case hex only: a product stored under a newly generated lower-case id, the form
    /// CrashTests expects of star rows, would fail.
    /// </summary>
    private static readonly Regex FixedId = new("^[0-9A-F]{8}-[0-9A-F]{4}-[0-9A-F]{4}-[0-9A-F]{4}-[0-9A-F]{12}$");

    // Prices as the catalogue's pricing rules state them, independent of the table in the code.
    private static int BallPrice(int n) => n switch
    {
        1 or 32 => 0,
        <= 9 => 250 * (n - 1),
        10 => 2500,
        11 => 3500,
        <= 26 => 4500 + 500 * (n - 12),
        _ => 12000 + 500 * (n - 27),
    };

    /// <summary>
    /// Indexed by the number in the product id, so background3 costs 450. The prices do not rise
    /// throughout: 800 at index 6 is followed by 700, so the order must stay as it is.
    /// </summary>
    private static readonly int[] BackgroundPrices =
        [0, 250, 350, 450, 500, 600, 800, 700, 750, 800, 1000, 1100, 1200, 1300, 1400, 1500, 1600, 1700, 1800, 1900, 2000, 2100, 2200, 2300, 2400, 2500];

    /// <summary>
    /// Takes the digits at the end of the id, "ball32" giving 32. An id without any makes int.Parse
    /// throw, so a malformed row fails the test instead of passing as zero.
    /// </summary>
    private static int Number(string id) => int.Parse(Regex.Match(id, @"\d+$").Value);

    [Fact]
    public void AFreshStartHoldsTheWholeCatalogue()
    {
        using var folder = new DataFolder();
        var data = folder.Start();
        var rows = data.Connection.Query<StoreProduct>("select * from StoreProduct order by rowid");

        // 32 balls, 19 paddles and 26 backgrounds.
        Assert.Equal(77, rows.Count);
        Assert.Equal(77, rows.Select(r => r.uniqueId).Distinct().Count());
        Assert.All(rows, r => Assert.Matches(FixedId, r.uniqueId));
        Assert.All(rows, r => Assert.Equal((0, 1, 0), (r.usedStars, r.isClouldUpdate, r.isClouldSync)));

        var balls = data.FetchProductListByType(StoreCategoryEnum.BALLS);
        // ball32 stands second, which moves ball2 to ball31 one place down: ball2 has position 3
        // and ball31 position 32.
        Assert.Equal(new[] { "ball1", "ball32" }.Concat(Enumerable.Range(2, 30).Select(n => "ball" + n)), balls.Select(b => b.productId));
        Assert.Equal(Enumerable.Range(1, 32), balls.Select(b => b.position));
        // Worked prices: ball9 is 250 * 8 = 2000, ball26 is 4500 + 500 * 14 = 11500, ball31 is
        // 12000 + 500 * 4 = 14000.
        Assert.All(balls, b => Assert.Equal(BallPrice(Number(b.productId!)), b.startsToUnlock));
        Assert.All(balls, b =>
        {
            var n = Number(b.productId!);
            // ball27 to ball31 use energy pictures 1 to 5. ball32 needs its own case, although n -
            // 26 would also give 6, only in the sense that it is named first; both arms agree.
            Assert.Equal(n == 32 ? "energyBall6_svg" : n >= 27 ? "energyBall" + (n - 26) + "_svg" : "ball" + n + "_svg", b.imageName);
        });
        // Two ids are pinned by value, because the shape and uniqueness checks above would still
        // pass if products had swapped ids.
        Assert.Equal("7A84FCB5-482B-41EA-8458-7F526BCBF4EE", balls.Single(b => b.productId == "ball27").uniqueId);
        Assert.Equal("DE6391CA-0D76-43DE-9807-5B4E515BBEFA", balls[0].uniqueId);

        var paddles = data.FetchProductListByType(StoreCategoryEnum.PADDLES);
        // Picture numbers are padded to two digits while product ids are not: paddle1 goes with
        // paddle-01. Prices run from 0 to 9000 in steps of 500.
        Assert.Equal(Enumerable.Range(1, 19).Select(n => ("paddle" + n, "paddle-" + n.ToString("00"), 500 * (n - 1), n)),
            paddles.Select(p => (p.productId!, p.imageName!, p.startsToUnlock, p.position)));

        var backgrounds = data.FetchProductListByType(StoreCategoryEnum.BACKGROUNDS);
        // Background numbers begin at 0 and positions at 1, hence n + 1.
        Assert.Equal(Enumerable.Range(0, 26).Select(n => ("background" + n, n == 0 ? "" : "BG" + n, BackgroundPrices[n], n + 1)),
            backgrounds.Select(p => (p.productId!, p.imageName!, p.startsToUnlock, p.position)));

        Assert.Equal(new[] { "background0", "ball1", "paddle1" },
            rows.Where(r => r.isSelected == 1).Select(r => r.productId).Order());
        // ball32 is free like ball1, so it starts unlocked, but it is not the ball in use.
        Assert.Equal(new[] { "ball1", "ball32", "background0", "paddle1" }.Order(),
            rows.Where(r => r.isUnlocked == 1).Select(r => r.productId).Order());
        Assert.All(rows.Where(r => r.isUnlocked == 0), r => Assert.True(r.startsToUnlock > 0));

        Assert.Equal("ball1_svg", data.GetSelectedProductImage(StoreCategoryEnum.BALLS));
        Assert.Equal("paddle-01", data.GetSelectedProductImage(StoreCategoryEnum.PADDLES));
        Assert.Equal("", data.GetSelectedProductImage(StoreCategoryEnum.BACKGROUNDS));
        Assert.Equal(rows.Select(r => r.productType).Distinct().Order(), new[] { 0, 1, 2 });
    }

    [Fact]
    public void ASecondStartChangesNoRow()
    {
        using var folder = new DataFolder();
        var data = folder.Start();
        // Puts rows in the star and power-up tables, so the dumps compare player data as well as
        // the catalogue.
        data.addPlayingStar(12, PlayingStarTypeEnum.PLAYING_STARS);
        data.updateOnDemandPowerUp(OnDemandPowerUpType.onDemandWidePaddle);
        var first = folder.Dump();
        folder.Start();
        folder.Start();
        Assert.Equal(first, folder.Dump());
    }

    [Fact]
    public void AnEarlierCatalogueGetsItsPositionsAndTheEnergyBalls()
    {
        using var folder = new DataFolder();
        // Opening this connection creates the database file, so the start-up below meets an
        // existing database with the old table in it.
        var raw = folder.Raw();
        // Layout and rows of the earlier catalogue: no position column, balls "ball1" to "ball26".
        raw.Execute("create table \"StoreProduct\"(\n\"imageName\" varchar ,\n\"isClouldSync\" integer ,\n\"isClouldUpdate\" integer ,\n" +
                    "\"isSelected\" integer ,\n\"isUnlocked\" integer ,\n\"lastUpdatedDate\" varchar ,\n\"productId\" varchar ,\n" +
                    "\"productType\" integer ,\n\"startsToUnlock\" integer ,\n\"uniqueId\" varchar primary key not null ,\n\"usedStars\" integer )");
        // Borrows ids and prices from the built-in list. The limit of 26 leaves out ball27 to
        // ball32, the rows start-up has to add.
        var old = DataService.FetchProductList(StoreCategoryEnum.BALLS).Where(b => Number(b.productId!) <= 26).ToList();
        Assert.Equal(26, old.Count);
        foreach (var b in old)
        {
            var bought = b.productId == "ball5";
            // Values are matched by place to the columns created above. ball5 is the bought and
            // selected ball, with its price in usedStars, and ball9 alone carries the sync flag;
            // both serve as marks to find again after start-up.
            raw.Execute("insert into StoreProduct values (?, ?, 0, ?, ?, '2020-01-02 03:04:05', ?, 0, ?, ?, ?)",
                b.imageName, b.productId == "ball9" ? 1 : 0, bought ? 1 : 0, b.isUnlocked == 1 || bought ? 1 : 0,
                b.productId, b.startsToUnlock, b.uniqueId, bought ? b.startsToUnlock : 0);
        }
        raw.Execute("update StoreProduct set isSelected = 0 where productId = 'ball1'");

        var data = folder.Start();

        var balls = data.FetchProductListByType(StoreCategoryEnum.BALLS);
        Assert.Equal(32, balls.Count);
        Assert.Equal(Enumerable.Range(1, 32), balls.Select(b => b.position));
        Assert.Equal(new[] { "ball1", "ball32" }.Concat(Enumerable.Range(2, 30).Select(n => "ball" + n)), balls.Select(b => b.productId));
        var ball5 = balls.Single(b => b.productId == "ball5");
        // The purchase survives: ball5 cost 250 * 4 = 1000 and moves to position 6 because ball32
        // now stands second.
        Assert.Equal((1, 1, 1000, 6, 0), (ball5.isSelected, ball5.isUnlocked, ball5.usedStars, ball5.position, ball5.isClouldSync));
        // The sync flag on ball9 is kept, while the update flag, inserted as 0, is now 1 on ball1.
        Assert.Equal((1, 1), (balls.Single(b => b.productId == "ball9").isClouldSync, balls[0].isClouldUpdate));
        Assert.NotEqual("2020-01-02 03:04:05", balls[0].lastUpdatedDate);
        var ball32 = balls[1];
        Assert.Equal((1, 0, 0, "energyBall6_svg"), (ball32.isUnlocked, ball32.isSelected, ball32.startsToUnlock, ball32.imageName));
        // Index 27 is ball27, since ball32 at index 1 makes each later index equal the ball's
        // number. These five arrive locked and unselected.
        Assert.All(balls.Skip(27), b => Assert.Equal((0, 0), (b.isUnlocked, b.isSelected)));
        Assert.Equal("ball5_svg", data.GetSelectedProductImage(StoreCategoryEnum.BALLS));
        Assert.Equal(19, data.FetchProductListByType(StoreCategoryEnum.PADDLES).Count);
        Assert.Equal(26, data.FetchProductListByType(StoreCategoryEnum.BACKGROUNDS).Count);
        // The total is negative because ball5's 1000 used stars count against a ledger with no
        // earnings.
        Assert.Equal(1000, -data.GetTotalStars());

        // The upgrade has to be finished in one go: another start must leave the dump unchanged.
        var repaired = folder.Dump();
        folder.Start();
        Assert.Equal(repaired, folder.Dump());
    }

    [Fact]
    public void ADatabaseWithSomeEnergyBallsButNotBall27StillStarts()
    {
        using var folder = new DataFolder();
        var data = folder.Start();
        // ball29, ball31 and ball32 stay, so the energy balls are neither all present nor all
        // missing. Start-up must add just the three absent rows and not duplicate the others.
        data.Connection.Execute("delete from StoreProduct where productId in ('ball27', 'ball28', 'ball30')");
        // Zeroed positions have to be worked out anew, whereas the selection set by the next
        // statement must be kept.
        data.Connection.Execute("update StoreProduct set position = 0, isSelected = 0");
        data.Connection.Execute("update StoreProduct set isSelected = 1 where productId in ('ball32', 'paddle3', 'background2')");

        folder.Start();

        var balls = data.FetchProductListByType(StoreCategoryEnum.BALLS);
        Assert.Equal(Enumerable.Range(1, 32), balls.Select(b => b.position));
        Assert.Single(balls, b => b.productId == "ball32");
        Assert.Single(balls, b => b.productId == "ball29");
        Assert.Equal("energyBall6_svg", data.GetSelectedProductImage(StoreCategoryEnum.BALLS));
        Assert.Equal(Enumerable.Range(1, 19), data.FetchProductListByType(StoreCategoryEnum.PADDLES).Select(p => p.position));
        Assert.Equal("BG2", data.GetSelectedProductImage(StoreCategoryEnum.BACKGROUNDS));
        Assert.Equal(77, data.Connection.ExecuteScalar<int>("select count(*) from StoreProduct"));
    }

    /// <summary>
    /// An id has to match the catalogue's spelling exactly: "ball02", "Ball2" and a bare "ball" get
    /// 1, as do null, a number out of range and an id of another category. So 1 does not prove that
    /// an id was recognised. A category outside the three gives 0 even for a known ball.
    /// </summary>
    [Theory]
    [InlineData("ball1", StoreCategoryEnum.BALLS, 1)]
    [InlineData("ball32", StoreCategoryEnum.BALLS, 2)]
    [InlineData("ball2", StoreCategoryEnum.BALLS, 3)]
    [InlineData("ball31", StoreCategoryEnum.BALLS, 32)]
    [InlineData("ball33", StoreCategoryEnum.BALLS, 1)]
    [InlineData("ball02", StoreCategoryEnum.BALLS, 1)]
    [InlineData("Ball2", StoreCategoryEnum.BALLS, 1)]
    [InlineData("ball", StoreCategoryEnum.BALLS, 1)]
    [InlineData(null, StoreCategoryEnum.BALLS, 1)]
    [InlineData("paddle1", StoreCategoryEnum.PADDLES, 1)]
    [InlineData("paddle19", StoreCategoryEnum.PADDLES, 19)]
    [InlineData("paddle20", StoreCategoryEnum.PADDLES, 1)]
    [InlineData("paddle0", StoreCategoryEnum.PADDLES, 1)]
    [InlineData("ball5", StoreCategoryEnum.PADDLES, 1)]
    [InlineData("background0", StoreCategoryEnum.BACKGROUNDS, 1)]
    [InlineData("background25", StoreCategoryEnum.BACKGROUNDS, 26)]
    [InlineData("background26", StoreCategoryEnum.BACKGROUNDS, 1)]
    [InlineData("ball5", (StoreCategoryEnum)3, 0)]
    [InlineData("paddle5", (StoreCategoryEnum)(-1), 0)]
    public void PositionRule(string? productId, StoreCategoryEnum category, int position) =>
        Assert.Equal(position, DataService.GetProductPosition(productId, category));

    [Fact]
    public void TheBuiltInListIsAFreshCopyEachTime()
    {
        // An unknown category falls back to the backgrounds here, unlike the position rule, which
        // answers 0 for one.
        Assert.Equal(DataService.FetchProductList(StoreCategoryEnum.BACKGROUNDS).Select(p => p.uniqueId),
            DataService.FetchProductList((StoreCategoryEnum)5).Select(p => p.uniqueId));
        var first = DataService.FetchProductList(StoreCategoryEnum.BALLS);
        // Changes the fetched record only; the next fetch must still show ball1 as selected, so
        // callers may edit what they get.
        first[0].isSelected = 0;
        Assert.Equal(1, DataService.FetchProductList(StoreCategoryEnum.BALLS)[0].isSelected);
        Assert.All(first, p => Assert.Equal(0, p.productType));
        Assert.All(DataService.FetchProductList(StoreCategoryEnum.PADDLES), p => Assert.Equal(2, p.productType));
        Assert.All(DataService.FetchProductList(StoreCategoryEnum.BACKGROUNDS), p => Assert.Equal(1, p.productType));
    }

    [Fact]
    public void ChoosingADesignWritesThePreviousThenTheNew()
    {
        using var folder = new DataFolder();
        var data = folder.Start();
        var previous = data.GetSelectedProduct(StoreCategoryEnum.PADDLES)!;
        // Index 4 is paddle5, priced 500 * 4 = 2000, the amount by which the star total drops
        // below zero once usedStars is stored.
        var chosen = data.FetchProductListByType(StoreCategoryEnum.PADDLES)[4];
        // The flags and the stars spent are set on the records by the caller before both are
        // handed over for writing.
        previous.isSelected = 0;
        chosen.isSelected = 1;
        chosen.isUnlocked = 1;
        chosen.usedStars = chosen.startsToUnlock;
        data.UpadateStoreData(previous, chosen);
        Assert.Equal("paddle-05", data.GetSelectedProductImage(StoreCategoryEnum.PADDLES));
        Assert.Equal(-2000, data.GetTotalStars());

        // The same row as both: it ends as the second record says.
        var current = data.GetSelectedProduct(StoreCategoryEnum.PADDLES)!;
        // Fetched a second time to get a separate object for the same row, so the two records can
        // disagree about isSelected.
        var asPrevious = data.GetSelectedProduct(StoreCategoryEnum.PADDLES)!;
        asPrevious.isSelected = 0;
        current.isSelected = 1;
        // Order decides the outcome: written the other way round, the paddle would end up
        // unselected.
        data.UpadateStoreData(asPrevious, current);
        Assert.Equal("paddle-05", data.GetSelectedProductImage(StoreCategoryEnum.PADDLES));

        // Nothing in use: no product, empty picture.
        current.isSelected = 0;
        data.UpadateStoreData(current, current);
        Assert.Null(data.GetSelectedProduct(StoreCategoryEnum.PADDLES));
        Assert.Equal("", data.GetSelectedProductImage(StoreCategoryEnum.PADDLES));
    }

    /// <summary>
    /// The sort puts energyBall6 first and the rest by name, so the check covers which pictures
    /// exist and not their order in the list.
    /// </summary>
    [Fact]
    public void EnergyBallPictures() =>
        Assert.Equal(new[] { "energyBall6_svg", "energyBall1_svg", "energyBall2_svg", "energyBall3_svg", "energyBall4_svg", "energyBall5_svg" },
            DataService.FetchProductList(StoreCategoryEnum.BALLS).Where(b => b.imageName!.StartsWith("energy")).Select(b => b.imageName)
                .OrderBy(i => i == "energyBall6_svg" ? 0 : 1).ThenBy(i => i));

    [Fact]
    public void RecordsHaveTheirDiagnosticText()
    {
        // The text is compared character by character, so the uneven gaps after commas and the odd
        // spellings belong to the expected format.
        var product = new StoreProduct
        {
            imageName = "BG3", isClouldSync = 0, isClouldUpdate = 1, isSelected = 0, isUnlocked = 1, lastUpdatedDate = "2024-05-06 07:08:09",
            productId = "background3", productType = 1, startsToUnlock = 450, uniqueId = "73A4ABC9-14EB-4064-B8E2-B0BB9C6FAD40", usedStars = 450, position = 4,
        };
        Assert.Equal("[StoreProduct: imageName=BG3, isClouldSync=0,  isClouldUpdate=1, isSelected=0,  isUnlocked=1, lastUpdatedDate=2024-05-06 07:08:09, " +
                     "productId=background3, productType=1, startsToUnlock=450, uniqueId=73A4ABC9-14EB-4064-B8E2-B0BB9C6FAD40,usedStars=450, position=4]", product.ToString());
        var star = new PlayingStars { date = "d", isArchived = 0, isClouldSync = 0, isClouldUpdate = 1, lastUpdatedDate = "l", stars = -30, starsType = 2, uniqueId = "u" };
        Assert.Equal("[PlayingStars: date=d, isArchived=0,  isClouldSync=0, isClouldUpdate=1,  lastUpdatedDate=l, stars=-30, starsType=2, uniqueId=u]", star.ToString());
        var power = new OnDemandPowerUp { IsClouldSync = 0, IsClouldUpdate = 1, LastUpdatedDate = "l", Quantity = -2, Source = 2, TransactionId = "", Type = 0, UniqueId = "u", UserdStars = 0 };
        Assert.Equal("[OnDemandPowerUp: IsClouldSync=0, IsClouldUpdate=1,  LastUpdatedDate=l, Quantity=-2,  Source=2, TransactionId=, Type=0, UniqueId=u,UserdStars=0]", power.ToString());
    }
}
