/*
 * Plays headless games against storage that fails, then reads the database, preferences, replays
 * and outbox to see what was kept. The full-disk tests fill a small mounted folder, make progress,
 * and delete the filler; a new start, a few seconds of play or another try must then bring the
 * progress in. Other tests hold the database with an exclusive transaction, put a folder where a
 * temporary file goes, or plant a forged kept-writes file. Each opens its game or data folder
 * before causing the fault, so that what fails is the later write and not the creation of the
 * database.
 */
using SQLite;
using Velomire.Engine;
using Velomire.Game;
using Velomire.Tests.Arcade;
using Velomire.Tests.Faults;
using Velomire.Tests.Store;

namespace Velomire.Tests.Data;

/// <summary>
/// Progress that survives to the very end: a full disk through a whole match and its quit, a
/// purchase the database refused, a hand-written kept-writes file, a wheel whose preferences
/// cannot be written, a balance shown with kept writes that the store must also sell from.
/// </summary>
public sealed class ProgressToTheEndTests
{
    private static List<PlayingStars> Rows(string folder, PlayingStarTypeEnum type)
    {
        // A connection of its own sees only committed rows, not what a running game still holds in
        // memory. The last argument makes the library read dates as text instead of ticks.
        using var c = new SQLiteConnection(Path.Combine(folder, DataService.FileName), SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: false);
        return c.Table<PlayingStars>().Where(r => r.starsType == (int)type).ToList();
    }

    [FaultFact(mount: true)]
    public void A_match_on_a_full_disk_quit_with_the_disk_still_full_is_saved_once_at_the_next_start()
    {
        using var disk = new MountedFolder(kilobytes: 2048);
        int points;
        using (var f = new ArcadeFixture(starsBefore: 40, dataDir: disk.Path))
        {
            MatchRecorder.AttachToDataFolder(f.Game.Host, disk.Path);
            f.Game.Load(SceneNames.ArcadeGame);
            f.Game.Step();
            f.Launch();
            // Filled only once the match is under way, so that the scene and database were set up
            // with room and the match's own writes are what fail.
            disk.Fill();
            f.Gm.OnSlowBallPowerUpClick();
            f.Gm.removeAllPowerUps();
            // Points short of a level-up, which would bring a second ball.
            points = f.Gm.levelUpThreshold - 1;
            for (var i = 0; i < points; i++) f.Gm.ScoreUp();
            f.Lose(f.Gm.allBalls[0]);
            // The revive is paid in stars, so its payment is one more write that has to be kept
            // while the disk is full.
            f.Gm.OnTapRevive();
            f.Game.StepSeconds(1.5f);
            f.Lose(f.Gm.allBalls[0]);
            Assert.True(f.Game.Headless.StepUntil(() => f.Game.Scene.name == SceneNames.GameOver, 900));
            f.Game.Step(2);
            var progress = f.Game.Host.Service<ProgressData>();
            // Two different things: the progress is not yet saved where it belongs, but it is held
            // where the next start can find it.
            Assert.True(progress.HasUnsaved);
            Assert.True(progress.UnsavedIsKept);
            Assert.Contains("the replay of your last match", progress.UnsavedItems());
            Assert.Equal("The disk is full.", progress.UnsavedReason());
            // SQLite may roll a transaction back by itself when the disk is full. Another rollback
            // would then fail with this text and could hide the real reason.
            Assert.DoesNotContain(f.Game.Lines, l => l.Contains("cannot rollback", StringComparison.Ordinal));
            Assert.Contains(f.Game.Lines, l => l.Contains("full", StringComparison.OrdinalIgnoreCase) && l.Contains("kept to be saved later", StringComparison.Ordinal));
        }
        // Quit with the disk still full; then room again, and a new start.
        File.Delete(Path.Combine(disk.Path, "filler"));
        using (var g = new TestGame(dataDir: disk.Path))
        {
            g.Load(SceneNames.Home);
            g.Step(2);
            // A point is worth two stars. The fixture's opening 40 stars are a row of the same
            // type, so the match's row is picked out by its amount.
            var stars = Assert.Single(Rows(disk.Path, PlayingStarTypeEnum.PLAYING_STARS), r => r.stars == 2 * points);
            Assert.Single(Rows(disk.Path, PlayingStarTypeEnum.REVIVE_STARS));
            // One slow ball was used, and uses are recorded as a negative quantity.
            Assert.Equal(-1, g.PowerUpRows().Single(r => r.Source == (int)OnDemandSource.gameUsed).Quantity);
            Assert.Equal(points, g.Prefs.GetInt(Utility.BestScoreKey));
            // The line above reads the value the game holds; this one proves that it reached the
            // file as well.
            Assert.Contains($"\"bestScore\": {points}", File.ReadAllText(Path.Combine(disk.Path, PreferenceStore.FileName)));
            Assert.Single(Directory.GetFiles(ReplayStore.FolderOf(disk.Path)));
            Assert.False(g.Host.Service<ProgressData>().HasUnsaved);
            Assert.NotNull(stars);
        }
        // And once only: a third start adds nothing.
        using (new TestGame(dataDir: disk.Path)) { }
        // The opening 40 stars and the match. Kept stars credited a second time would make three
        // rows.
        Assert.Equal(2, Rows(disk.Path, PlayingStarTypeEnum.PLAYING_STARS).Count);
        Assert.Single(Directory.GetFiles(ReplayStore.FolderOf(disk.Path)));
    }

    [FaultFact(mount: true)]
    public void Room_again_before_quitting_brings_the_best_score_and_the_replay_home_within_seconds()
    {
        using var disk = new MountedFolder(kilobytes: 2048);
        using var f = new ArcadeFixture(dataDir: disk.Path);
        MatchRecorder.AttachToDataFolder(f.Game.Host, disk.Path);
        f.Game.Load(SceneNames.ArcadeGame);
        f.Game.Step();
        f.Launch();
        disk.Fill();
        for (var i = 0; i < 3; i++) f.Gm.ScoreUp();
        // The level-up's extra ball comes a moment later: every ball in play is lost, however it flies.
        Assert.True(f.Game.Headless.StepUntil(() =>
        {
            if (f.Game.Scene.name == SceneNames.ArcadeGame && f.Gm.allBalls.Count > 0) f.Lose(f.Gm.allBalls[0]);
            return f.Game.Scene.name == SceneNames.GameOver;
        }, 900));
        // The replay folder may be missing or merely empty; either way no replay was written while
        // the disk was full.
        Assert.False(Directory.Exists(ReplayStore.FolderOf(disk.Path)) && Directory.GetFiles(ReplayStore.FolderOf(disk.Path)).Length > 0);

        File.Delete(Path.Combine(disk.Path, "filler"));
        // Nothing is restarted or clicked here: the running game has to notice the room and save
        // by itself.
        f.Game.StepSeconds(2.5f);

        Assert.Contains("\"bestScore\": 3", File.ReadAllText(Path.Combine(disk.Path, PreferenceStore.FileName)));
        Assert.Single(Directory.GetFiles(ReplayStore.FolderOf(disk.Path)));
        // Three points at two stars each, in a single row.
        Assert.Equal(6, Assert.Single(Rows(disk.Path, PlayingStarTypeEnum.PLAYING_STARS)).stars);
    }

    /// <summary>
    /// Fails every request before it reaches a network, so the score cannot be delivered and has to
    /// stay in the outbox, where the test can count it.
    /// </summary>
    private sealed class Unreachable : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            throw new HttpRequestException("no server in this test");
    }

    [FaultFact(mount: true)]
    public void An_online_match_on_a_full_disk_waits_in_the_outbox_once_there_is_room()
    {
        using var disk = new MountedFolder(kilobytes: 2048);
        using var f = new ArcadeFixture(dataDir: disk.Path);
        // The delegate runs each action it is handed on the spot, so nothing waits for a later
        // frame.
        using var online = new OnlineScores(new OnlineSettings(new Uri("http://127.0.0.1:9/")), disk.Path, "Tester", a => a(), new Unreachable());
        f.Game.Host.AddService(online);
        // The same instance again, under the interface, for code that asks only for match seeds.
        f.Game.Host.AddService<IMatchSeeds>(online);
        MatchRecorder.AttachToDataFolder(f.Game.Host, disk.Path);
        f.Game.Load(SceneNames.ArcadeGame);
        f.Game.Step();
        f.Launch();
        disk.Fill();
        f.Gm.ScoreUp();
        f.Lose(f.Gm.allBalls[0]);
        Assert.True(f.Game.Headless.StepUntil(() => f.Game.Scene.name == SceneNames.GameOver, 900));
        // With no room the outbox cannot take the score, so it must appear among the unsaved items
        // instead of getting lost.
        Assert.Empty(online.Outbox.Pending());
        Assert.Contains("a score for the online leaderboard", f.Game.Host.Service<ProgressData>().UnsavedItems());

        File.Delete(Path.Combine(disk.Path, "filler"));
        f.Game.StepSeconds(2.5f);

        Assert.Single(online.Outbox.Pending());
        Assert.False(f.Game.Host.Service<ProgressData>().HasUnsaved);
    }

    [FaultFact(mount: true)]
    public void A_design_purchase_the_full_disk_refused_is_not_owned_afterwards_and_the_balance_never_goes_below_zero()
    {
        using var disk = new MountedFolder(kilobytes: 2048);
        using var s = new StoreFixture(starsBefore: 300, dataDir: disk.Path);
        // Tiles and products share one order, so the product's index also finds its tile.
        var index = s.Cart.BallProductList.FindIndex(p => p.productId == "ball2");
        s.Tap(s.BallItems[index]);
        Assert.True(s.Cart.DialogBuyNow.activeSelf);
        disk.Fill();
        s.Tap(s.Button("BuyNowConfirm"));
        // The refusal must show at once: a design left marked as unlocked could be used without
        // ever being paid for.
        Assert.Equal(0, s.Row("ball2").isUnlocked);

        File.Delete(Path.Combine(disk.Path, "filler"));
        // Spends 100 of the 300 stars, leaving less than the 250 the design costs. If the refused
        // purchase were still remembered, the next tap would show it as owned or push the balance
        // below zero.
        s.Cart.OnSlowBallBuyNowClick();
        Assert.Equal(200, s.Stars());
        // The same tile again: still not owned, and 200 stars do not buy a 250-star design.
        s.Tap(s.BallItems[index]);
        // The tap may open the buy dialog or go straight to the one for more stars. Both are
        // accepted, as the checks below look only at the outcome.
        if (s.Cart.DialogBuyNow.activeSelf) s.Tap(s.Button("BuyNowConfirm"));

        Assert.True(s.Cart.DialogBuyMore.activeSelf);
        Assert.Equal(0, s.Row("ball2").isUnlocked);
        Assert.Equal(200, s.Stars());
    }

    [FaultFact(mount: true)]
    public void The_store_sells_from_the_balance_it_shows_kept_stars_included()
    {
        using var disk = new MountedFolder(kilobytes: 2048);
        using var g = new TestGame(dataDir: disk.Path);
        // Stored while there is still room. The advert's stars, added after the disk is full, can
        // only be kept.
        using (var data = g.OpenData()) data.addPlayingStar(80, PlayingStarTypeEnum.PLAYING_STARS);
        disk.Fill();
        g.Host.Service<ProgressData>().AddStars("home reward", KeptWriteRules.AdvertStars, PlayingStarTypeEnum.REWARDS_STARS);
        g.Load(SceneNames.Cart);
        g.Step();
        var cart = g.Scene.FindComponent<CartManager>()!;
        // 80 stars in the database plus 30 kept ones.
        Assert.Equal("110", cart.totalStarText.text);

        // The price is 100: the 80 stored stars alone would not cover it, the 110 shown do.
        cart.OnSlowBallBuyNowClick();
        // Not "buy more stars": the stars are there, the disk is what refused.
        Assert.False(cart.DialogBuyMore.activeSelf);
        // Still the starting stock, as the refused purchase must not add one.
        Assert.Equal("3", cart.slowBallCount_txt.text);

        File.Delete(Path.Combine(disk.Path, "filler"));
        // The kept 30 stars have to go in along with the purchase: 80 + 30 - 100 leaves 10.
        cart.OnSlowBallBuyNowClick();
        Assert.Equal("10", cart.totalStarText.text);
        Assert.Equal("4", cart.slowBallCount_txt.text);
        // Opened afresh, so the balance comes from the database and not from what the cart shows.
        using var check = g.OpenData();
        Assert.Equal(10, check.GetTotalStars());
    }

    [Fact]
    public void With_the_preferences_unwritable_the_wheel_keeps_its_limit_across_starts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velomire-wheel-" + Guid.NewGuid().ToString("N"));
        try
        {
            var ads = new ScriptedAdNetwork();
            using (var g = new TestGame(dataDir: folder))
            {
                g.Host.AddService<IAdNetwork>(ads);
                // Four spins used an hour ago, so the one made below is the fifth and reaches the
                // limit.
                g.SpinPeriod(used: 4, hoursAgo: 1);
                // A folder where the preferences' temporary file goes: every write of them fails.
                Directory.CreateDirectory(Path.Combine(folder, PreferenceStore.FileName + AtomicFile.TempSuffix));
                g.Load(SceneNames.Prize);
                g.Step();
                var wheel = g.Scene.FindComponent<WheelManagerScript>()!;
                // Only one prize has any chance, so the wheel's random draw cannot change the
                // result.
                for (var i = 0; i < wheel.prizes.Count; i++) wheel.prizes[i].chance = i == 7 ? 1 : 0;
                g.Click("SpinButtonAgain");
                ads.Fill().WatchToTheEnd();
                g.Step(2);
                g.StepSeconds(wheel.spinSeconds + 0.2f);
                // The running game counts the fifth spin although the file, checked below, still
                // says 4.
                Assert.Equal(5, g.Prefs.GetInt(Utility.DailySpinCount));
            }
            Assert.Contains("\"dailySpinCount\": 4", File.ReadAllText(Path.Combine(folder, PreferenceStore.FileName)));

            using (var again = new TestGame(dataDir: folder))
            {
                again.Load(SceneNames.Prize);
                again.Step(2);
                // The preferences file still says 4, so this start must learn of the fifth spin
                // from something else in the data folder.
                Assert.Equal(5, again.Prefs.GetInt(Utility.DailySpinCount));
                Assert.True(again.Shown("SpinTimerButton"));
                Assert.False(again.Shown("SpinButtonAgain"));
                // The prize was credited once, and the new start did not pay it again.
                Assert.Single(again.StarRows(), r => r.starsType == (int)PlayingStarTypeEnum.SPIN_STARS);
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each pair is a label for the failure message and one JSON entry to be refused. The first
    /// amount is the largest int, so adding even the honest 8 stars to it would overflow one; the
    /// advert claims 3000 stars where an advert gives 30.
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "all the stars there are", "{\"Kind\":\"stars\",\"Id\":\"0b8f2a4e-3c1d-4e5f-8a9b-1c2d3e4f5a6b\",\"Amount\":2147483647,\"Type\":0,\"Date\":\"2026-12-20 10:00:00\"}" },
        { "a use of a type no match spends", "{\"Kind\":\"use\",\"Type\":7}" },
        { "an advert worth more than an advert", "{\"Kind\":\"stars\",\"Id\":\"0b8f2a4e-3c1d-4e5f-8a9b-1c2d3e4f5a6c\",\"Amount\":3000,\"Type\":1,\"Date\":\"2026-12-20 10:00:00\"}" },
        { "an id the game does not make", "{\"Kind\":\"stars\",\"Id\":\"x\",\"Amount\":8,\"Type\":0,\"Date\":\"2026-12-20 10:00:00\"}" },
        { "a date that is not one", "{\"Kind\":\"stars\",\"Id\":\"0b8f2a4e-3c1d-4e5f-8a9b-1c2d3e4f5a6d\",\"Amount\":8,\"Type\":0,\"Date\":\"soon\"}" },
        { "an unknown kind", "{\"Kind\":\"gift\",\"Id\":\"0b8f2a4e-3c1d-4e5f-8a9b-1c2d3e4f5a6e\",\"Amount\":8,\"Type\":0}" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_kept_write_the_game_could_not_have_made_is_set_aside_never_credited(string what, string forged)
    {
        using var folder = new DataFolder();
        // A first start and a clean close, so that the database exists and the next start has only
        // the planted file to deal with.
        using (folder.Start()) { }
        var file = Path.Combine(folder.Path, PendingWrites.FileName);
        // One honest entry beside the forged one still goes in.
        var honest = "{\"Kind\":\"stars\",\"Id\":\"5d7a0c1e-2b3f-4a5e-9c8d-7e6f5a4b3c2d\",\"Amount\":8,\"Type\":0,\"Date\":\"2026-12-20 10:00:00\"}";
        File.WriteAllText(file, "[" + forged + "," + honest + "]");

        using (var p = ProgressStartup.Open(folder.Path, null, null))
        {
            // Just the honest entry's 8 stars: one bad entry neither gets in nor keeps the good
            // one out.
            Assert.Equal(8, p.TotalStars("check"));
            // Both are still at the starting stock of 3, so the forged use took nothing away.
            Assert.Equal(3, p.PowerUpQuantity("check", OnDemandPowerUpType.onDemandReviveGame));
            Assert.Equal(3, p.PowerUpQuantity("check", OnDemandPowerUpType.onDemandSlowBall));
            Assert.Equal(0, p.PendingCount);
        }
        Assert.Contains(folder.Lines, l => l.StartsWith("Dovrin: a kept write in ", StringComparison.Ordinal) && l.Contains("set aside, not credited", StringComparison.Ordinal));
        // The whole file is set aside word for word, the honest entry included, so nothing of it
        // is lost.
        Assert.Equal("[" + forged + "," + honest + "]", File.ReadAllText(file + PendingWrites.RejectedSuffix));
        // The original must be gone, or the next start would read the same entries again.
        Assert.False(File.Exists(file), what);
    }

    [Fact]
    public void Quitting_with_progress_unsaved_asks_first_and_quits_once_it_is_saved_or_the_player_says_so()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Home);
        g.Step(2);
        var other = new SQLiteConnection(Path.Combine(g.DataDir, DataService.FileName));
        // An exclusive transaction on a second connection stops the game's writes, as another
        // program holding the file would.
        other.Execute("begin exclusive");
        g.Host.Service<ProgressData>().AddStars("home reward", KeptWriteRules.AdvertStars, PlayingStarTypeEnum.REWARDS_STARS);

        // Puts the key into the next frame's input, then steps twice so that the game can react to
        // it.
        void Escape()
        {
            g.Headless.Next.KeysDown.Add(Key.Escape);
            g.Step(2);
        }
        Escape();
        Assert.False(g.Host.QuitRequested);
        Assert.True(g.Shown("QuitWarning"));
        Assert.Equal(QuitWarning.Title, g.TextOf("QuitWarningTitle"));
        Assert.Contains("Another program is holding the progress file.", g.TextOf("QuitWarningBody"));
        Assert.Contains("· 30 stars earned", g.TextOf("QuitWarningBody"));
        Assert.Equal(QuitWarning.KeptLine, g.TextOf("QuitWarningStatus"));
        // Escape closes it and the game plays on; a second quit asks again.
        Escape();
        Assert.False(g.Shown("QuitWarning"));
        Assert.False(g.Host.QuitRequested);
        Escape();
        Assert.True(g.Shown("QuitWarning"));

        // The lock is still held, so this try has to fail and leave both the game and the warning
        // up.
        g.Click("QuitTryAgain");
        g.Step();
        Assert.False(g.Host.QuitRequested);
        Assert.True(g.Shown("QuitWarning"));

        other.Execute("rollback");
        other.Dispose();
        // With the lock gone, the save succeeds and the quit asked for earlier goes ahead without
        // another key press.
        g.Click("QuitTryAgain");
        g.Step();
        Assert.True(g.Host.QuitRequested);
        Assert.Equal(30, Assert.Single(g.StarRows()).stars);
    }

    [Fact]
    public void Quit_anyway_quits_with_the_kept_progress_left_in_the_reserve()
    {
        string folder;
        // The test names the folder itself because a second game must open it after the first is
        // gone; for the same reason it is deleted by hand at the end.
        using (var g = new TestGame(dataDir: Path.Combine(Path.GetTempPath(), "velomire-quit-" + Guid.NewGuid().ToString("N"))))
        {
            folder = g.DataDir;
            g.Load(SceneNames.Home);
            g.Step(2);
            using var other = new SQLiteConnection(Path.Combine(g.DataDir, DataService.FileName));
            other.Execute("begin exclusive");
            g.Host.Service<ProgressData>().AddStars("home reward", KeptWriteRules.AdvertStars, PlayingStarTypeEnum.REWARDS_STARS);
            g.Host.Quit();
            g.Step();
            g.Click("QuitAnyway");
            Assert.True(g.Host.QuitRequested);
            // Closed while the lock is still held, so a last save on closing cannot reach the
            // database. With the rollback first, the stars might be stored directly and the
            // reserve would go untested.
            g.Host.Service<ProgressData>().Dispose();
            other.Execute("rollback");
        }
        // The first game could not write these 30 stars to the database, so this start must have
        // taken them from the reserve, and once only.
        using (var next = new TestGame(dataDir: folder))
            Assert.Equal(30, Assert.Single(next.StarRows()).stars);
        Directory.Delete(folder, recursive: true);
    }
}
