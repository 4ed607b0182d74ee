/*
 * Repeats one scenario against the given folder and reports after each round, so that the parent
 * can tell finished rounds from the one its kill cut short. First-start and salvage delete or
 * damage files and then go through ProgressStartup.Open; match and store play through the game's
 * own scenes in a TestGame. Each line is flushed at once, since text left in a buffer would die
 * with the process.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Data;

/// <summary>
/// Child process of the kill test: runs one kind of work on a data folder, round after round,
/// until it is killed. After each finished round it prints the balance it left and its last star row.
/// </summary>
public static class KillWorker
{
    public static int Run(string scenario, string folder, int seed)
    {
        var random = new Random(seed);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            switch (scenario)
            {
                case "first-start":
                    // Removes whatever lies beside the database too, so each round starts from
                    // nothing.
                    foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
                    using (var p = ProgressStartup.Open(folder, DataService.DefaultAssetPath, null)) Report(p, folder);
                    break;
                case "salvage":
                    Damage(Path.Combine(folder, DataService.FileName), random);
                    using (var p = ProgressStartup.Open(folder, DataService.DefaultAssetPath, null)) Report(p, folder);
                    break;
                case "match":
                    // The game is closed and reopened after five rounds, so kills can also land on
                    // its start and its close.
                    using (var g = new TestGame(seed: random.Next(1, 1000), dataDir: folder))
                        for (var i = 0; i < 5; i++) { Match(g, random); Report(g.Host.Service<ProgressData>(), folder); }
                    break;
                case "store":
                    using (var g = new TestGame(dataDir: folder))
                        for (var i = 0; i < 5; i++) { Store(g, random); Report(g.Host.Service<ProgressData>(), folder); }
                    break;
                default:
                    return 2;
            }
        }
    }

    // The balance, and the last star row so far: a round cut short afterwards may add only its own rows.
    private static void Report(ProgressData p, string folder)
    {
        // The row is read over a separate connection, so it is a committed one. RunAndKill matches
        // this exact wording.
        Console.Out.WriteLine($"balance {p.TotalStars("kill test")} rows {KillTests.LastStarRow(folder)}");
        Console.Out.Flush();
    }

    private static void Match(TestGame g, Random random)
    {
        g.Load(SceneNames.ArcadeGame);
        g.Step();
        var gm = ArcadeGameManager.instance!;
        g.StepSeconds(1.1f);
        for (var i = random.Next(1, 12); i > 0; i--) gm.ScoreUp();
        if (random.Next(2) == 0) gm.OnSlowBallPowerUpClick();
        if (random.Next(2) == 0) gm.OnWidePaddlePowerUpClick();
        DropAll(g, gm);
        // The revive is taken once where it is offered; the balls are then lost again to end the
        // match.
        if (gm.reviveView is { activeSelf: true })
        {
            gm.OnTapRevive();
            g.StepSeconds(1.2f);
            DropAll(g, gm);
        }
        g.Headless.StepUntil(() => g.Scene.name == SceneNames.GameOver, 900);
    }

    private static void DropAll(TestGame g, ArcadeGameManager gm)
    {
        foreach (var ball in gm.allBalls.ToList())
        {
            // Below the paddle and moving down, so the paddle cannot return it.
            ball.rb!.position = new Vector2(0, gm.paddle!.transform.position.Y - 1.8f);
            ball.rb.velocity = new Vector2(0, -5);
        }
        g.Headless.StepUntil(() => gm.allBalls.Count == 0 || g.Scene.name != SceneNames.ArcadeGame, 120);
        g.Step(2);
    }

    private static void Store(TestGame g, Random random)
    {
        // Paid in every round, so that the store keeps having something to sell for.
        g.Host.Service<ProgressData>().AddStars("kill test reward", 300, PlayingStarTypeEnum.REWARDS_STARS);
        g.Load(SceneNames.Cart);
        g.Step(2);
        var cart = g.Scene.FindComponent<CartManager>()!;
        cart.OnPowerUpPurchase(random.Next(2) == 0 ? OnDemandPowerUpType.onDemandSlowBall : OnDemandPowerUpType.onDemandWidePaddle);
        cart.OnItemClick(random.Next(cart.BallProductList.Count));
        // The tile picked may not lead to a purchase, so the button is pressed only when the
        // dialog is open.
        if (cart.DialogBuyNow.activeSelf) cart.OnBuyProduct();
        g.Step();
    }

    /// <summary>Random bytes over one page of the file, somewhere after the first.</summary>
    private static void Damage(string db, Random random)
    {
        // In a new folder there is nothing to damage, and the start that follows creates the
        // database.
        if (!File.Exists(db)) return;
        var bytes = File.ReadAllBytes(db);
        const int page = 4096;
        if (bytes.Length < 2 * page) return;
        // A file of 20480 bytes has 5 pages, so this picks page 1 to 4, an offset of 4096 to
        // 16384. The first page, which holds SQLite's header, stays whole.
        var at = random.Next(1, bytes.Length / page) * page;
        var noise = new byte[page];
        random.NextBytes(noise);
        // Opened in place: creating the file anew would cut it down to the noise.
        using var f = new FileStream(db, FileMode.Open, FileAccess.Write);
        f.Position = at;
        f.Write(noise);
    }
}
