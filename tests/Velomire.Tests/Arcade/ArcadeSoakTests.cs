using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Arcade;

public class ArcadeSoakTests
{
    /// <summary>
    /// Minutes of autoplayed matches, one after another, with every power-up started over and over,
    /// the box shown, both on-demand buttons tapped and revives taken: nothing throws, no ball ever
    /// leaves the walls, and the ledger holds exactly one row per revive and per match with points.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 11)]
    [InlineData(720, 1560, 23)]
    [InlineData(900, 1000, 14)]
    public void Minutes_of_matches_with_power_ups_forced_keep_every_ball_inside_the_walls(int width, int height, int seed)
    {
        {
            using var g = new TestGame(width, height, seed);
            g.Host.AddService(new ForcedPowerUpList("WIDE_PADDLE,BLOCKERS,SLOW_BALL_SPEED,WIDE_ISLAND,MORE_BALLS,STAR,MystryBox"));
            using (var data = g.OpenData()) data.addPlayingStar(1000, PlayingStarTypeEnum.SPIN_STARS);
            var rng = new Random(seed);
            var bot = new AutoplayBot(stopAtPoints: 14, seed);
            g.Load(SceneNames.ArcadeGame);
            g.Step();
            int revives = 0, scoredMatches = 0, maxBalls = 0;
            var sources = new List<AudioSource>();
            // Many balls and a wide paddle make a match hard to lose even on purpose: play on (ten
            // minutes at the most) until a few matches have ended.
            for (var frame = 1; frame <= 60 * 60 * 10 && (frame <= 60 * 60 * 4 || scoredMatches < 3); frame++)
            {
                if (g.Scene.name == SceneNames.GameOver)
                {
                    g.Load(SceneNames.ArcadeGame);
                    g.Step();
                    bot = new AutoplayBot(stopAtPoints: 14, seed + frame);
                }
                var gm = ArcadeGameManager.instance!;
                if (g.Scene.name == SceneNames.ArcadeGame && frame % 300 == 0)
                {
                    gm.CURRENT_POWER_UP = (PowerUp)rng.Next(0, 6);
                    gm.AddPowerUp(rng.Next(2) == 0);
                    if (rng.Next(3) == 0) gm.OnWidePaddlePowerUpClick();
                    if (rng.Next(3) == 0) gm.OnSlowBallPowerUpClick();
                    gm.ShowMystryBox();
                }
                if (gm.reviveView!.activeSelf && !gm.isRevived && rng.Next(30) == 0)
                {
                    gm.OnTapRevive();
                    revives++;
                }
                var wasPlaying = g.Scene.name == SceneNames.ArcadeGame && gm.score > 0;
                bot.Fill(g.Host, g.Headless.Next);
                g.Step();
                if (g.Scene.name != SceneNames.ArcadeGame)
                {
                    if (wasPlaying && g.Scene.name == SceneNames.GameOver) scoredMatches++;
                    continue;
                }
                var bounds = g.Scene.MainCamera!.ScreenBounds;
                maxBalls = Math.Max(maxBalls, gm.allBalls.Count);
                foreach (var ball in gm.allBalls)
                {
                    var p = ball.rb!.position;
                    Assert.True(MathF.Abs(p.X) < bounds.X + 0.05f && p.Y < bounds.Y + 0.05f && p.Y > -bounds.Y - 1.5f,
                        $"frame {frame}: a ball at {p} is outside the field {bounds}");
                    Assert.True(ball.rb.velocity.Length() <= gm.settings.SpeedBound + 1e-3f,
                        $"frame {frame}: a ball at {ball.rb.velocity.Length()} units/s, over the bound {gm.settings.SpeedBound}");
                    ball.gameObject.GetComponents(sources);
                    Assert.True(sources.Count <= 1, $"{sources.Count} audio sources on one ball");
                    sources.Clear();
                }
            }
            // A match whose result was just written is still on its way to the game-over screen.
            if (g.Scene.name == SceneNames.ArcadeGame && ArcadeGameManager.instance!.score > 0)
            {
                g.StepSeconds(0.5f);
                if (g.Scene.name == SceneNames.GameOver) scoredMatches++;
            }
            Assert.True(scoredMatches >= 2, $"{scoredMatches} matches ended");
            Assert.True(revives >= 1 && maxBalls >= 5, $"revives {revives}, most balls {maxBalls}");
            Assert.Contains(g.Lines, l => l == "Dovrin: EndPowerUpInfo: BLOCKERS");
            Assert.Contains(g.Lines, l => l == "Dovrin: EndPowerUpInfo: MORE_BALLS");
            using var check = g.OpenData();
            var rows = check.Connection.Table<PlayingStars>().ToList();
            Assert.Equal(revives, rows.Count(r => r.starsType == (int)PlayingStarTypeEnum.REVIVE_STARS));
            Assert.Equal(scoredMatches, rows.Count(r => r.starsType == (int)PlayingStarTypeEnum.PLAYING_STARS));
        }
    }
}
