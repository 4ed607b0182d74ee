/*
 * Follows the star power-up's five pickups from their placing on the field to the star counter. A
 * pickup leaves the waiting list and gives its star when a ball touches it, not when it lands;
 * until then it is still a live object that can be touched again. Most tests therefore go through
 * Collect, which removes its ball after the touch and can wait for the landing.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.PowerUps;

public class StarPickupTests
{
    /// <summary>Puts a slow ball on the pickup so it passes through its trigger.</summary>
    private static ArcadeBall Collect(ArcadeField f, GameObject pickup, bool land = false)
    {
        var p = pickup.transform.position;
        var ball = f.Shoot(new Vector2(p.X, p.Y), new Vector2(0, 0.5f));
        // Two frames are enough for the touch; the ball is then removed so that it cannot wander
        // on to another pickup.
        f.Step(2);
        f.Game.Scene.Destroy(ball.gameObject);
        // A pickup in flight keeps its trigger: landed, it cannot cross the next test ball and count again.
        for (var i = 0; land && i < 600 && pickup.IsAlive; i++) f.Step();
        return ball;
    }

    [Fact]
    public void Five_pickups_wait_on_the_field_named_0_to_4()
    {
        using var f = new ArcadeField();
        f.Start(PowerUp.STAR);
        f.Step();
        var bounds = f.Game.Scene.MainCamera!.ScreenBounds;
        Assert.Equal(new[] { "0", "1", "2", "3", "4" }, f.Gm.starPowerUpList.Select(o => o.name));
        foreach (var o in f.Gm.starPowerUpList)
        {
            // Pickups keep 0.6 from the sides, 0.7 from the top and 0.3 above the paddle, so each
            // can be reached and seen.
            Assert.InRange(o.transform.position.X, -(bounds.X - 0.6f), bounds.X - 0.6f);
            Assert.InRange(o.transform.position.Y, f.Gm.paddle!.transform.position.Y + 0.3f, bounds.Y - 0.7f);
        }
        Assert.True(f.Pm.timerObj!.activeSelf);
    }

    [Fact]
    public void Collecting_all_five_while_the_star_is_the_only_entry_removes_it_at_once_and_hides_the_countdown()
    {
        using var f = new ArcadeField();
        f.Start(PowerUp.STAR);
        f.Step();
        var stars = f.Gm.starCount;
        // Works on a copy, as collecting shortens the list. Landing each pickup first keeps the
        // gain at exactly five.
        foreach (var o in f.Gm.starPowerUpList.ToList()) Collect(f, o, land: true);
        Assert.Equal(stars + 5, f.Gm.starCount);
        Assert.Empty(f.Pm.activePowerUpList);
        Assert.False(f.Pm.isRunning);
        Assert.False(f.Pm.timerObj!.activeSelf);
        // This line marks the early removal; the next test checks that it is missing when another
        // entry is active.
        Assert.Contains("Dovrin: ActivePowerUpList: 0", f.Lines);
        Assert.Equal(f.Gm.totalStarCount + f.Gm.starCount, f.Gm.count);
    }

    [Fact]
    public void Collecting_all_five_with_another_entry_active_keeps_the_star_listed_until_its_time_is_up()
    {
        using var f = new ArcadeField();
        // Started first, so the star is not the only entry and collecting everything must not cut
        // it short.
        f.Start(PowerUp.WIDE_ISLAND);
        f.Start(PowerUp.STAR);
        f.Step();
        foreach (var o in f.Gm.starPowerUpList.ToList()) Collect(f, o, land: true);
        Assert.NotNull(f.Entry(PowerUp.STAR));
        Assert.True(f.Pm.timerObj!.activeSelf);
        Assert.DoesNotContain(f.Lines, l => l.StartsWith("Dovrin: ActivePowerUpList", StringComparison.Ordinal));
        f.StepSeconds(15.2f);
        Assert.Empty(f.Pm.activePowerUpList);
        Assert.False(f.Pm.timerObj.activeSelf);
    }

    [Fact]
    public void Pickups_left_when_the_time_runs_out_vanish_and_give_nothing()
    {
        using var f = new ArcadeField();
        f.Start(PowerUp.STAR);
        f.Step();
        var first = f.Gm.starPowerUpList[0];
        Collect(f, first);
        // Read after the collected pickup gave its star, so the comparison at the end covers only
        // the four left waiting.
        var stars = f.Gm.starCount;
        var waiting = f.Gm.starPowerUpList.ToList();
        Assert.Equal(4, waiting.Count);
        f.StepSeconds(15.2f);
        Assert.All(waiting, o => Assert.False(o.IsAlive));
        Assert.Empty(f.Gm.starPowerUpList);
        Assert.Equal(stars, f.Gm.starCount);
        Assert.Empty(f.Live<StarPowerUp>());
    }

    [Fact]
    public void A_collected_pickup_flies_to_the_star_counter_at_30_units_a_second_and_is_removed_there()
    {
        using var f = new ArcadeField();
        f.Start(PowerUp.STAR);
        f.Step();
        var counter = f.Gm.starPowerUpList[0].GetComponent<StarPowerUp>()!.destination;
        // A destination never set would be zero, and the distances below would be measured to the
        // wrong place.
        Assert.NotEqual(Vector3.Zero, counter);
        // The one farthest from the counter.
        var pickup = f.Gm.starPowerUpList.OrderByDescending(o => Vector3.Distance(o.transform.position, counter)).First();
        var star = pickup.GetComponent<StarPowerUp>()!;
        var p = pickup.transform.position;
        f.Shoot(new Vector2(p.X, p.Y), Vector2.Zero);
        f.Game.Headless.StepUntil(() => star.isUpdate, 5);
        Assert.True(star.isUpdate);
        // Taken once the flight has begun, so that the next frame is a full step: 30 units a
        // second at 60 frames is 0.5.
        var start = pickup.transform.position;
        var distance = Vector3.Distance(start, counter);
        Assert.True(distance > 2);
        f.Step();
        Assert.Equal(30f / 60, Vector3.Distance(start, pickup.transform.position), 3);

        // It lands after the rest of the distance at 30 per second, and goes in that frame.
        var left = (int)MathF.Ceiling((distance - 0.5f) / 0.5f);
        // With a distance of 4.2, left is 8: seven more frames bring the pickup to 4.0, still
        // alive, and the eighth lands it. The second of the last two frames is slack.
        f.Step(left - 1);
        Assert.True(pickup.IsAlive);
        f.Step(2);
        Assert.False(pickup.IsAlive);
    }

    [Fact]
    public void A_ball_that_meets_a_flying_pickup_collects_it_again()
    {
        using var f = new ArcadeField();
        f.Start(PowerUp.STAR);
        f.Step();
        var pickup = f.Gm.starPowerUpList[0];
        Collect(f, pickup);
        var stars = f.Gm.starCount;
        Assert.True(pickup.IsAlive);
        Collect(f, pickup);
        Assert.Equal(stars + 1, f.Gm.starCount);
        // Two touches of one pickup take the count from 5 to 3, although four pickups still wait
        // on the field.
        Assert.Equal(3, f.Gm.totalPowerUpStar);
    }
}
