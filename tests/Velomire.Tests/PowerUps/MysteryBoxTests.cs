/*
 * Covers the mystery box from its appearance to the power-up it starts. ShowMystryBox activates
 * the box, a ball that overlaps it hides it again, and the drawn power-up goes into the manager's
 * list. The tests check that path with a real ball, with an object that is not a ball, and with
 * direct calls to HandlePowerUp for the draw itself.
 */
using System.Numerics;
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.PowerUps;

public class MysteryBoxTests
{
    [Fact]
    public void A_ball_entering_the_box_hides_it_and_starts_one_random_power_up()
    {
        using var f = new ArcadeField();
        f.Gm.ShowMystryBox();
        var box = f.Gm.mystryBox!;
        Assert.True(box.activeSelf);
        var p = box.transform.position;
        // Starts 0.8 below the box and flies up into it, so the hit comes from a real entry into
        // the trigger area.
        f.Shoot(new Vector2(p.X, p.Y - 0.8f), new Vector2(0, 6));
        f.Game.Headless.StepUntil(() => !box.activeSelf, 30);
        Assert.False(box.activeSelf);
        Assert.False(f.Gm.isMystryBoxActive);
        Assert.True(f.Gm.isPowerActive);
        Assert.Single(f.Pm.activePowerUpList);
        Assert.Contains(HapticKind.Preset, f.Game.Haptics.Records.Select(r => r.Kind));

        // No new box while that power-up runs.
        f.Gm.ShowMystryBox();
        Assert.False(box.activeSelf);
    }

    [Fact]
    public void Something_else_entering_the_box_is_ignored()
    {
        using var f = new ArcadeField();
        f.Gm.ShowMystryBox();
        var box = f.Gm.mystryBox!;
        var other = f.Game.Scene.CreateObject("Stray");
        var rb = other.AddComponent<Rigidbody2D>();
        other.AddComponent<CircleCollider2D>().radius = 0.2f;
        // The stray body has a collider and sits right on the box, but carries no ArcadeBall.
        // Overlap alone must not open the box.
        rb.position = new Vector2(box.transform.position.X, box.transform.position.Y);
        f.Step(3);
        Assert.True(box.activeSelf);
        Assert.Empty(f.Pm.activePowerUpList);
    }

    [Fact]
    public void Every_power_up_comes_out_of_the_box()
    {
        using var f = new ArcadeField();
        Assert.Equal(Enum.GetValues<PowerUp>(), f.Gm.powerUpList);
        var seen = new HashSet<PowerUp>();
        // Draws repeat, so six calls would rarely show all six kinds. Sixty is the upper bound,
        // and the loop stops once each has been seen.
        for (var i = 0; i < 60 && seen.Count < 6; i++)
        {
            f.Gm.HandlePowerUp();
            seen.Add(f.Gm.CURRENT_POWER_UP);
        }
        Assert.Equal(6, seen.Count);
    }
}
