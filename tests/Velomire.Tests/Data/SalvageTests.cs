/*
 * Spoils real SQLite progress files in a DataFolder, opens them through ProgressStartup.Open, and
 * checks what is kept aside, what is read back and what the player is told. In the main theory,
 * WritePlayer builds a known database, Damage spoils it and returns the rows that must be missing,
 * and the asserts hold both the salvage report and the new database to those numbers. The expected
 * losses come from Leaves, which walks a table's b-tree in the file's bytes, so they have to be
 * worked out while the file is still whole.
 */
using SQLite;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Data;

/// <summary>
/// Damaged progress databases on real files: each is kept aside byte for byte, what can be read
/// goes into a fresh database with the catalogue seeded, and the game starts.
/// </summary>
public sealed class SalvageTests : IDisposable
{
    /// <summary>
    /// Each row is worth one star, so the row count is also the star total. The ball3 design takes
    /// 500 of them, so losing more than 100 rows while the design is read back leaves the purchase
    /// uncovered.
    /// </summary>
    private const int Stars = 600;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the folder is not shared between
    /// tests and Dispose ends it after each one.
    /// </summary>
    private readonly DataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A player's database: 600 one-star rows, one design bought and in use, one power-up bought.</summary>
    private void WritePlayer()
    {
        // Disposed when the method ends, because Damage then reads and overwrites the same file.
        using var data = _folder.Start();
        // One transaction for all the rows; otherwise SQLite commits each insert by itself, which
        // is slow for 600 of them.
        data.Connection.RunInTransaction(() =>
        {
            for (var i = 0; i < Stars; i++) data.addPlayingStar(1, PlayingStarTypeEnum.PLAYING_STARS);
        });
        var ball = data.FetchProductListByType(StoreCategoryEnum.BALLS).Single(p => p.productId == "ball3");
        var previous = data.GetSelectedProduct(StoreCategoryEnum.BALLS)!;
        // Unlocking and paying go together, since the theory asserts that no product has usedStars
        // above 0 while isUnlocked is 0. The price of ball3 is 500, the number read back after the
        // salvage.
        ball.isUnlocked = 1;
        ball.usedStars = ball.startsToUnlock;
        ball.isSelected = 1;
        // The old ball gives up its selection in the same update, because the theory expects
        // exactly one selected product for each type from 0 to 2.
        previous.isSelected = 0;
        data.UpadateStoreData(previous, ball);
        data.addOnDemandPowerUp(OnDemandSource.purchase, OnDemandPowerUpType.onDemandSlowBall, 1, 100, "");
    }

    /// <summary>
    /// These strings are also the switch keys in Damage. One that starts with "a page of " must end
    /// with a table name, which is cut out and looked up; any other new entry needs its own case
    /// there.
    /// </summary>
    public static TheoryData<string> Damages() => new()
    {
        "random bytes", "truncated to 100 bytes", "truncated to one page", "truncated to half",
        "a page of PlayingStars", "a page of StoreProduct", "a page of OnDemandPowerUp", "a folder", "zero bytes",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_database_is_kept_whole_and_what_can_be_read_is_salvaged(string damage)
    {
        WritePlayer();
        var db = _folder.DatabasePath;
        var (lostStars, lostDesigns, lostPowerUps) = Damage(db, damage);
        // Read before startup puts a fresh database at this path. It is null for the folder case,
        // where File.Exists is false.
        var damaged = File.Exists(db) ? File.ReadAllBytes(db) : null;

        using var progress = ProgressStartup.Open(_folder.Path, null, null);

        var raw = _folder.Raw();
        Assert.Equal("ok", raw.ExecuteScalar<string>("pragma integrity_check"));
        // The catalogue is seeded again whatever was lost, so this is 77 for each kind of damage.
        // The rows really read back are counted by report.DesignRows below.
        Assert.Equal(77, raw.ExecuteScalar<int>("select count(*) from StoreProduct"));
        for (var type = 0; type <= 2; type++)
            Assert.Equal(1, raw.ExecuteScalar<int>("select count(*) from StoreProduct where productType = ? and isSelected = 1", type));
        // Nothing is owned without having been paid for, nor paid for without being owned.
        Assert.Equal(0, raw.ExecuteScalar<int>("select count(*) from StoreProduct where usedStars > 0 and isUnlocked = 0"));
        // Looks for entries rather than files, because in the folder case the thing kept aside is
        // a directory.
        var kept = Directory.GetFileSystemEntries(_folder.Path, DataService.FileName + DatabaseSalvage.KeptMarker + "*");
        if (damage == "zero bytes")
        {
            // An empty file is an empty database: a first start, with nothing to keep or tell.
            Assert.Empty(kept);
            Assert.Null(progress.Salvage);
            return;
        }
        var report = progress.Salvage!;
        // Assert.Single hands back the only entry, so this checks both that one copy was kept and
        // that the report names it.
        Assert.Equal(Assert.Single(kept), report.KeptAs);
        if (damaged is not null) Assert.Equal(damaged, File.ReadAllBytes(report.KeptAs));
        else Assert.True(Directory.Exists(report.KeptAs));
        // Type 0 holds the rows WritePlayer added. Stars credited by the salvage are stored as
        // type 1, so they cannot hide a lost row here.
        Assert.Equal(Stars - lostStars, raw.ExecuteScalar<int>("select count(*) from PlayingStars where starsType = 0"));
        Assert.Equal(Stars - lostStars, report.StarRows);
        // A design and a power-up paid for with stars whose rows were lost leave no debt: the
        // difference is credited once, and the notice says so.
        var readBack = raw.ExecuteScalar<int>("select sum(stars) from PlayingStars where starsType = 0")
            - raw.ExecuteScalar<int>("select ifnull(sum(usedStars), 0) from StoreProduct")
            - raw.ExecuteScalar<int>("select ifnull(sum(UserdStars), 0) from OnDemandPowerUp");
        // If 400 one-star rows and 500 stars of purchases are read back, readBack is -100 and 100
        // stars are owed. A balance of 0 or more owes nothing.
        var owed = Math.Max(0, -readBack);
        Assert.Equal(owed, report.AdjustedStars);
        // A SQL sum over no rows is NULL; ifnull makes it the 0 expected when nothing was
        // credited.
        Assert.Equal(owed, raw.ExecuteScalar<int>("select ifnull(sum(stars), 0) from PlayingStars where starsType = 1"));
        Assert.True(progress.TotalStars("check") >= 0);
        if (owed > 0) Assert.Contains($"{owed} stars were\nadded so that your balance is not below zero", report.Message);
        Assert.Equal(77 - lostDesigns, report.DesignRows);
        // The table holds 4 rows before the damage, the same number Damage returns when nothing
        // survives.
        Assert.Equal(4 - lostPowerUps, report.PowerUpRows);
        // Damage counts the lost designs but not which ones they were. If any are gone, ball3 may
        // be among them and come back as a seeded, unbought row.
        if (lostDesigns == 0)
        {
            Assert.Equal(1, raw.ExecuteScalar<int>("select isSelected from StoreProduct where productId = 'ball3'"));
            Assert.Equal(500, raw.ExecuteScalar<int>("select usedStars from StoreProduct where productId = 'ball3'"));
        }
        Assert.Contains(_folder.Lines, l => l.StartsWith("Dovrin: salvage: ", StringComparison.Ordinal));
        // The log has to name the damaged table and the number of rows read from it. For
        // OnDemandPowerUp that is 0, as its few rows sit on the one page that is spoiled.
        if (damage.StartsWith("a page of ", StringComparison.Ordinal))
            Assert.Contains(_folder.Lines, l => l.Contains(damage["a page of ".Length..] + " " + (damage.EndsWith("OnDemandPowerUp") ? 0 : damage.EndsWith("StoreProduct") ? 77 - lostDesigns : Stars - lostStars) + " rows (some could not be read)"));
        Assert.Contains(Path.GetFileName(report.KeptAs), report.Message);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    /// <summary>
    /// Page 1 holds the file header and the schema, so zeroing it removes the table names and their
    /// root pages while the rows stay in later pages. The salvage has to find the rows without
    /// following the schema.
    /// </summary>
    [Fact]
    public void With_the_first_page_zeroed_the_star_rows_are_read_from_the_tables_pages()
    {
        using (var data = _folder.Start())
        {
            data.Connection.RunInTransaction(() =>
            {
                // The amounts run from 1 to 5, so 3000 rows make 9000 stars. Even 300 lost rows
                // cost at most 1500, which still leaves the design paid for.
                for (var i = 0; i < 3000; i++) data.addPlayingStar(1 + i % 5, PlayingStarTypeEnum.PLAYING_STARS);
            });
            var ball = data.FetchProductListByType(StoreCategoryEnum.BALLS).Single(p => p.productId == "ball3");
            var previous = data.GetSelectedProduct(StoreCategoryEnum.BALLS)!;
            (ball.isUnlocked, ball.usedStars, ball.isSelected, previous.isSelected) = (1, ball.startsToUnlock, 1, 0);
            data.UpadateStoreData(previous, ball);
        }
        var db = _folder.DatabasePath;
        var bytes = File.ReadAllBytes(db);
        // Has to be read before the page is cleared, because SQLite keeps the page size in the
        // header on page 1.
        var size = PageSize(db);
        Assert.True(bytes.Length / size > 40);
        Array.Clear(bytes, 0, size);
        File.WriteAllBytes(db, bytes);

        using var progress = ProgressStartup.Open(_folder.Path, null, null);

        var report = progress.Salvage!;
        var raw = _folder.Raw();
        var rows = raw.ExecuteScalar<int>("select count(*) from PlayingStars where starsType = 0");
        // Up to a tenth of the rows may be missing. The upper limit catches rows that were read
        // twice.
        Assert.InRange(rows, 2700, 3000);
        Assert.Equal(rows, report.StarRows);
        // The difference is 0 only if no uniqueId occurs twice, which matters when rows are
        // gathered page by page.
        Assert.Equal(0, raw.ExecuteScalar<int>("select count(*) - count(distinct uniqueId) from PlayingStars"));
        // The design bought is read back with the rest of the catalogue.
        Assert.Equal(1, raw.ExecuteScalar<int>("select isSelected from StoreProduct where productId = 'ball3'"));
        Assert.Equal(77, report.DesignRows);
        Assert.True(progress.TotalStars("check") >= 0);
        Assert.Contains($"{rows} star records", report.Message);
        Assert.Contains(_folder.Lines, l => l.Contains("read from its pages"));
    }

    [Fact]
    public void A_second_damaged_database_is_kept_beside_the_first_never_over_it()
    {
        // The two files differ in seed and length, so each kept copy can be told from the other by
        // its content alone. The copies are compared without relying on their names or on the
        // order in which the folder lists them.
        File.WriteAllBytes(_folder.DatabasePath, Noise(5000, 1));
        using (ProgressStartup.Open(_folder.Path, null, null)) { }
        File.WriteAllBytes(_folder.DatabasePath, Noise(7000, 2));
        using (ProgressStartup.Open(_folder.Path, null, null)) { }

        var kept = Directory.GetFiles(_folder.Path, DataService.FileName + DatabaseSalvage.KeptMarker + "*").Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, kept.Count);
        Assert.Contains(kept, k => k.SequenceEqual(Noise(5000, 1)));
        Assert.Contains(kept, k => k.SequenceEqual(Noise(7000, 2)));
    }

    [Fact]
    public void The_home_screen_tells_the_player_once_what_happened()
    {
        using var g = new TestGame();
        // The game already has its progress open in this folder. It is closed before the file is
        // overwritten, and the newly opened one, which carries the salvage report, takes its place
        // before the scene loads.
        g.Host.Service<ProgressData>().Dispose();
        File.WriteAllBytes(Path.Combine(g.DataDir, DataService.FileName), Noise(5000, 3));
        var progress = ProgressStartup.Open(g.DataDir, null, null);
        g.Host.AddService(progress);

        g.Load(SceneNames.Home);
        g.Step(2);
        var notice = g.Scene.FindComponent<SalvageNotice>()!;
        Assert.True(g.Shown("SalvageCard"));
        Assert.Contains(Path.GetFileName(notice.Shown!.KeptAs), g.TextOf("SalvageBody"));
        g.Click("SalvageOk");
        Assert.False(g.Shown("SalvageCard"));

        // The same progress service is still registered, so this shows that closing the card holds
        // for later visits and not just for the first scene.
        g.Load(SceneNames.Home);
        g.Step(2);
        Assert.False(g.Shown("SalvageCard"));
    }

    [Fact]
    public void Leftover_temporary_files_of_the_game_are_removed_at_start_and_nothing_else()
    {
        // Leaves a sound database behind, so the next opening is an ordinary start and not a
        // salvage.
        using (_folder.Start()) { }
        string[] leftovers = [DataService.FileName + ".0a1b2c.tmp", DataService.FileName + ".ffee.tmp", DataService.FileName + ".ffee.tmp-journal", "prefs.json.tmp", "leaderboards.json.tmp"];
        foreach (var name in leftovers) File.WriteAllText(Path.Combine(_folder.Path, name), "x");
        // Ends in .tmp but has no name of the game's own, so a cleanup that went by the extension
        // alone would fail here.
        File.WriteAllText(Path.Combine(_folder.Path, "notes.tmp"), "mine");

        using (ProgressStartup.Open(_folder.Path, null, null)) { }

        Assert.All(leftovers, n => Assert.False(File.Exists(Path.Combine(_folder.Path, n)), n));
        Assert.True(File.Exists(Path.Combine(_folder.Path, "notes.tmp")));
    }

    // ---- damaging a file ----

    /// <summary>Damages the database; returns how many rows of each table the damage must cost.</summary>
    private static (int stars, int designs, int powerUps) Damage(string db, string damage)
    {
        var bytes = File.ReadAllBytes(db);
        switch (damage)
        {
            case "random bytes":
                File.WriteAllBytes(db, Noise(bytes.Length, 11));
                return (Stars, 77, 4);
            case "truncated to 100 bytes":
                // The SQLite file header is exactly 100 bytes, so nothing of the schema is left.
                File.WriteAllBytes(db, bytes[..100]);
                return (Stars, 77, 4);
            case "truncated to one page":
                // The schema on page 1 survives, but the root pages it points to are gone.
                File.WriteAllBytes(db, bytes[..PageSize(db)]);
                return (Stars, 77, 4);
            case "truncated to half":
            {
                // Counted before the write below shortens the file. The cut is rounded down to
                // whole pages: a file of 101 pages keeps 50.
                var (stars, designs, powerUps) = RowsBeyond(db, bytes.Length / 2 / PageSize(db));
                File.WriteAllBytes(db, bytes[..(bytes.Length / 2 / PageSize(db) * PageSize(db))]);
                return (stars, designs, powerUps);
            }
            case "a folder":
                // A directory cannot be created while a file has its name.
                File.Delete(db);
                Directory.CreateDirectory(db);
                File.WriteAllText(Path.Combine(db, "inside"), "x");
                return (Stars, 77, 4);
            case "zero bytes":
                File.WriteAllBytes(db, []);
                return (Stars, 0, 0);
            default:
            {
                var table = damage["a page of ".Length..];
                var (page, cells) = LeafPage(db, table);
                var size = PageSize(db);
                // SQLite numbers pages from 1, so with 4096-byte pages, page 3 starts at byte
                // 8192. The page number also serves as the seed, so the noise is the same on each
                // run.
                Noise(size, page).CopyTo(bytes, (page - 1) * size);
                File.WriteAllBytes(db, bytes);
                return table switch
                {
                    "PlayingStars" => (cells, 0, 0),
                    "StoreProduct" => (0, cells, 0),
                    _ => (0, 0, cells),
                };
            }
        }
    }

    private static int PageSize(string db)
    {
        using var c = new SQLiteConnection(db, SQLiteOpenFlags.ReadOnly);
        return c.ExecuteScalar<int>("pragma page_size");
    }

    /// <summary>A leaf page of the table in the middle of its pages, and the rows it holds.</summary>
    private static (int page, int cells) LeafPage(string db, string table)
    {
        var leaves = Leaves(db, table);
        // With 5 leaves this takes index 2, with one leaf index 0. The list is not empty, since
        // the walk ends in at least one leaf.
        var leaf = leaves[leaves.Count / 2];
        return (leaf.Page, leaf.Cells);
    }

    /// <summary>Rows of each table that a file cut after <paramref name="pages"/> pages can no longer reach.</summary>
    private static (int, int, int) RowsBeyond(string db, int pages)
    {
        // A leaf is lost when it or any page above it lies past the cut. With 50 pages kept, a
        // leaf on page 12 under a parent on page 60 counts as lost.
        int Lost(string table) => Leaves(db, table).Where(l => l.Path.Any(p => p > pages)).Sum(l => l.Cells);
        return (Lost("PlayingStars"), Lost("StoreProduct"), Lost("OnDemandPowerUp"));
    }

    /// <summary>The leaf pages of a table's b-tree in row order, read from the file, with the pages above each.</summary>
    private static List<(int Page, int Cells, List<int> Path)> Leaves(string db, string table)
    {
        int root;
        using (var c = new SQLiteConnection(db, SQLiteOpenFlags.ReadOnly))
            root = c.ExecuteScalar<int>("select rootpage from sqlite_master where type = 'table' and name = ?", table);
        var size = PageSize(db);
        var file = File.ReadAllBytes(db);
        var leaves = new List<(int, int, List<int>)>();
        // SQLite stores its numbers with the high byte first: the bytes 0x01 0x2C make 300.
        int U16(int at) => (file[at] << 8) | file[at + 1];
        int U32(int at) => (file[at] << 24) | (file[at + 1] << 16) | (file[at + 2] << 8) | file[at + 3];
        void Walk(int page, List<int> above)
        {
            var start = (page - 1) * size;
            // On page 1 the page's own header comes after the 100-byte file header.
            var at = start + (page == 1 ? 100 : 0);
            var path = above.Append(page).ToList();
            var cells = U16(at + 3);
            // 0x0d marks a leaf of a table. Any other page met here is an interior one, whose
            // cells point to child pages.
            if (file[at] == 0x0d)
            {
                leaves.Add((page, cells, path));
                return;
            }
            // The cell pointers follow the 12-byte header of an interior page. They count from the
            // start of the page, not from its header, and each cell begins with the number of its
            // left child page.
            for (var i = 0; i < cells; i++) Walk(U32(start + U16(at + 12 + 2 * i)), path);
            // The right-most child is kept in the header and not in a cell. It is walked last to
            // keep the leaves in row order.
            Walk(U32(at + 8), path);
        }
        Walk(root, new List<int>());
        return leaves;
    }

    /// <summary>
    /// The same seed and length give the same bytes again, so tests can rebuild the expected
    /// content instead of storing it.
    /// </summary>
    private static byte[] Noise(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }
}
