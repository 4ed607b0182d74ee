using SQLite;
using Velomire.Engine;
using Velomire.Game;
using Velomire.Tests.Arcade;
using Velomire.Tests.Faults;

namespace Velomire.Tests.Data;

/// <summary>
/// Star credits and debits and power-up uses that the database refuses (locked by another
/// program past its wait, or a full disk): the match still ends, the write is kept and made once
/// the database takes it, never lost and never twice, and the player is told once.
/// </summary>
public sealed class KeptWritesTests
{
    /// <summary>An exclusive lock by a connection of another program.</summary>
    private static SQLiteConnection Lock(string folder)
    {
        // The caller owns this connection and must roll back and dispose it to free the database.
        var other = new SQLiteConnection(Path.Combine(folder, DataService.FileName));
        // An exclusive begin takes the lock at once; a plain one would wait for the first
        // statement that needs it.
        other.Execute("begin exclusive");
        return other;
    }

    private static void EndMatchWithStars(ArcadeFixture f, int points)
    {
        f.Launch();
        for (var i = 0; i < points; i++) f.Gm.ScoreUp();
        f.Lose(f.Gm.allBalls[0]);
    }

    /// <summary>
    /// Gives up after 600 steps and returns false, so a match that hangs fails the test instead of
    /// blocking it.
    /// </summary>
    private static bool ReachesGameOver(ArcadeFixture f) =>
        f.Game.Headless.StepUntil(() => f.Game.Scene.name == SceneNames.GameOver, 600);

    [Fact]
    public void A_locked_database_at_the_end_of_a_match_still_reaches_game_over_and_the_stars_arrive_once_it_is_free()
    {
        using var f = new ArcadeFixture();
        var other = Lock(f.Game.DataDir);
        // Points short of a level-up, which would bring a second ball.
        var points = f.Gm.levelUpThreshold - 1;
        EndMatchWithStars(f, points);

        Assert.True(ReachesGameOver(f));
        f.Game.Step(2);
        Assert.Equal(ProgressData.NotSavedNotice, f.Game.TextOf("NoticeText"));
        Assert.True(f.Game.Shown("Notice"));
        var progress = f.Game.Host.Service<ProgressData>();
        Assert.Equal(1, progress.PendingCount);
        Assert.True(progress.UnsavedIsKept);

        other.Execute("rollback");
        other.Dispose();
        f.Game.StepSeconds(2.5f);

        Assert.Equal(2 * points, Assert.Single(f.StarRows(PlayingStarTypeEnum.PLAYING_STARS)).stars);
        Assert.False(progress.HasUnsaved);
        f.Game.StepSeconds(5);
        f.Game.Load(SceneNames.Home);
        f.Game.Step(2);
        Assert.Single(f.StarRows(PlayingStarTypeEnum.PLAYING_STARS));
        Assert.Equal(2 * points, f.LedgerTotal());
    }

    [FaultFact(mount: true)]
    public void A_full_disk_at_the_end_of_a_match_still_reaches_game_over_and_the_stars_arrive_once_there_is_room()
    {
        using var disk = new MountedFolder(kilobytes: 1024);
        using var f = new ArcadeFixture(dataDir: disk.Path);
        f.Launch();
        var points = f.Gm.levelUpThreshold - 1;
        for (var i = 0; i < points; i++) f.Gm.ScoreUp();
        disk.Fill();
        f.Lose(f.Gm.allBalls[0]);

        Assert.True(ReachesGameOver(f));
        f.Game.Step(2);
        Assert.Equal(ProgressData.NotSavedNotice, f.Game.TextOf("NoticeText"));
        Assert.Empty(f.StarRows(PlayingStarTypeEnum.PLAYING_STARS));

        File.Delete(Path.Combine(disk.Path, "filler"));
        f.Game.StepSeconds(2.5f);

        Assert.Equal(2 * points, Assert.Single(f.StarRows(PlayingStarTypeEnum.PLAYING_STARS)).stars);
        Assert.Equal(0, f.Game.Host.Service<ProgressData>().PendingCount);
        var raw = new SQLiteConnection(Path.Combine(disk.Path, DataService.FileName), SQLiteOpenFlags.ReadOnly);
        Assert.Equal("ok", raw.ExecuteScalar<string>("pragma integrity_check"));
        raw.Dispose();
    }

    [Fact]
    public void A_revive_and_a_power_up_used_while_the_database_is_locked_are_written_once_it_is_free()
    {
        using var f = new ArcadeFixture(starsBefore: 40);
        f.Launch();
        var other = Lock(f.Game.DataDir);
        f.Gm.OnSlowBallPowerUpClick();
        // Spent from the stock the button showed.
        Assert.Equal("2", f.Gm.slowBallCount_txt!.text);
        f.Gm.removeAllPowerUps();
        f.Lose(f.Gm.allBalls[0]);
        f.Gm.OnTapRevive();
        Assert.True(f.Gm.isRevived);
        Assert.Equal(10, f.Gm.count);
        // One for the slow ball and one for the revive's debit.
        Assert.Equal(2, f.Game.Host.Service<ProgressData>().PendingCount);

        other.Execute("rollback");
        other.Dispose();
        f.Game.StepSeconds(2.5f);

        Assert.Equal(-30, Assert.Single(f.StarRows(PlayingStarTypeEnum.REVIVE_STARS)).stars);
        Assert.Equal(-1, f.Game.PowerUpRows().Single(r => r.Source == (int)OnDemandSource.gameUsed).Quantity);
        // 40 stars at the start less 30 for the revive.
        Assert.Equal(10, f.LedgerTotal());
    }

    [Fact]
    public void Writes_still_waiting_when_the_game_closes_are_made_at_the_next_start_and_a_replay_never_doubles_them()
    {
        using var folder = new DataFolder();
        using (folder.Start()) { }
        var other = Lock(folder.Path);
        var progress = new ProgressData(folder.Path, null);
        progress.AddStars("test stars", KeptWriteRules.AdvertStars, PlayingStarTypeEnum.REWARDS_STARS);
        progress.Dispose();
        var reserve = Path.Combine(folder.Path, ProgressReserve.FileName);
        var kept = File.ReadAllBytes(reserve);
        other.Execute("rollback");
        other.Dispose();

        using (var next = ProgressStartup.Open(folder.Path, null, null)) Assert.Equal(30, next.TotalStars("check"));
        Assert.Contains(folder.Lines, l => l == "balance 30 stars");

        // A run stopped after writing them but before forgetting them leaves the file as it was.
        File.WriteAllBytes(reserve, kept);
        using (var again = ProgressStartup.Open(folder.Path, null, null)) Assert.Equal(30, again.TotalStars("check"));
        var raw = folder.Raw();
        Assert.Equal(1, raw.ExecuteScalar<int>("select count(*) from PlayingStars"));
    }

    [Fact]
    public void A_use_replayed_after_its_write_is_recognised_by_the_count_it_was_made_on()
    {
        using var folder = new DataFolder();
        using (folder.Start()) { }
        var file = Path.Combine(folder.Path, PendingWrites.FileName);
        // Written by a run that stopped between the commit and the file's removal: the running
        // count was 0 (no row) when the use was made, and the row now holds -1.
        using (var data = folder.Open()) data.updateOnDemandPowerUp(OnDemandPowerUpType.onDemandSlowBall);
        // Base is the running count before the use. The row holds -1, which is Base - 1, so this
        // use is already in and must not be made again: 3 - 1 leaves 2.
        File.WriteAllText(file, "[{\"Kind\":\"use\",\"Type\":0,\"Base\":0}]");

        using (var p = ProgressStartup.Open(folder.Path, null, null))
            Assert.Equal(2, p.PowerUpQuantity("check", OnDemandPowerUpType.onDemandSlowBall));
        // The file goes even when its write is skipped, so it is not weighed again at a later
        // start.
        Assert.False(File.Exists(file));

        // One that was not written yet is.
        File.WriteAllText(file, "[{\"Kind\":\"use\",\"Type\":0,\"Base\":-1}]");
        using (var p = ProgressStartup.Open(folder.Path, null, null))
            Assert.Equal(1, p.PowerUpQuantity("check", OnDemandPowerUpType.onDemandSlowBall));
    }
}
