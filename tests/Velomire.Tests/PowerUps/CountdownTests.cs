/*
 * Checks how PowerUpManager keeps time. Two clocks matter here: each entry in activePowerUpList
 * has its own counter, while Pm.counter is one countdown shared by the timed power-ups and shown
 * in timerText. Each test builds a fresh ArcadeField, starts power-ups through Start, moves the
 * manual clock with Step or StepSeconds, then reads the counters, the label or the log. Time
 * passes only through those calls, so the order of starts and steps decides the numbers expected.
 */
using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.PowerUps;

public class CountdownTests
{
    [Fact]
    public void The_first_power_up_shows_15s_on_the_next_frame_and_counts_down()
    {
        using var f = new ArcadeField();
        Assert.False(f.Pm.timerObj!.activeSelf);
        f.Start(PowerUp.WIDE_ISLAND);
        f.Step();
        Assert.True(f.Pm.timerObj.activeSelf);
        Assert.Equal("15s", f.Pm.timerText!.text);
        f.StepSeconds(3);
        Assert.Equal("12s", f.Pm.timerText.text);
        // Within one shown second the label is not rebuilt frame after frame.
        f.Game.Headless.StepUntil(() => f.Pm.timerText.text == "11s", 120);
        // Assert.Same compares references, so a newly built string with equal text would fail. The
        // label is caught just as it turns to 11s, which leaves the five frames well inside that
        // shown second.
        var shown = f.Pm.timerText.text;
        f.Step(5);
        Assert.Same(shown, f.Pm.timerText.text);
    }

    /// <summary>
    /// The start sets the shared countdown and does not add to it: about 10 s are left, and the new
    /// value is 15, not 25.
    /// </summary>
    [Fact]
    public void A_second_timed_power_up_five_seconds_later_sets_the_shared_countdown_back_to_15()
    {
        using var f = new ArcadeField();
        f.Start(PowerUp.WIDE_ISLAND);
        f.StepSeconds(5);
        Assert.InRange(f.Pm.counter, 9.9f, 10.1f);
        f.Start(PowerUp.WIDE_PADDLE);
        Assert.Equal(15, f.Pm.counter);
        f.Step();
        Assert.Equal("15s", f.Pm.timerText!.text);

        // The first ends on its own time while the countdown goes on for the second.
        f.StepSeconds(10.2f);
        // The island has now run 5 + 10.2 = 15.2 s and is over. The paddle has run 10.2 s, so
        // about 4.8 s remain and the display must stay.
        Assert.Null(f.Entry(PowerUp.WIDE_ISLAND));
        Assert.NotNull(f.Entry(PowerUp.WIDE_PADDLE));
        Assert.True(f.Pm.timerObj!.activeSelf);
        // This brings the paddle to 15.2 s as well. With no entry left, the manager stops running
        // and hides its display.
        f.StepSeconds(5);
        Assert.Empty(f.Pm.activePowerUpList);
        Assert.False(f.Pm.isRunning);
        Assert.False(f.Pm.timerObj.activeSelf);
    }

    [Fact]
    public void A_countdown_that_lands_exactly_on_zero_still_hides_its_display()
    {
        using var f = new ArcadeField();
        // A sixteenth of a second is exact in binary: 240 frames bring 15 s to exactly 0.
        f.Game.Headless.FrameTime = 1f / 16;
        f.Start(PowerUp.WIDE_ISLAND);
        // 240 × 1/16 = 15, with no rounding error, so the exact comparison with 0 holds. The label
        // still reads 0s on this frame; the next frame removes the entry and hides the display.
        f.Step(240);
        Assert.Equal(0f, f.Pm.counter);
        Assert.Equal("0s", f.Pm.timerText!.text);
        f.Step();
        Assert.Empty(f.Pm.activePowerUpList);
        Assert.False(f.Pm.timerObj!.activeSelf);
    }

    [Fact]
    public void Starting_and_expiring_writes_the_diagnostic_lines()
    {
        using var f = new ArcadeField();
        f.Lines.Clear();
        f.Start(PowerUp.WIDE_PADDLE);
        f.Start(PowerUp.BLOCKERS);
        f.Start(PowerUp.WIDE_PADDLE);
        // The PosY lines are taken out here and counted separately below, so the ordered list does
        // not depend on the heights they report.
        var start = f.Lines.Where(l => l.StartsWith("Dovrin", StringComparison.Ordinal) && !l.StartsWith("Dovrin: PosY: ", StringComparison.Ordinal)).ToList();
        // Each start logs what it did to the list and then the counter of every entry. BLOCKERS
        // has no time of its own and shows 0; the repeated paddle goes from 15 to 30 and logs no
        // further "Add NewPowerUp" line.
        Assert.Equal(new[]
        {
            "Dovrin: Empty PowerUp AddNew:WIDE_PADDLE ArrayList: 1",
            "Dovrin: WIDE_PADDLE Counter: 15",
            "Dovrin Add NewPowerUp WIDE_PADDLE",
            "Dovrin: PowerUp AddNew:BLOCKERS ArrayList: 2",
            "Dovrin: WIDE_PADDLE Counter: 15",
            "Dovrin: BLOCKERS Counter: 0",
            "Dovrin Add NewPowerUp BLOCKERS",
            "Dovrin: PowerUp Exist:WIDE_PADDLE",
            "Dovrin: WIDE_PADDLE Counter: 30",
            "Dovrin: BLOCKERS Counter: 0",
        }, start);
        Assert.Equal(5, f.Lines.Count(l => l.StartsWith("Dovrin: PosY: ", StringComparison.Ordinal)));

        f.Lines.Clear();
        // The paddle holds 30 s after its repeat, so 30.2 s takes it just past its end. BLOCKERS
        // does not end by time and must still be listed.
        f.StepSeconds(30.2f);
        Assert.Contains("Dovrin: EndPowerUpInfo: WIDE_PADDLE", f.Lines);
        // The shared countdown reached zero with the paddle's own time: the last frame ends it.
        Assert.DoesNotContain(f.Lines, l => l.StartsWith("Dovrin: Counter: ", StringComparison.Ordinal));
        Assert.Single(f.Pm.activePowerUpList, e => e.powerUpType == PowerUp.BLOCKERS);
    }

    [Fact]
    public void An_entry_whose_time_runs_out_first_is_logged_with_the_shared_countdown()
    {
        using var f = new ArcadeField();
        f.Start(PowerUp.WIDE_ISLAND);
        f.StepSeconds(5);
        f.Start(PowerUp.WIDE_PADDLE);
        f.Lines.Clear();
        f.StepSeconds(10.2f);
        // The island had about 10 s left when the paddle reset the shared countdown to 15, so it
        // ends with about 15 - 10 = 5 on that countdown. Assert.Single also requires that this was
        // logged once.
        var counter = Assert.Single(f.Lines, l => l.StartsWith("Dovrin: Counter: ", StringComparison.Ordinal));
        // Cuts off the prefix and parses what remains with the invariant culture, so a machine
        // that uses a decimal comma reads the same number.
        var shared = float.Parse(counter["Dovrin: Counter: ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shared, 4.6f, 5.1f);
        Assert.Contains("Dovrin: EndPowerUpInfo: WIDE_ISLAND", f.Lines);
    }

    /// <summary>
    /// The extra 15 s also goes to entries that do not end by time: BLOCKERS goes from 0 to 15,
    /// WIDE_PADDLE from 15 to 30. No frame runs between the two starts, so the sums can be compared
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData(PowerUp.WIDE_PADDLE)]
    [InlineData(PowerUp.BLOCKERS)]
    [InlineData(PowerUp.MORE_BALLS)]
    [InlineData(PowerUp.STAR)]
    public void A_repeat_of_an_active_power_up_adds_15s_but_no_second_effect(PowerUp p)
    {
        using var f = new ArcadeField();
        f.Start(p);
        var effect = Effect(f, p);
        var before = f.Entry(p)!.counter;
        f.Start(p);
        Assert.Single(f.Pm.activePowerUpList);
        Assert.Equal(before + 15, f.Entry(p)!.counter);
        Assert.Equal(effect, Effect(f, p));
        Assert.Contains("Dovrin: PowerUp Exist:" + p, f.Lines);
    }

    /// <summary>
    /// Reduces each power-up's visible effect to one number, so the theory can compare it before
    /// and after the repeat. The last arm serves STAR; any other value passed in would be counted
    /// as stars too.
    /// </summary>
    private static float Effect(ArcadeField f, PowerUp p) => p switch
    {
        PowerUp.WIDE_PADDLE => f.Gm.paddle!.GetComponent<CapsuleCollider2D>()!.size.X,
        PowerUp.BLOCKERS => f.Live<Blockers>().Count,
        PowerUp.MORE_BALLS => f.Gm.allBalls.Count,
        _ => f.Live<StarPowerUp>().Count,
    };

    [Fact]
    public void Removing_all_power_ups_empties_the_list_and_undoes_nothing()
    {
        using var f = new ArcadeField();
        var normal = f.Gm.paddle!.GetComponent<CapsuleCollider2D>()!.size.X;
        // Raises the speed above its initial value, so that the slow-ball start has something to
        // lower and a restored speed would show up.
        f.Gm.ballCurrentVelocity += 2;
        f.Start(PowerUp.WIDE_PADDLE);
        f.Start(PowerUp.SLOW_BALL_SPEED);
        f.Start(PowerUp.BLOCKERS);
        var wide = f.Gm.paddle.GetComponent<CapsuleCollider2D>()!.size.X;
        Assert.True(wide > normal);
        f.Step();
        f.Lines.Clear();

        f.Gm.removeAllPowerUps();

        Assert.Empty(f.Pm.activePowerUpList);
        Assert.False(f.Pm.isRunning);
        Assert.False(f.Gm.isPowerActive);
        Assert.Equal(0, f.Pm.counter);
        // Waits longer than the 15 s a power-up lasts, to prove that no late expiry narrows the
        // paddle, restores the speed or logs an end.
        f.StepSeconds(16);
        Assert.Equal(wide, f.Gm.paddle.GetComponent<CapsuleCollider2D>()!.size.X);
        Assert.Equal(f.Gm.initialBallSpeed, f.Gm.ballCurrentVelocity);
        Assert.DoesNotContain(f.Lines, l => l.StartsWith("Dovrin: EndPowerUpInfo", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pause_stops_the_countdown_and_the_first_touch_resumes_it()
    {
        using var f = new ArcadeField();
        f.Start(PowerUp.WIDE_ISLAND);
        f.StepSeconds(2);
        f.Game.Headless.Next.FocusLost = true;
        f.Step();
        Assert.False(f.Pm.isRunning);
        // Read after the frame that handles the lost focus, so this is the value the pause must
        // hold.
        var held = f.Pm.counter;
        f.Game.Headless.Next.FocusGained = true;
        // Regaining focus does not resume the countdown: five seconds pass and the counter keeps
        // exactly the held value. The touch below is what restarts it.
        f.StepSeconds(5);
        Assert.Equal(held, f.Pm.counter);
        Assert.NotNull(f.Entry(PowerUp.WIDE_ISLAND));

        f.Game.Headless.Touch(TouchPhase.Began, 270, 100);
        f.Step();
        Assert.True(f.Pm.isRunning);
        f.StepSeconds(2);
        Assert.InRange(f.Pm.counter, held - 2.2f, held - 1.8f);
    }
}
