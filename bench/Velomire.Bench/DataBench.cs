/*
 * Compares the game's database code with equivalent statements sent straight to SQLite, checking
 * results as well as times. Run makes a scratch folder, finds the packaged database and gives
 * Queries, Indexes and Seeding a subfolder each, so no part sees another's rows. Queries times
 * reads on filled tables, Indexes repeats reads and a write with and without extra indexes, and
 * Seeding times creating the first content. The small helpers at the end turn SQLite error codes
 * into exceptions and print the verdicts.
 */
using System.Globalization;
using SQLite;
using SQLitePCL;
using Velomire.Game;

namespace Velomire.Bench;

/// <summary>
/// Progress database: balance and stock queries over 100 000 ledger rows, and the first start-up
/// seeding, each beside the same statements run straight on the SQLite library.
/// </summary>
public sealed class DataBench : IBenchCase
{
    private const int LedgerRows = 100_000;

    public string Name => "data";

    public int Run(string[] args)
    {
        // The first argument may name another parent folder, for instance to test a different
        // disk. The random name keeps runs apart and means the recursive delete below removes only
        // what this run made.
        var root = Path.Combine(args.Length > 0 ? args[0] : Path.GetTempPath(), "velomire-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var asset = Path.Combine(AppContext.BaseDirectory, "assets", DataService.FileName);
            // When the database is not beside the program, it is looked for in the source tree.
            if (!File.Exists(asset)) asset = FindAsset();
            Console.WriteLine($"progress database bench (folder {root})");
            Queries(Path.Combine(root, "ledger"), asset);
            Indexes(Path.Combine(root, "indexes"), asset);
            Seeding(Path.Combine(root, "seed"), asset);
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Climbs from the program's folder towards the drive root and returns the first match, so it
    /// works from any build output depth inside the source tree.
    /// </summary>
    private static string FindAsset()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Velomire", "assets", DataService.FileName);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("packaged database not found");
    }

    private static void Queries(string folder, string asset)
    {
        using var data = new DataService(folder, asset);
        DatabaseManager.RunStartup(data);
        Console.WriteLine($"  SQLite {raw.sqlite3_libversion().utf8_to_string()}");

        // A second, bare connection to the same file, so both sides read the same rows.
        raw.sqlite3_open_v2(data.DatabasePath, out var db, raw.SQLITE_OPEN_READWRITE, null);
        // The statements are prepared once, outside the timing, so the direct figures hold only
        // running them. The ifnull calls count a null flag as 0 and turn the sum of an empty table
        // into 0 instead of null.
        var sumStars = Prepare(db, "select ifnull(sum(\"stars\"), 0) from \"PlayingStars\" where ifnull(\"isArchived\", 0) = 0");
        var sumUsed = Prepare(db, "select ifnull(sum(\"usedStars\"), 0) from \"StoreProduct\"");
        var sumSpent = Prepare(db, "select ifnull(sum(\"UserdStars\"), 0) from \"OnDemandPowerUp\" where ifnull(\"UserdStars\", 0) <> 0");
        var sumType = Prepare(db, "select ifnull(sum(\"Quantity\"), 0) from \"OnDemandPowerUp\" where ifnull(\"Type\", 0) = ?");

        // Times the balance both ways on whatever rows the tables hold at the moment of the call.
        // The lambdas leave their last result in the two locals, which must agree before any
        // figure is reported.
        void Balance(string what)
        {
            long direct = 0;
            var total = 0;
            var oursMs = Timing.MedianMs(() => total = data.GetTotalStars(), warmup: 50, runs: 301);
            // The balance is stars earned minus stars spent on products minus stars spent on
            // power-ups, one statement for each.
            var directMs = Timing.MedianMs(() => direct = Scalar(sumStars) - Scalar(sumUsed) - Scalar(sumSpent), warmup: 50, runs: 301);
            Check(total == direct, "balances differ");
            Report("GetTotalStars() " + what, oursMs, directMs, goal: 2);
        }

        FillStars(data.Connection);
        Balance($"with {LedgerRows:N0} star rows");
        // The first balance ran before this fill, so comparing the two reports shows what the
        // power-up rows add.
        FillPowerUps(data.Connection);
        Balance($"with {LedgerRows:N0} star rows + {LedgerRows:N0} power-up rows");

        long directStock = 0;
        var stock = 0;
        var ours = Timing.MedianMs(() => stock = data.GetPowerUpQuantity(OnDemandPowerUpType.onDemandSlowBall), warmup: 50, runs: 301);
        var plain = Timing.MedianMs(() =>
        {
            // Type 0 has to be the same kind as onDemandSlowBall in the call above; the check
            // below fails if the two drift apart.
            raw.sqlite3_bind_int(sumType, 1, 0);
            directStock = Scalar(sumType);
        }, warmup: 50, runs: 301);
        Check(stock == directStock, "stocks differ");
        Report($"GetPowerUpQuantity() with {LedgerRows:N0} power-up rows", ours, plain, goal: 2);

        // Statements are finalized first, because sqlite3_close_v2 keeps a connection alive until
        // its last statement is gone.
        foreach (var stmt in new[] { sumStars, sumUsed, sumSpent, sumType }) raw.sqlite3_finalize(stmt);
        raw.sqlite3_close_v2(db);
    }

    /// <summary>
    /// SQLite uses a partial index only when the query's condition implies the index's own, so
    /// these where clauses must keep the same expressions as the queries. The index names are
    /// repeated in the drop loop in Indexes and must match.
    /// </summary>
    private static readonly string[] ExtraIndexes =
    [
        "create index \"PlayingStars_live\" on \"PlayingStars\"(\"stars\") where ifnull(\"isArchived\", 0) = 0",
        "create index \"OnDemandPowerUp_stock\" on \"OnDemandPowerUp\"(\"Type\", \"Quantity\", \"UserdStars\")",
        "create index \"OnDemandPowerUp_spent\" on \"OnDemandPowerUp\"(\"UserdStars\") where ifnull(\"UserdStars\", 0) <> 0",
    ];

    /// <summary>
    /// The balance, a stock read and one star write at 10 000 rows of each ledger table, with and
    /// without the three covering indexes: they are kept only if they pay at sizes players reach.
    /// </summary>
    private static void Indexes(string folder, string asset, int rows = 10_000)
    {
        using var data = new DataService(folder, asset);
        DatabaseManager.RunStartup(data);
        FillStars(data.Connection, rows);
        FillPowerUps(data.Connection, rows);
        var figures = new List<string>();
        // The plain pass comes first, on the same database and rows as the indexed one.
        foreach (var with in new[] { false, true })
        {
            // Clears the indexes in both passes, so the plain pass has none of them and the create
            // statements cannot meet an existing name.
            foreach (var name in new[] { "PlayingStars_live", "OnDemandPowerUp_stock", "OnDemandPowerUp_spent" })
                data.Connection.Execute("drop index if exists \"" + name + "\"");
            if (with) foreach (var text in ExtraIndexes) data.Connection.Execute(text);
            // Refreshes the planner's statistics, so that its choices fit the rows and the current
            // set of indexes.
            data.Connection.Execute("analyze");
            var balance = Timing.MedianMs(() => data.GetTotalStars(), warmup: 50, runs: 301);
            var stock = Timing.MedianMs(() => data.GetPowerUpQuantity(OnDemandPowerUpType.onDemandSlowBall), warmup: 50, runs: 301);
            // Writing comes after the reads because it changes the star table that the balance is
            // summed from.
            var write = Timing.MedianMs(() => data.addPlayingStar(1, PlayingStarTypeEnum.PLAYING_STARS), warmup: 5, runs: 101);
            var size = new FileInfo(data.DatabasePath).Length / 1024;
            figures.Add($"{(with ? "with" : "without")} indexes: balance {balance:F3} ms, stock {stock:F3} ms, star write {write:F3} ms, file {size} KiB");
        }
        Console.WriteLine($"  at {rows:N0} star rows + {rows:N0} power-up rows:");
        foreach (var f in figures) Console.WriteLine("    " + f);
    }

    // Ledger rows as a long-played game would hold them: star rows of every kind, power-up credits of every source.
    private static void FillStars(SQLiteConnection c, int rows = LedgerRows)
    {
        // The fixed seed gives the same amounts on every run; only the ids and the time differ.
        var random = new Random(1);
        var now = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        // The upper bound of Next is exclusive: stars run from -30 to 59 and types from 0 to 3.
        // The list is inserted with one InsertAll call rather than row by row.
        c.InsertAll(Enumerable.Range(0, rows).Select(_ => new PlayingStars
        {
            date = now, lastUpdatedDate = now, isClouldUpdate = 1, stars = random.Next(-30, 60),
            starsType = random.Next(4), uniqueId = Guid.NewGuid().ToString(),
        }).ToList());
    }

    private static void FillPowerUps(SQLiteConnection c, int rows = LedgerRows)
    {
        var random = new Random(2);
        var now = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        // Quantities run from 1 to 3, and spent stars are 0 or 100, so about half of the rows fall
        // under the condition of the spent index.
        c.InsertAll(Enumerable.Range(0, rows).Select(_ => new OnDemandPowerUp
        {
            LastUpdatedDate = now, IsClouldUpdate = 1, Quantity = random.Next(1, 4), Source = random.Next(2),
            Type = random.Next(3), TransactionId = "", UniqueId = Guid.NewGuid().ToString(), UserdStars = random.Next(2) * 100,
        }).ToList());
    }

    /// <summary>
    /// Times three things on a new file each run: opening the service, its start-up seeding, and
    /// the same seeding on the bare library. The locals data and db hold whichever connection is
    /// open, and Fresh clears both between runs.
    /// </summary>
    private static void Seeding(string folder, string asset)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, DataService.FileName);
        DataService? data = null;
        sqlite3? db = null;
        // Closes both kinds of connection before deleting, since an open file cannot be deleted on
        // Windows. Deleting a file that is not there is no error, so the first call works too.
        void Fresh()
        {
            data?.Dispose();
            data = null;
            if (db is not null) { raw.sqlite3_close_v2(db); db = null; }
            File.Delete(path);
        }

        var open = Timing.MedianMs(() => data = new DataService(folder, asset), warmup: 5, runs: 31, before: Fresh);
        // The service is opened in the before step, which leaves only the start-up work in the
        // timed action.
        var ours = Timing.MedianMs(() => DatabaseManager.RunStartup(data!), warmup: 5, runs: 31,
            before: () => { Fresh(); data = new DataService(folder, asset); });
        // Inspects the database left by the last run, so it must come before the direct timing,
        // whose Fresh calls dispose it.
        Check(data!.GetTotalStars() == 0 && data.FetchProductListByType(StoreCategoryEnum.BALLS).Count == 32, "seeding incomplete");

        // The before step copies the packaged file and opens it bare. File.Copy refuses to
        // overwrite, so Fresh has to go first, and the handle is kept in db for the next Fresh to
        // close.
        var direct = Timing.MedianMs(() => SeedDirect(db!), warmup: 5, runs: 31,
            before: () =>
            {
                Fresh();
                File.Copy(asset, path);
                raw.sqlite3_open_v2(path, out var opened, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null);
                raw.sqlite3_busy_timeout(opened, 100);
                db = opened;
            });
        // Closes the last handle, so that Run can delete the folder.
        Fresh();
        Console.WriteLine($"  provisioning + open of a new file: {open:F3} ms");
        Report("first start-up seeding (tables, starting stock, 77 designs)", ours, direct, goal: 50);
    }

    // The same statements the start-up runs, on the bare library: one transaction for the tables,
    // one for the starting stock, one per category.
    private static void SeedDirect(sqlite3 db)
    {
        // Without an explicit transaction SQLite commits each statement by itself, which would add
        // commits to the time being compared.
        Exec(db, "begin");
        foreach (var text in new[]
        {
            "create table if not exists \"StoreProduct\"(\n\"imageName\" varchar ,\n\"isClouldSync\" integer ,\n\"isClouldUpdate\" integer ,\n\"isSelected\" integer ,\n\"isUnlocked\" integer ,\n\"lastUpdatedDate\" varchar ,\n\"productId\" varchar ,\n\"productType\" integer ,\n\"startsToUnlock\" integer ,\n\"uniqueId\" varchar primary key not null ,\n\"usedStars\" integer ,\n\"position\" integer )",
            "create table if not exists \"PlayingStars\"(\n\"date\" varchar ,\n\"isArchived\" integer ,\n\"isClouldSync\" integer ,\n\"isClouldUpdate\" integer ,\n\"lastUpdatedDate\" varchar ,\n\"stars\" integer ,\n\"starsType\" integer ,\n\"uniqueId\" varchar )",
            "create table if not exists \"OnDemandPowerUp\"(\n\"IsClouldSync\" integer ,\n\"IsClouldUpdate\" integer ,\n\"LastUpdatedDate\" varchar ,\n\"Quantity\" integer ,\n\"Source\" integer ,\n\"TransactionId\" varchar ,\n\"Type\" integer ,\n\"UniqueId\" varchar primary key not null ,\n\"UserdStars\" integer )",
        })
        {
            Exec(db, text);
        }
        Exec(db, "commit");

        var now = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        Exec(db, "begin");
        // One prepared insert serves all three rows. The literals fix the shared values, such as a
        // quantity of 3, and the three parameters are the time, type and id.
        using (var insert = Prepare(db, "insert into \"OnDemandPowerUp\"(\"IsClouldSync\",\"IsClouldUpdate\",\"LastUpdatedDate\",\"Quantity\",\"Source\",\"TransactionId\",\"Type\",\"UniqueId\",\"UserdStars\") values (0,1,?,3,3,'',?,?,0)"))
        {
            foreach (var (type, id) in new[] { (1, "94FDF43D-0490-4CE9-9DDA-202406AB7FD5"), (0, "33A7C3A1-D4B0-46F9-9F32-663BF523EAEF"), (2, "99B2C313-ED3E-4A00-99BD-F76B94B4A256") })
            {
                raw.sqlite3_bind_text(insert, 1, now);
                raw.sqlite3_bind_int(insert, 2, type);
                raw.sqlite3_bind_text(insert, 3, id);
                Step(insert);
            }
        }
        Exec(db, "commit");

        // Stays prepared across the three category transactions and is released when the method
        // ends.
        using var product = Prepare(db, "insert into \"StoreProduct\"(\"imageName\",\"isClouldSync\",\"isClouldUpdate\",\"isSelected\",\"isUnlocked\",\"lastUpdatedDate\",\"productId\",\"productType\",\"startsToUnlock\",\"uniqueId\",\"usedStars\",\"position\") values (?,?,?,?,?,?,?,?,?,?,?,?)");
        foreach (var category in new[] { StoreCategoryEnum.BALLS, StoreCategoryEnum.PADDLES, StoreCategoryEnum.BACKGROUNDS })
        {
            Exec(db, "begin");
            foreach (var p in DataService.FetchProductList(category))
            {
                // Parameter numbers start at 1 and follow the column list of the insert, so a
                // change to that list must be made here as well.
                raw.sqlite3_bind_text(product, 1, p.imageName);
                raw.sqlite3_bind_int(product, 2, p.isClouldSync);
                raw.sqlite3_bind_int(product, 3, p.isClouldUpdate);
                raw.sqlite3_bind_int(product, 4, p.isSelected);
                raw.sqlite3_bind_int(product, 5, p.isUnlocked);
                raw.sqlite3_bind_text(product, 6, p.lastUpdatedDate);
                raw.sqlite3_bind_text(product, 7, p.productId);
                raw.sqlite3_bind_int(product, 8, p.productType);
                raw.sqlite3_bind_int(product, 9, p.startsToUnlock);
                raw.sqlite3_bind_text(product, 10, p.uniqueId);
                raw.sqlite3_bind_int(product, 11, p.usedStars);
                raw.sqlite3_bind_int(product, 12, p.position);
                Step(product);
            }
            Exec(db, "commit");
        }
    }

    /// <summary>
    /// Compiles one statement or throws with SQLite's own message. The caller owns the result and
    /// must finalize or dispose it.
    /// </summary>
    private static sqlite3_stmt Prepare(sqlite3 db, string sql)
    {
        Check(raw.sqlite3_prepare_v2(db, sql, out var stmt) == raw.SQLITE_OK, raw.sqlite3_errmsg(db).utf8_to_string());
        return stmt;
    }

    private static void Exec(sqlite3 db, string sql) =>
        Check(raw.sqlite3_exec(db, sql) == raw.SQLITE_OK, raw.sqlite3_errmsg(db).utf8_to_string());

    /// <summary>
    /// Runs a statement that returns no rows; a row coming back counts as a failure too. The reset
    /// lets it run again but keeps its bindings, so callers bind each parameter anew.
    /// </summary>
    private static void Step(sqlite3_stmt stmt)
    {
        Check(raw.sqlite3_step(stmt) == raw.SQLITE_DONE, "step failed");
        raw.sqlite3_reset(stmt);
    }

    /// <summary>
    /// Reads the first column of the first row, which suits the ifnull(sum(...)) queries because
    /// they give exactly one row. The reset ends the read; a statement left on its row would hold
    /// its read transaction open.
    /// </summary>
    private static long Scalar(sqlite3_stmt stmt)
    {
        raw.sqlite3_step(stmt);
        var value = raw.sqlite3_column_int64(stmt, 0);
        raw.sqlite3_reset(stmt);
        return value;
    }

    private static void Check(bool ok, string what)
    {
        if (!ok) throw new InvalidOperationException(what);
    }

    /// <summary>
    /// A goal of 2 ms or less also requires at most twice the direct time: 1.5 ms against 0.5 ms
    /// has ratio 3 and is MISSED. With a goal of 50, 40 ms against 10 ms is ok, because the ratio
    /// is then only printed. A miss does not change the exit code.
    /// </summary>
    private static void Report(string what, double ours, double direct, double goal)
    {
        var ratio = ours / direct;
        var verdict = ours < goal && (goal > 2 || ratio <= 2) ? "ok" : "MISSED";
        Console.WriteLine($"  {what}: {ours:F3} ms, direct {direct:F3} ms, ratio {ratio:F2} (goal < {goal} ms{(goal <= 2 ? ", ≤ 2×" : "")}) {verdict}");
    }
}
