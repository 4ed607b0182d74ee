/*
 * Exercises DataService and DatabaseManager.RunStartup against real SQLite files: creating the
 * file, building and widening its tables, reporting files it cannot use, and sharing it between
 * connections. Each test works in its own DataFolder, gets a service from Open or Start, and
 * checks the outcome through a raw SQL connection, the bytes on disk or the service's own totals.
 * Open leaves the table work to a later CreateTable or RunStartup call, so tests that need the
 * state before it, or only the statements it sends, act between the two.
 */
using SQLite;
using Velomire.Game;

namespace Velomire.Tests.Data;

public class DatabaseFileTests
{
    [Fact]
    public void MissingFileIsCopiedFromThePackageAndTheTablesAreCreated()
    {
        using var folder = new DataFolder();
        var data = folder.Open();
        // Must be compared before CreateTable runs, because creating the tables changes the file.
        Assert.Equal(File.ReadAllBytes(DataFolder.Asset), File.ReadAllBytes(folder.DatabasePath));

        data.CreateTable();
        // The repeat shows that creation can run on tables that already exist; each call logs its
        // own line, hence the count of 2.
        data.CreateTable();
        Assert.Equal(2, folder.Lines.Count(l => l == "Create Table:Created"));
        // Sorted by name so that the check does not depend on creation order, which starts with
        // StoreProduct.
        var tables = folder.Raw().QueryScalars<string>("select name from sqlite_master where type = 'table' order by name");
        Assert.Equal(new[] { "OnDemandPowerUp", "PlayingStars", "StoreProduct" }, tables);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    public void AMissingOrBrokenPackageGivesAnEmptyDatabase(string kind)
    {
        using var folder = new DataFolder();
        var asset = Path.Combine(folder.Path, "packaged.db");
        // For "missing" nothing is written, so the packaged path points at no file.
        if (kind == "garbage") File.WriteAllText(asset, "this is not a database at all");
        var data = folder.Open(asset);
        // The package gave no rows, so the 77 designs counted next can only come from the startup
        // itself.
        DatabaseManager.RunStartup(data);
        Assert.Equal(77, folder.Raw().ExecuteScalar<int>("select count(*) from StoreProduct"));
        // A copy that failed must not leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void AnExistingFileIsOpenedUnchangedAndNeverReplaced()
    {
        using var folder = new DataFolder();
        // The added star makes the file differ from the package, so a replacement would show both
        // in the bytes and in the balance of 42.
        folder.Start().addPlayingStar(42, PlayingStarTypeEnum.PLAYING_STARS);
        var before = File.ReadAllBytes(folder.DatabasePath);
        using var again = new DataService(folder.Path, DataFolder.Asset);
        Assert.Equal(before, File.ReadAllBytes(folder.DatabasePath));
        Assert.Equal(42, again.GetTotalStars());
    }

    /// <summary>
    /// The layout tests compare these three texts character by character, so the column order, the
    /// spelling, the space before each comma and the line breaks all count.
    /// </summary>
    private const string StoreProductText =
        "create table if not exists \"StoreProduct\"(\n" +
        "\"imageName\" varchar ,\n\"isClouldSync\" integer ,\n\"isClouldUpdate\" integer ,\n" +
        "\"isSelected\" integer ,\n\"isUnlocked\" integer ,\n\"lastUpdatedDate\" varchar ,\n" +
        "\"productId\" varchar ,\n\"productType\" integer ,\n\"startsToUnlock\" integer ,\n" +
        "\"uniqueId\" varchar primary key not null ,\n\"usedStars\" integer ,\n\"position\" integer )";
    /// <summary>
    /// Here uniqueId is a plain column, unlike in the other two tables, so SQLite accepts the same
    /// id in several rows.
    /// </summary>
    private const string PlayingStarsText =
        "create table if not exists \"PlayingStars\"(\n" +
        "\"date\" varchar ,\n\"isArchived\" integer ,\n\"isClouldSync\" integer ,\n\"isClouldUpdate\" integer ,\n" +
        "\"lastUpdatedDate\" varchar ,\n\"stars\" integer ,\n\"starsType\" integer ,\n\"uniqueId\" varchar )";
    private const string OnDemandPowerUpText =
        "create table if not exists \"OnDemandPowerUp\"(\n" +
        "\"IsClouldSync\" integer ,\n\"IsClouldUpdate\" integer ,\n\"LastUpdatedDate\" varchar ,\n" +
        "\"Quantity\" integer ,\n\"Source\" integer ,\n\"TransactionId\" varchar ,\n\"Type\" integer ,\n" +
        "\"UniqueId\" varchar primary key not null ,\n\"UserdStars\" integer )";

    /// <summary>The statements the service really sends, as the library traces them.</summary>
    private static List<string> Trace(DataService data)
    {
        // The returned list keeps growing while the connection runs statements: call this before
        // the action to watch and read the list afterwards.
        var sent = new List<string>();
        // Other trace lines are dropped and the prefix is cut off, which leaves bare SQL that can
        // be compared with the expected texts.
        data.Connection.Tracer = line => { if (line.StartsWith("Executing: ", StringComparison.Ordinal)) sent.Add(line["Executing: ".Length..]); };
        data.Connection.Trace = true;
        return sent;
    }

    [Fact]
    public void TableTextsAreTheStoredLayout()
    {
        using var folder = new DataFolder();
        var data = folder.Open();
        var sent = Trace(data);
        data.CreateTable();

        Assert.Equal(new[] { StoreProductText, PlayingStarsText, OnDemandPowerUpText },
            sent.Where(s => s.StartsWith("create table", StringComparison.Ordinal)));
        // Tables that were just created already have every column, so widening must find nothing
        // to add.
        Assert.DoesNotContain(sent, s => s.StartsWith("alter", StringComparison.OrdinalIgnoreCase));
        // No index beside the tables' own.
        Assert.Empty(Indexes(folder));
        // SQLite keeps the text after its own "CREATE TABLE".
        var stored = folder.Raw().Query<SchemaRow>("select name, sql from sqlite_master where type = 'table'")
            .ToDictionary(r => r.name!, r => r.sql);
        // SQLite drops "if not exists" and writes the first words in capitals. The slice therefore
        // starts at the space before the quoted name, giving CREATE TABLE "StoreProduct"( and the
        // rest unchanged.
        foreach (var (name, text) in new[] { ("StoreProduct", StoreProductText), ("PlayingStars", PlayingStarsText), ("OnDemandPowerUp", OnDemandPowerUpText) })
            Assert.Equal("CREATE TABLE" + text["create table if not exists".Length..], stored[name]);
    }

    /// <summary>
    /// SQLite stores a null sql for the indexes it makes itself for primary keys, so the filter
    /// leaves only those made by a create index statement.
    /// </summary>
    private static IEnumerable<string> Indexes(DataFolder folder) =>
        folder.Raw().QueryScalars<string>("select name from sqlite_master where type = 'index' and sql is not null order by name");

    [Fact]
    public void TheIndexesOfEarlierBuildsAreDropped()
    {
        using var folder = new DataFolder();
        folder.Open().CreateTable();
        var raw = folder.Raw();
        raw.Execute("create index \"PlayingStars_balance\" on \"PlayingStars\"(\"isArchived\", \"stars\")");
        raw.Execute("create index \"PlayingStars_live\" on \"PlayingStars\"(\"stars\") where \"isArchived\" = 0");
        raw.Execute("create index \"OnDemandPowerUp_stock\" on \"OnDemandPowerUp\"(\"Type\", \"Quantity\", \"UserdStars\")");
        raw.Execute("create index \"OnDemandPowerUp_spent\" on \"OnDemandPowerUp\"(\"UserdStars\") where \"UserdStars\" <> 0");

        // A second service on the same file plays the later start; its CreateTable has to drop all
        // four indexes.
        folder.Open().CreateTable();

        Assert.Empty(Indexes(folder));
    }

    [Velomire.Tests.Faults.FaultFact(mount: true)]
    public void A_database_with_the_indexes_of_an_earlier_build_still_opens_on_a_full_disk()
    {
        using var disk = new Velomire.Tests.Faults.MountedFolder(kilobytes: 1024);
        // The block closes this service before the disk is filled, so the start below opens the
        // file afresh.
        using (var data = new DataService(disk.Path, null))
        {
            DatabaseManager.RunStartup(data);
            data.addPlayingStar(42, PlayingStarTypeEnum.PLAYING_STARS);
            // Dropping this index is a write, and after Fill there is no room for one. The start
            // must still succeed and read the balance.
            data.Connection.Execute("create index \"PlayingStars_live\" on \"PlayingStars\"(\"stars\") where \"isArchived\" = 0");
        }
        disk.Fill();

        using var progress = ProgressStartup.Open(disk.Path, null, null);

        Assert.Equal(42, progress.TotalStars("balance"));
    }

    // A column added to an older table holds NULL in the rows it had; every filter reads it as 0.
    [Theory]
    [InlineData("create table \"PlayingStars\"(\"date\" varchar, \"stars\" integer, \"starsType\" integer, \"uniqueId\" varchar)",
        "insert into PlayingStars values ('2020-01-01 10:00:00', 500, 0, 'a')", "balance", 500)]
    [InlineData("create table \"OnDemandPowerUp\"(\"Quantity\" integer, \"Source\" integer, \"UniqueId\" varchar primary key not null, \"UserdStars\" integer)",
        "insert into OnDemandPowerUp values (4, 1, 'b', 100)", "slow ball stock", 3 + 4)]
    [InlineData("create table \"StoreProduct\"(\"imageName\" varchar, \"isSelected\" integer, \"productId\" varchar, \"uniqueId\" varchar primary key not null)",
        "insert into StoreProduct values ('ball7_svg', 1, 'ball7', 'C7740208-14F9-48AE-86C0-67BED986661A')", "ball in use", 7)]
    public void A_widened_column_reads_as_0_in_every_filter(string oldTable, string oldRows, string what, int expected)
    {
        using var folder = new DataFolder();
        var raw = folder.Raw();
        // The old table has to exist before Start, so that the startup widens it instead of
        // creating it in the current layout.
        raw.Execute(oldTable);
        raw.Execute(oldRows);

        var data = folder.Start();

        // The stock case adds the 3 slow balls of the startup to the old row's 4, whose missing
        // Type reads as 0, the slow ball. The last case strips "ball" and "_svg" from "ball7_svg",
        // which leaves 7.
        var actual = what switch
        {
            "balance" => data.GetTotalStars(),
            "slow ball stock" => data.GetPowerUpQuantity(OnDemandPowerUpType.onDemandSlowBall),
            _ => int.Parse(data.GetSelectedProductImage(StoreCategoryEnum.BALLS)["ball".Length..^"_svg".Length], System.Globalization.CultureInfo.InvariantCulture),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void AnOlderTableIsWidenedAndItsRowsKept()
    {
        using var folder = new DataFolder();
        var raw = folder.Raw();
        // Earlier layout: no position column, and one column name in other letter case.
        raw.Execute("create table \"StoreProduct\"(\"IMAGENAME\" varchar, \"productId\" varchar, \"uniqueId\" varchar primary key not null, \"isSelected\" integer)");
        raw.Execute("insert into StoreProduct values ('ball1_svg', 'ball1', 'DE6391CA-0D76-43DE-9807-5B4E515BBEFA', 1)");

        var data = folder.Open();
        // Tracing starts after Open, so the list holds only what CreateTable sends.
        var sent = Trace(data);
        data.CreateTable();

        var added = sent.Where(s => s.StartsWith("alter", StringComparison.Ordinal)).ToList();
        // The current layout has 12 columns and the old table 4 of them, IMAGENAME counting as
        // imageName, so 8 are added.
        Assert.Equal(8, added.Count);
        // The space at the end belongs to the statement as it is sent; the match is exact.
        Assert.Contains("alter table \"StoreProduct\" add column \"position\" integer ", added);
        Assert.Contains("alter table \"StoreProduct\" add column \"lastUpdatedDate\" varchar ", added);
        var columns = raw.GetTableInfo("StoreProduct").Select(c => c.Name).ToList();
        Assert.Equal(12, columns.Count);
        // SQLite compares column names without regard to case, so adding imageName beside
        // IMAGENAME would fail as a duplicate.
        Assert.Single(columns, c => string.Equals(c, "imageName", StringComparison.OrdinalIgnoreCase));
        var row = Assert.Single(raw.Query<StoreProduct>("select * from StoreProduct"));
        // The old values survive, and the added integer columns, NULL in this row, arrive as 0.
        Assert.Equal(("ball1", "ball1_svg", 1, 0, 0), (row.productId, row.imageName, row.isSelected, row.position, row.usedStars));
    }

    [Theory]
    [InlineData("text")]
    [InlineData("header")]
    [InlineData("folder")]
    public void AFileThatIsNotADatabaseIsRefusedByNameAndLeftAlone(string kind)
    {
        using var folder = new DataFolder();
        byte[]? before = null;
        switch (kind)
        {
            case "text":
                File.WriteAllText(folder.DatabasePath, "player notes, not a database\n");
                break;
            case "header":
                // Right magic, wrecked header: SQLite itself must refuse it.
                var bytes = File.ReadAllBytes(DataFolder.Asset);
                // The SQLite header is 100 bytes long and its first 16 are the magic text, so
                // filling 84 bytes from offset 16 spoils all the rest of it.
                bytes.AsSpan(16, 84).Fill(0xFF);
                File.WriteAllBytes(folder.DatabasePath, bytes);
                break;
            case "folder":
                Directory.CreateDirectory(folder.DatabasePath);
                break;
        }
        // Stays null for the folder case, which has no bytes to compare.
        if (File.Exists(folder.DatabasePath)) before = File.ReadAllBytes(folder.DatabasePath);

        var e = Assert.Throws<ProgressDatabaseException>(() => folder.Open());
        Assert.Contains(folder.DatabasePath, e.Message);
        Assert.Equal(folder.DatabasePath, e.DatabasePath);
        if (before is not null) Assert.Equal(before, File.ReadAllBytes(folder.DatabasePath));
        // Listing entries rather than files covers the folder case too, and shows that no
        // temporary file or journal is left beside the refused one.
        Assert.Equal(new[] { "Velomire.db" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void AFullDiskDuringStartupIsReportedByNameAndLeavesTheFileAsItWas()
    {
        using var folder = new DataFolder();
        var data = folder.Open();
        var before = File.ReadAllBytes(folder.DatabasePath);
        // No room for a single new page: the first table already does not fit.
        var pages = data.Connection.ExecuteScalar<int>("pragma page_count");
        // With the limit at the present size, any new page fails with Full. The limit belongs to
        // this connection, so the startup must run on the same service.
        data.Connection.ExecuteScalar<int>("pragma max_page_count = " + pages);

        var e = Assert.Throws<ProgressDatabaseException>(() => DatabaseManager.RunStartup(data));
        Assert.Contains(folder.DatabasePath, e.Message);
        Assert.Equal(SQLite3.Result.Full, Assert.IsType<SQLiteException>(e.InnerException).Result);
        // Equal bytes show that the failed startup was rolled back whole.
        Assert.Equal(before, File.ReadAllBytes(folder.DatabasePath));
    }

    [Fact]
    public void KeysAreEnforcedWholeListsOrNothing()
    {
        using var folder = new DataFolder();
        var data = folder.Start();
        var c = data.Connection;
        var before = folder.Dump();

        // This id already belongs to a row made by the startup, so inserting it breaks the primary
        // key.
        var duplicate = new OnDemandPowerUp { UniqueId = "94FDF43D-0490-4CE9-9DDA-202406AB7FD5", Quantity = 50 };
        Assert.Throws<SQLiteException>(() => c.Insert(duplicate));
        Assert.Equal(before, folder.Dump());

        // The good row comes first, so it is already inserted when the duplicate fails;
        // InsertAll's transaction must take it back.
        var list = new[]
        {
            new OnDemandPowerUp { UniqueId = Guid.NewGuid().ToString(), Quantity = 5 },
            duplicate,
        };
        Assert.Throws<SQLiteException>(() => c.InsertAll(list));
        Assert.Equal(before, folder.Dump());

        var products = data.FetchProductListByType(StoreCategoryEnum.PADDLES);
        products.ForEach(p => p.isUnlocked = 1);
        var stray = products[0];
        // The update succeeds and then the insert of an existing product fails. RunInTransaction
        // rolls both back and rethrows, so no design stays unlocked.
        Assert.Throws<SQLiteException>(() => c.RunInTransaction(() =>
        {
            c.UpdateAll(products);
            c.Insert(stray);
        }));
        Assert.Equal(before, folder.Dump());

        // The star table has no key: the same id twice is two rows.
        var star = new PlayingStars { uniqueId = "same", stars = 1 };
        c.Insert(star);
        c.Insert(star);
        Assert.Equal(2, c.ExecuteScalar<int>("select count(*) from PlayingStars where uniqueId = 'same'"));
    }

    [Fact]
    public void SeparateConnectionsSeeCommittedWritesAndWaitOnlyBriefly()
    {
        using var folder = new DataFolder();
        var home = folder.Start();
        var store = folder.Open();

        home.addPlayingStar(30, PlayingStarTypeEnum.REWARDS_STARS);
        Assert.Equal(30, store.GetTotalStars());
        // The purchase does not check the balance: 30 - 100 gives -70, and the stock grows from 3
        // to 4.
        store.addOnDemandPowerUp(OnDemandSource.purchase, OnDemandPowerUpType.onDemandSlowBall, 1, 100, "");
        Assert.Equal(-70, home.GetTotalStars());
        Assert.Equal(4, home.GetPowerUpQuantity(OnDemandPowerUpType.onDemandSlowBall));

        // While one connection holds the write lock, another gives up after its short wait.
        home.Connection.BeginTransaction();
        // Beginning a transaction takes no write lock in SQLite by default; this first write does,
        // and it holds the lock until the commit.
        home.addPlayingStar(1, PlayingStarTypeEnum.PLAYING_STARS);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var busy = Assert.Throws<SQLiteException>(() => store.addPlayingStar(1, PlayingStarTypeEnum.PLAYING_STARS));
        Assert.Equal(SQLite3.Result.Busy, busy.Result);
        // The lower bound shows that the connection waited before giving up; the upper one is wide
        // to allow for slow machines.
        Assert.InRange(clock.ElapsedMilliseconds, 90, 5000);
        // The other connection's star is not committed yet, so it is not visible here.
        Assert.Equal(-70, store.GetTotalStars());
        home.Connection.Commit();
        // -70 + 1: only the committed star counts, and the refused one left nothing behind.
        Assert.Equal(-69, store.GetTotalStars());
    }

    /// <summary>
    /// Query fills this by matching the property names to the selected columns, so they must stay
    /// name and sql.
    /// </summary>
    private sealed class SchemaRow
    {
        public string? name { get; set; }
        public string? sql { get; set; }
    }
}
