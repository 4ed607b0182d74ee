/*
 * Plays power-ups through a whole match instead of singly. The first test keeps opening the
 * mystery box until all six kinds have been drawn, drives each to its end and compares paddle,
 * island and ball speed with the values taken before the first round, so anything left over from
 * one round shows up in a later one. The others check what on-demand uses write to the player's
 * data and what a forced list of power-ups starts.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.PowerUps;

/// <summary>One match in which the mystery box hands out every power-up in turn, each driven to its end.</summary>
public class SessionTests
{
    [Fact]
    public void Every_power_up_from_the_box_ends_by_its_own_rule_and_leaves_the_field_as_it_was()
    {
        using var f = new ArcadeField(seed: 7);
        var match = f.AddMatchBall();
        f.Gm.ballHitOnIsland = match;
        // Held out of play: a speed change must not send it roaming; more-balls still copies it.
        match.gameObject.SetActive(false);
        var paddle = f.Gm.paddle!.GetComponent<CapsuleCollider2D>()!;
        var island = ArcadeIsland.instance!.GetComponent<CapsuleCollider2D>()!;
        var paddleWidth = paddle.size.X;
        var islandWidth = island.size.X;
        // Above the initial speed, so that slow ball has something to lower and its end something
        // to restore.
        f.Gm.ballCurrentVelocity = f.Gm.initialBallSpeed + 1.5f;
        var speed = f.Gm.ballCurrentVelocity;

        var seen = new List<PowerUp>();
        // The box may draw the same kind again, so rounds go on until six different ones were
        // seen, with 40 as the limit.
        for (var round = 0; round < 40 && seen.Distinct().Count() < 6; round++)
        {
            var p = OpenBox(f);
            seen.Add(p);
            Assert.True(f.Gm.isPowerActive);
            switch (p)
            {
                case PowerUp.WIDE_PADDLE:
                    Assert.True(paddle.size.X > paddleWidth);
                    // A little over the 15 second countdown, so that the entry has expired when
                    // the common checks below run.
                    f.StepSeconds(15.3f);
                    break;
                case PowerUp.WIDE_ISLAND:
                    Assert.True(island.size.X > islandWidth);
                    f.StepSeconds(15.3f);
                    break;
                case PowerUp.SLOW_BALL_SPEED:
                    Assert.Equal(f.Gm.initialBallSpeed, f.Gm.ballCurrentVelocity);
                    f.StepSeconds(15.3f);
                    break;
                case PowerUp.BLOCKERS:
                    // Blockers may overlap, so aim at whichever still stands until the fifth hit.
                    for (var shot = 0; shot < 10 && f.Entry(PowerUp.BLOCKERS) is not null; shot++)
                    {
                        f.HitBlocker(f.ClearBlocker());
                        f.StepSeconds(0.35f);
                    }
                    break;
                case PowerUp.MORE_BALLS:
                    Assert.Equal(5, f.Gm.allBalls.Count);
                    foreach (var b in f.Gm.allBalls) ArcadeField.Park(b);
                    // Lose removes balls from allBalls, so the loop runs over a copy. Dropping all
                    // but the match ball makes the four losses that end this power-up.
                    foreach (var b in f.Gm.allBalls.Where(b => b != match).ToList()) f.Lose(b);
                    Assert.Equal(new[] { match }, f.Gm.allBalls);
                    break;
                case PowerUp.STAR:
                    // A collected pickup leaves starPowerUpList, so this loop needs a copy too.
                    foreach (var o in f.Gm.starPowerUpList.ToList())
                    {
                        var at = o.transform.position;
                        // Placed at rest right on the pickup, the ball touches its trigger without
                        // flying on into anything else.
                        var ball = f.Shoot(new Vector2(at.X, at.Y), Vector2.Zero);
                        f.Step(2);
                        f.Game.Scene.Destroy(ball.gameObject);
                    }
                    // A pickup still flying collects again from the next round's balls: let them land.
                    f.Game.Headless.StepUntil(() => f.Live<StarPowerUp>().Count == 0, 240);
                    break;
            }
            f.Step(2);
            // These checks follow each kind alike: a power-up that forgot to undo its change fails
            // in its own round.
            Assert.Null(f.Entry(p));
            Assert.False(f.Gm.isPowerActive);
            Assert.Contains("Dovrin: EndPowerUpInfo: " + p, f.Lines);
            // Widenings animate back over a few frames; the colliders are back at once.
            Assert.Equal(paddleWidth, paddle.size.X, 4);
            Assert.Equal(islandWidth, island.size.X, 4);
            Assert.Equal(speed, f.Gm.ballCurrentVelocity);
            Assert.False(f.Pm.timerObj!.activeSelf);
        }
        // Tells a full set from a loop that merely used up its 40 rounds.
        Assert.Equal(6, seen.Distinct().Count());
        Assert.Empty(f.Live<Blockers>());
        Assert.Empty(f.Live<StarPowerUp>());
    }

    [Fact]
    public void The_inventory_rows_record_every_on_demand_use_of_the_match()
    {
        using var f = new ArcadeField();
        var wide = f.Game.Scene.Find("WidePaddlePowerUp")!.GetComponent<UIButton>()!;
        var slow = f.Game.Scene.Find("SlowBallPowerUp")!.GetComponent<UIButton>()!;
        // Both run side by side, so one wait of 15.3 seconds ends them before the paddle is
        // widened a second time.
        wide.Click();
        slow.Click();
        f.StepSeconds(15.3f);
        wide.Click();
        f.StepSeconds(15.3f);

        using var data = f.Game.OpenData();
        var used = data.Connection.Table<OnDemandPowerUp>().ToList().Where(r => r.Source == (int)OnDemandSource.gameUsed).ToList();
        // Uses are booked as negative amounts and gathered in one row per type: two wide paddles
        // give a single row of -2, not two of -1.
        Assert.Equal(-2, used.Single(r => r.Type == (int)OnDemandPowerUpType.onDemandWidePaddle).Quantity);
        Assert.Equal(-1, used.Single(r => r.Type == (int)OnDemandPowerUpType.onDemandSlowBall).Quantity);
        // Each stock began at 3: two uses leave 1 wide paddle, one use leaves 2 slow balls. The
        // labels on the buttons must agree.
        Assert.Equal(1, data.GetPowerUpQuantity(OnDemandPowerUpType.onDemandWidePaddle));
        Assert.Equal(2, data.GetPowerUpQuantity(OnDemandPowerUpType.onDemandSlowBall));
        Assert.Equal("1", f.Gm.bigPaddleCount_txt!.text);
        Assert.Equal("2", f.Gm.slowBallCount_txt!.text);
    }

    [Fact]
    public void The_developer_aid_starts_the_named_power_ups_and_sends_pickups_flying()
    {
        // The lookup is passed in as a function, so the real environment stays untouched. The list
        // mixes case, spaces and an unknown name, which must be logged and skipped without
        // stopping the others.
        using var f = new ArcadeField(forcedPowerUps: ForcedPowerUpList.FromEnvironment(_ => "blockers, STAR, nonsense")!.Names);
        f.StepSeconds(0.5f);
        Assert.NotNull(f.Entry(PowerUp.BLOCKERS));
        Assert.NotNull(f.Entry(PowerUp.STAR));
        Assert.Contains("Unknown power-up \"nonsense\" in VELOMIRE_FORCE_POWERUPS", f.Lines);
        f.StepSeconds(1.3f);
        // Of the five pickups three were sent off and counted as stars, which leaves two waiting.
        Assert.Equal(2, f.Gm.starPowerUpList.Count);
        Assert.Equal(3, f.Gm.starCount);
    }

    /// <summary>Shows the box and sends a ball into it; the drawn power-up.</summary>
    private static PowerUp OpenBox(ArcadeField f)
    {
        // The ball starts at rest on the box and has five frames to open it. The hit draws the
        // power-up and starts it, so CURRENT_POWER_UP is read after the box has gone.
        f.Gm.ShowMystryBox();
        var box = f.Gm.mystryBox!;
        Assert.True(box.activeSelf);
        var p = box.transform.position;
        var ball = f.Shoot(new Vector2(p.X, p.Y), Vector2.Zero);
        f.Game.Headless.StepUntil(() => !box.activeSelf, 5);
        Assert.False(box.activeSelf);
        f.Game.Scene.Destroy(ball.gameObject);
        return f.Gm.CURRENT_POWER_UP;
    }
}
