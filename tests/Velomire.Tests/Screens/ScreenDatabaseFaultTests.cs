/*
 * Holds the game's SQLite file under an exclusive lock from a second connection while a screen
 * loads or a reward falls due, then frees it and checks the outcome. The lock lasts as long as the
 * using block around it, so what stands inside the block meets a refused database and what follows
 * meets a free one. Failures are read from the game's log lines, and rewards that wait from
 * ProgressData's pending count. Adverts come from a scripted network that the test fills and
 * finishes by hand.
 */
using SQLite;
using Velomire.Game;
using Xunit;

namespace Velomire.Tests.Screens;

/// <summary>
/// Another program holding the database locked past the wait: the screens keep running, log what
/// they could not do, and carry on once the database is free again.
/// </summary>
public sealed class ScreenDatabaseFaultTests : IDisposable
{
    private readonly TestGame _g = new();
    private readonly ScriptedAdNetwork _ads = new();

    /// <summary>
    /// The scripted network is registered before a test loads its first scene, so the screens find
    /// it when they ask for adverts.
    /// </summary>
    public ScreenDatabaseFaultTests() => _g.Host.AddService<IAdNetwork>(_ads);

    public void Dispose() => _g.Dispose();

    /// <summary>An exclusive lock by a connection of another program; readers and writers wait and fail.</summary>
    private IDisposable LockDatabase()
    {
        // SQLite locks between connections, so the lock has to come from a connection other than
        // the game's; the exclusive transaction keeps it until the rollback.
        var other = new SQLiteConnection(Path.Combine(_g.DataDir, DataService.FileName));
        other.Execute("begin exclusive");
        return new Unlock(other);
    }

    private sealed class Unlock(SQLiteConnection other) : IDisposable
    {
        public void Dispose()
        {
            // The rollback ends the transaction and with it the lock, leaving the stored rows as
            // they were; the connection is closed after that.
            other.Execute("rollback");
            other.Dispose();
        }
    }

    private bool Logged(string start)
    {
        // The list is locked during the search, so that a writer taking the same lock cannot
        // change it halfway through.
        lock (_g.Lines) return _g.Lines.Any(l => l.StartsWith(start, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(SceneNames.Home, "Dovrin: home balance failed: ")]
    [InlineData(SceneNames.GameOver, "Dovrin: game-over balance failed: ")]
    public void A_screen_opened_on_a_locked_database_still_shows_and_credits_the_reward_once_it_is_free(string scene, string logged)
    {
        using (var data = _g.Data()) data.addPlayingStar(12, PlayingStarTypeEnum.PLAYING_STARS);
        _g.Prefs.SetInt(Utility.BestScoreKey, 9);
        using (LockDatabase())
        {
            _g.Load(scene);
            _g.Step();
        }

        Assert.True(Logged(logged));
        // The balance shows 0 although 12 stars are stored, because its read failed; the best
        // score lives in the preferences and still reads 9.
        Assert.Equal("0", _g.TextOf("TotalStars Value"));
        Assert.Contains("9", scene == SceneNames.Home ? _g.TextOf("BestScore Value") : _g.TextOf("BestScore"));

        _g.Click("VideoReward");
        _ads.Fill().WatchToTheEnd();
        _g.Step(2);

        // 12 stored stars plus 30 from the advert: a balance that went on counting from the failed
        // read's 0 would show 30.
        Assert.Equal("42", _g.TextOf("TotalStars Value"));
        Assert.True(_g.Shown("VideoReward Video"));
    }

    [Fact]
    public void A_reward_that_cannot_be_written_is_kept_and_arrives_once_the_database_is_free()
    {
        _g.Load(SceneNames.Home);
        _g.Step();
        _g.Click("VideoReward");
        // The advert is filled before the lock is taken, so the reward alone falls into the locked
        // time.
        var ad = _ads.Fill();

        using (LockDatabase())
        {
            ad.WatchToTheEnd();
            _g.Step(2);
        }

        Assert.True(Logged("Dovrin: home reward failed: "));
        Assert.True(_g.Shown("VideoReward Video"));
        // Read after the lock is gone: no row was written, and the reward exists just as the one
        // pending entry.
        Assert.Empty(_g.StarRows());
        Assert.Equal(1, ProgressData.For(_g.Host).PendingCount);

        // The next look at the database writes it, once.
        _g.Load(SceneNames.Home);
        // Going on to the menu gives a second chance to write the reward, so a double credit would
        // show as a second row.
        _g.Step(2);
        _g.Load(SceneNames.Menu);
        _g.Step(2);
        Assert.Equal(30, Assert.Single(_g.StarRows()).stars);
        Assert.Equal(0, ProgressData.For(_g.Host).PendingCount);
    }

    [Fact]
    public void A_store_that_cannot_read_the_database_says_why_instead_of_showing_an_empty_grid()
    {
        using (LockDatabase())
        {
            _g.Load(SceneNames.Cart);
            _g.Step();
        }

        var cart = _g.Scene.FindComponent<CartManager>()!;
        Assert.NotNull(cart.UnavailablePanel);
        Assert.True(_g.Shown("StoreUnavailable"));
        Assert.Contains("another program is using it", _g.TextOf("StoreUnavailableBody"));
        Assert.False(cart.OtherPanel.activeSelf);

        // Coming back once the database is free opens the store as usual.
        _g.Load(SceneNames.Cart);
        _g.Step();
        // The manager is looked up again, because the one held in cart belongs to the scene that
        // was replaced.
        Assert.Null(_g.Scene.FindComponent<CartManager>()!.UnavailablePanel);
        Assert.False(_g.Shown("StoreUnavailable"));
    }

    [Fact]
    public void A_wheel_prize_the_locked_database_refuses_is_kept_with_its_spin_and_written_once_it_is_free()
    {
        _g.Load(SceneNames.Prize);
        _g.Step();
        var wheel = _g.Scene.FindComponent<WheelManagerScript>()!;
        // All the weight goes to index 6, the 100-star prize, so the random draw has one possible
        // result.
        for (var i = 0; i < wheel.prizes.Count; i++) wheel.prizes[i].chance = i == 6 ? 1 : 0;

        _g.Click("SpinButton");
        using (LockDatabase())
        {
            // The spin began before the lock; the extra 0.2 seconds make sure it ends, and awards
            // its prize, while the database is still held.
            _g.StepSeconds(wheel.spinSeconds + 0.2f);
            Assert.False(wheel.IsWheelSpinning());
            Assert.True(Logged("Dovrin: prize wheel failed: "));
            // Counted with its prize: the balance shows the kept 100 and the next spin needs an advert.
            Assert.Equal(1, _g.Prefs.GetInt(Utility.DailySpinCount));
            Assert.Equal("100", _g.TextOf("Stars Value"));
            Assert.False(_g.Shown("SpinButton"));
        }
        // No scene is loaded here: the kept prize has to reach the database while the same screen
        // runs on.
        _g.StepSeconds(2.5f);

        Assert.Equal(100, Assert.Single(_g.StarRows(), r => r.starsType == (int)PlayingStarTypeEnum.SPIN_STARS).stars);
        Assert.False(_g.Host.Service<ProgressData>().HasUnsaved);
    }
}
