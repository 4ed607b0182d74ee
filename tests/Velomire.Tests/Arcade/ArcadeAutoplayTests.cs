/*
 * Runs the arcade mode end to end on a headless game. One test stores stars and chosen designs,
 * loads the match, lets a bot play until the scene changes, then compares the match's own counts
 * with the database and preferences. The other starts at the home screen and clicks through to the
 * match.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Arcade;

public class ArcadeAutoplayTests
{
    [Fact]
    public void An_autoplayed_match_to_the_game_over_screen_credits_exactly_its_stars_and_shows_the_designs_in_use()
    {
        using var g = new TestGame(seed: 3);
        using (var data = g.OpenData())
        {
            data.addPlayingStar(5, PlayingStarTypeEnum.SPIN_STARS);
            ArcadeFixture.Select(data, StoreCategoryEnum.BALLS, "energyBall3_svg");
            ArcadeFixture.Select(data, StoreCategoryEnum.PADDLES, "paddle-05");
            ArcadeFixture.Select(data, StoreCategoryEnum.BACKGROUNDS, "BG3");
        }
        g.Load(SceneNames.ArcadeGame);
        g.Step();
        var gm = ArcadeGameManager.instance!;
        // The pictures of the designs in use, as the art registers them.
        Assert.Same(NotNull(Resources.LoadSprite("Ball/energyBall3_svg")), gm.ball!.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Same(NotNull(Resources.LoadSprite("Paddle/paddle-05")), gm.paddle!.spriteObj!.sprite);
        Assert.True(gm.BackgroundImage!.gameObject.activeSelf);
        Assert.Same(NotNull(Resources.LoadSprite("Background/BG3")), gm.BackgroundImage.sprite);
        Assert.True(gm.allBalls[0].isEnergyBall);

        var bot = new AutoplayBot(stopAtPoints: 8);
        var frames = 0;
        // The cap of 18,000 frames turns a match that never ends into a failed scene check below
        // instead of a hang.
        while (g.Scene.name == SceneNames.ArcadeGame && frames++ < 60 * 60 * 5)
        {
            bot.Fill(g.Host, g.Headless.Next);
            g.Step();
        }
        Assert.Equal(SceneNames.GameOver, g.Scene.name);
        Assert.True(gm.score >= 8, $"score {gm.score}");
        Assert.True(gm.starCount >= 2 * gm.score);

        using var check = g.OpenData();
        // Filtering by type keeps the 5 spin stars stored above out of the match's own row.
        var rows = check.Connection.Table<PlayingStars>().Where(r => r.starsType == (int)PlayingStarTypeEnum.PLAYING_STARS).ToList();
        Assert.Equal(gm.starCount, Assert.Single(rows).stars);
        var revives = gm.isRevived ? 1 : 0;
        // With 40 stars earned and one revive the total is 5 + 40 - 30 = 15; without a revive it
        // is 45.
        Assert.Equal(5 + gm.starCount - 30 * revives, check.GetTotalStars());
        Assert.Equal(gm.score, g.Prefs.GetInt(Utility.ScoreKey, -1));
        Assert.Single(g.Lines, l => l == "Show Game over");
        Console.WriteLine($"time {g.Host.Time.time:F1}s score {gm.score} stars {gm.starCount} revived {gm.isRevived} level {gm.currentLevel} " +
            string.Join("; ", g.Lines.Where(l => l.StartsWith("Dovrin Add NewPowerUp", StringComparison.Ordinal))));
    }

    /// <summary>
    /// Fails on a missing picture first, because Assert.Same would accept null on both sides.
    /// </summary>
    private static Sprite NotNull(Sprite? s)
    {
        Assert.NotNull(s);
        return s;
    }

    [Fact]
    public void The_home_screen_leads_into_an_arcade_match()
    {
        using var g = new TestGame();
        g.Load(SceneNames.Home);
        g.Step();
        var button = g.Scene.Find("PlayArcade")!.GetComponent<UIButton>()!;
        button.Click();
        g.StepSeconds(0.5f);
        Assert.Equal(SceneNames.ArcadeGame, g.Scene.name);
        // The fallback is 0, so a missing key fails just as a stored 0 does.
        Assert.False(g.Host.Service<PreferenceStore>().GetInt(Utility.GameModeKey, 0) == 0);
    }
}
