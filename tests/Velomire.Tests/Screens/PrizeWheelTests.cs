/*
 * Plays the prize wheel from button to stored prize, with a scripted advert network in place of
 * the usual one. Open loads the scene, Rig fixes the winning slice, and SpinToTheEnd steps past
 * the turn, after which the tests read the preferences, database rows, markers and buttons. The
 * first spin costs no advert, later ones need a watched advert, and the fifth starts a twelve-hour
 * wait. Stored periods and waits must be written before Open, because the screen reads them as it
 * starts.
 */
using Velomire.Game;
using Xunit;

namespace Velomire.Tests.Screens;

public sealed class PrizeWheelTests : IDisposable
{
    private readonly TestGame _g = new();
    private readonly ScriptedAdNetwork _ads = new();

    /// <summary>
    /// Runs before each test loads the scene, so the wheel's screen meets the scripted network from
    /// the start.
    /// </summary>
    public PrizeWheelTests() => _g.Host.AddService<IAdNetwork>(_ads);

    public void Dispose() => _g.Dispose();

    private WheelManagerScript Open()
    {
        _g.Load(SceneNames.Prize);
        _g.Step();
        return _g.Scene.FindComponent<WheelManagerScript>()!;
    }

    /// <summary>Only the given slice can win.</summary>
    private static void Rig(WheelManagerScript wheel, int slice)
    {
        // The winner is drawn by chance, so giving the other slices 0 makes the result certain. It
        // must be done before the spin begins.
        for (var i = 0; i < wheel.prizes.Count; i++) wheel.prizes[i].chance = i == slice ? 1 : 0;
    }

    private void SpinToTheEnd(WheelManagerScript wheel)
    {
        Assert.True(wheel.IsWheelSpinning());
        // The extra 0.2 seconds carries the frames past the stop, when the prize is written.
        _g.StepSeconds(wheel.spinSeconds + 0.2f);
        Assert.False(wheel.IsWheelSpinning());
    }

    /// <summary>
    /// Counts the markers whose picture is the "completed" sprite, so it reports what the player
    /// sees rather than the stored count.
    /// </summary>
    private int UsedMarkers()
    {
        var used = PrizeScript.instance!.spinCompleted;
        return new[] { "count1", "count2", "count3", "count4", "count5" }
            .Count(n => _g.Scene.Find(n)!.GetComponent<Velomire.Engine.UIImage>()!.sprite == used);
    }

    [Fact]
    public void The_first_spin_is_free_stores_the_period_start_and_leaves_spin_again()
    {
        var wheel = Open();
        Assert.True(_g.Shown("SpinButton"));
        Assert.False(_g.Shown("SpinButtonAgain"));
        Rig(wheel, 0);

        _g.Click("SpinButton");
        SpinToTheEnd(wheel);

        Assert.Empty(_ads.Loads);
        Assert.Equal(DateConverter.ToText(_g.Clock.Now), _g.Prefs.GetString(Utility.SpinStarDate));
        Assert.Equal(1, _g.Prefs.GetInt(Utility.DailySpinCount));
        Assert.Equal(1, UsedMarkers());
        Assert.False(_g.Shown("SpinButton"));
        Assert.True(_g.Shown("SpinButtonAgain"));
        Assert.Equal("10", _g.TextOf("Stars Value"));
    }

    /// <summary>
    /// Slices 2 and 4 are left out because they pay power-ups, covered by the next theory.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 80)]
    [InlineData(3, 60)]
    [InlineData(5, 40)]
    [InlineData(6, 100)]
    [InlineData(7, 20)]
    public void A_star_slice_writes_one_spin_row_and_shows_the_new_balance(int slice, int stars)
    {
        var wheel = Open();
        Rig(wheel, slice);

        wheel.OnSpinButtonClick();
        SpinToTheEnd(wheel);

        // Single also fails on a second row, so a prize paid twice is caught here.
        var row = Assert.Single(_g.StarRows());
        Assert.Equal((stars, (int)PlayingStarTypeEnum.SPIN_STARS), (row.stars, row.starsType));
        Assert.Equal(stars.ToString(), _g.TextOf("Stars Value"));
        // The wheel really stopped with the winning slice under the pointer.
        var offset = ((slice * wheel.SliceDegrees + wheel.Angle) % 360 + 540) % 360 - 180;
        Assert.InRange(offset, -wheel.SliceDegrees / 2, wheel.SliceDegrees / 2);
    }

    [Theory]
    [InlineData(4, OnDemandPowerUpType.onDemandSlowBall, 2)]
    [InlineData(2, OnDemandPowerUpType.onDemandWidePaddle, 3)]
    public void A_power_up_slice_adds_one_spinner_row_and_leaves_the_star_text(int slice, OnDemandPowerUpType type, int count)
    {
        var wheel = Open();
        // Counted first, so the check does not depend on the table being empty at the start.
        var before = _g.PowerUpRows().Count;
        // A marker value: if the power-up prize rewrote the star text, the 7 would be gone at the
        // end.
        PrizeScript.instance!.setStarText(7);
        Rig(wheel, slice);

        wheel.OnSpinButtonClick();
        SpinToTheEnd(wheel);

        var rows = _g.PowerUpRows();
        Assert.Equal(before + 1, rows.Count);
        var row = rows[^1];
        Assert.Equal(((int)OnDemandSource.spinner, (int)type, count, 0), (row.Source, row.Type, row.Quantity, row.UserdStars));
        Assert.Equal("7", _g.TextOf("Stars Value"));
        // A power-up uses up a spin just as stars do.
        Assert.Equal(1, _g.Prefs.GetInt(Utility.DailySpinCount));
    }

    [Fact]
    public void The_fifth_spin_fills_the_markers_stores_the_wait_and_starts_the_countdown()
    {
        // With four spins used inside the period, the next one is the fifth, and it has to be paid
        // for with an advert.
        _g.SpinPeriod(used: 4, hoursAgo: 1);
        var wheel = Open();
        Assert.Equal(4, UsedMarkers());
        Rig(wheel, 7);

        _g.Click("SpinButtonAgain");
        _ads.Fill().WatchToTheEnd();
        // The advert's result takes frames to reach the wheel; SpinToTheEnd expects it to be
        // turning already.
        _g.Step(2);
        SpinToTheEnd(wheel);

        Assert.Equal(5, UsedMarkers());
        Assert.Equal(5, _g.Prefs.GetInt(Utility.DailySpinCount));
        Assert.Equal(DateConverter.ToText(_g.Clock.Now), _g.Prefs.GetString(Utility.MagicBoxTimerStarDate));
        Assert.False(_g.Shown("SpinButton"));
        Assert.False(_g.Shown("SpinButtonAgain"));
        Assert.True(_g.Shown("SpinTimerButton"));

        _g.StepSeconds(0.3f);
        var text = _g.TextOf("SpinTimerText");
        // Accepts 11:59:50 to 11:59:59, and the range below allows one second under 12 * 3600 =
        // 43200.
        Assert.StartsWith("11:59:5", text);
        Assert.InRange(PrizeScript.instance!.remainingSecond, 43199, 43200);

        // Taps with five spins used do nothing.
        wheel.OnSpinButtonClick();
        Assert.False(wheel.IsWheelSpinning());
        // The one load is the advert watched for the fifth spin, so the tap asked for no other.
        Assert.Single(_ads.Loads);
    }

    [Fact]
    public void Opening_during_the_wait_after_the_period_shows_no_used_markers_and_only_the_countdown()
    {
        // The 13-hour-old period is over and resets the count to 0, while the wait has 10 of its
        // 12 hours left. The wait wins: even with no spins used, both spin buttons stay hidden.
        _g.SpinPeriod(used: 5, hoursAgo: 13);
        _g.WaitAfterFifthSpin(hoursAgo: 2);
        Open();
        _g.StepSeconds(0.3f);

        Assert.Equal(0, _g.Prefs.GetInt(Utility.DailySpinCount));
        Assert.Equal(0, UsedMarkers());
        Assert.False(_g.Shown("SpinButton"));
        Assert.False(_g.Shown("SpinButtonAgain"));
        Assert.True(_g.Shown("SpinTimerButton"));
        Assert.StartsWith("09:59:5", _g.TextOf("SpinTimerText"));
    }

    [Fact]
    public void Spin_again_loads_one_advert_per_wait_and_spins_only_when_it_pays()
    {
        _g.SpinPeriod(used: 2, hoursAgo: 1);
        var wheel = Open();

        _g.Click("SpinButtonAgain");
        // The second click comes while the first request is unanswered and must not start another
        // load.
        _g.Click("SpinButtonAgain");
        Assert.Single(_ads.Loads);
        Assert.True(_g.Shown("SpinAgainSpinner"));
        Assert.False(_g.Shown("SpinAgainAndTextBox"));

        // With no advert there is no spin, and the count stays at 2.
        _ads.NoFill();
        _g.Step(2);
        Assert.False(_g.Shown("SpinAgainSpinner"));
        Assert.False(wheel.IsWheelSpinning());
        Assert.Equal(2, _g.Prefs.GetInt(Utility.DailySpinCount));

        // The button works again after the refusal; this request is paid, so the wheel turns and
        // the count goes from 2 to 3.
        _g.Click("SpinButtonAgain");
        _ads.Fill(1).WatchToTheEnd();
        _g.Step(2);
        Assert.True(wheel.IsWheelSpinning());
        Assert.True(_g.Shown("SpinAgainAndTextBox"));
        // Buttons are off while the wheel turns.
        Assert.False(_g.Scene.Find("SpinButtonAgain")!.GetComponent<Velomire.Engine.UIButton>()!.interactable);
        SpinToTheEnd(wheel);
        Assert.Equal(3, _g.Prefs.GetInt(Utility.DailySpinCount));
    }

    [Fact]
    public void Back_loads_home_at_once()
    {
        Open();
        _g.Click("BackButton");
        // A single frame is enough, so no transition may delay the change.
        _g.Step();
        Assert.Equal(SceneNames.Home, _g.Scene.name);
    }
}
