/*
 * Runs two games side by side, each with its own data folder, and checks that nothing one stores
 * turns up in the other. EndClassicMatch plays a match to the game-over screen, and the test
 * alternates between the games: a match, switches, an advert reward, another match. The results
 * are then read from both folders and compared, so values differ on purpose between the two.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Shell;

public class DataFolderIsolationTests
{
    private static void EndClassicMatch(TestGame g, int score)
    {
        g.Load(SceneNames.Game);
        g.Step();
        // The instance is static and shared by both games, so it is fetched after this game's own
        // scene has loaded and stepped.
        var gm = GameManager.instance!;
        Assert.True(gm.connectedToGooglePlay);
        gm.score = score;
        gm.ShowGameOver();
        // The change to the game-over scene takes some time; the assert makes sure the score has
        // been handled there before the other game acts.
        g.StepSeconds(0.4f);
        Assert.Equal(SceneNames.GameOver, g.Scene.name);
    }

    [Fact]
    public void Two_data_folders_never_share_scores_stars_leaderboards_or_switches()
    {
        using var a = new TestGame();
        using var b = new TestGame();
        var adsOfA = new ScriptedAdNetwork();
        a.Host.AddService<IAdNetwork>(adsOfA);

        // Each game acts while its own scene is the open one, taking turns; b was made last, so
        // anything that fell back on a process-wide default folder would land in b's.
        EndClassicMatch(a, 25);

        b.Load(SceneNames.Settings);
        b.Step();
        b.Click("Sound Switch");
        b.Click("Screen shake Switch");

        a.Load(SceneNames.Home);
        a.Step();
        a.Click("VideoReward");
        adsOfA.Fill().WatchToTheEnd();
        a.Step(2);

        EndClassicMatch(b, 7);

        // Read back from the files, through fresh readers.
        var prefsA = new PreferenceStore(a.DataDir);
        var prefsB = new PreferenceStore(b.DataDir);
        // The second argument is the value for a missing key, so the untouched switches of a read
        // as 1. Its score of 25 also set the review key, which 7 did not do for b.
        Assert.Equal((25, 25, 1, 1, 1), (prefsA.GetInt(Utility.ScoreKey), prefsA.GetInt(Utility.BestScoreKey),
            prefsA.GetInt(Utility.SoundKey, 1), prefsA.GetInt(Utility.HapticKey, 1), prefsA.GetInt(GameManager.RatingDialogKey)));
        Assert.Equal((7, 7, 0, 0, 0), (prefsB.GetInt(Utility.ScoreKey), prefsB.GetInt(Utility.BestScoreKey),
            prefsB.GetInt(Utility.SoundKey, 1), prefsB.GetInt(Utility.HapticKey, 1), prefsB.GetInt(GameManager.RatingDialogKey)));

        // The 30 stars come from the advert watched in a alone.
        Assert.Equal(30, a.TotalStars());
        Assert.Equal(0, b.TotalStars());
        Assert.Single(a.StarRows(), r => r.starsType == (int)PlayingStarTypeEnum.REWARDS_STARS);
        Assert.DoesNotContain(b.StarRows(), r => r.starsType == (int)PlayingStarTypeEnum.REWARDS_STARS);

        // The full list is compared, so a score from the other game would show as an extra entry.
        Assert.Equal(new long[] { 25 }, new LocalLeaderboards(a.DataDir).Top(Utility.ClassicLeaderBoardId).Select(e => e.Score));
        Assert.Equal(new long[] { 7 }, new LocalLeaderboards(b.DataDir).Top(Utility.ClassicLeaderBoardId).Select(e => e.Score));
    }
}
