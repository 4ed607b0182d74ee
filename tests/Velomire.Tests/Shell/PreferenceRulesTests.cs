using Velomire.Game;

namespace Velomire.Tests.Shell;

public sealed class PreferenceRulesTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private readonly GameManager _gm;

    public PreferenceRulesTests() => _gm = _f.Scene();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_fresh_installation_has_the_defaults()
    {
        Assert.True(_gm.IsSoundOn());
        Assert.True(_gm.IsHapticOn());
        Assert.True(_gm.IsClassicMode());
        Assert.Equal(0, _gm.getScoreValue());
        Assert.Equal(0, _gm.getBestScoreValue());
        Assert.Equal(0, _gm.GetSpinCount());
        Assert.Null(_gm.GetFreeSpinDate());
        Assert.Null(_gm.GetMagicBoxTimerStartDate());
        Assert.Equal(-1, _gm.GetFreeSpinTimerTotalSeconds());
        Assert.Equal(-1, _gm.GetMagicBoxTimerTotalSeconds());
        Assert.True(_gm.IsSpinReset());
        Assert.False(_gm.isMagicBoxTimerRun());
        Assert.False(_gm.isRatingDialogShow());
        Assert.Equal("", _gm.getRatingDate());
        Assert.Equal(0, _gm.getIsRatingOpened());
        Assert.Equal(43200, _gm.resetFreeSpinTimeDuration);
        Assert.True(_f.Logged("Dovrin TimerDate : "));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_one_means_on(int stored, bool on)
    {
        _gm.SetSoundValue(stored);
        _gm.SetHapticValue(stored);
        _gm.SetGameMode(stored);

        Assert.Equal(on, _gm.IsSoundOn());
        Assert.Equal(on, _gm.IsHapticOn());
        Assert.Equal(stored == 0, _gm.IsClassicMode());
    }

    [Theory]
    [InlineData(new[] { 5 }, 5, true)]
    [InlineData(new[] { 5, 3 }, 5, false)]
    [InlineData(new[] { 5, 5 }, 5, true)]
    [InlineData(new[] { 5, 8 }, 8, true)]
    [InlineData(new[] { 0 }, 0, true)]
    [InlineData(new[] { 4, 0 }, 4, false)]
    public void The_best_score_follows_each_stored_match(int[] matches, int best, bool isNew)
    {
        foreach (var score in matches) _gm.SetScoreValue(score);

        Assert.Equal(matches[^1], _gm.getScoreValue());
        Assert.Equal(best, _gm.getBestScoreValue());
        Assert.Equal(isNew, _gm.IsNewScore());
    }

    [Fact]
    public void The_best_is_written_whenever_the_last_score_is_not_below_it()
    {
        _gm.SetScoreValue(5);
        _gm.SetBestScore(9);
        Assert.Equal(9, _gm.getBestScoreValue());

        _gm.SetScoreValue(3);
        _gm.SetBestScore(11);
        Assert.Equal(9, _gm.getBestScoreValue());
    }

    [Fact]
    public void Preferences_written_in_one_run_are_read_in_the_next()
    {
        _gm.SetScoreValue(12);
        _gm.SetHapticValue(0);
        _gm.SetGameMode(1);
        _gm.SetSpinCount(3);
        _gm.setFreeSpinDate(_gm.NowText());

        _f.Restart();
        var next = _f.Scene();

        Assert.Equal(12, next.getBestScoreValue());
        Assert.False(next.IsHapticOn());
        Assert.False(next.IsClassicMode());
        Assert.Equal(3, next.GetSpinCount());
        Assert.Equal(ShellFixture.Start, next.GetFreeSpinDate());
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    [InlineData(35, true)]
    public void The_review_prompt_needs_a_last_score_of_twenty(int score, bool show)
    {
        _gm.SetScoreValue(score);
        Assert.Equal(show, _gm.isRatingDialogShow());
    }

    [Fact]
    public void Opening_the_review_prompt_stamps_the_date_and_closes_it_for_good()
    {
        _gm.SetScoreValue(25);
        _f.Clock.AdvanceSeconds(61.75);

        _gm.SetRatingOpened(1);

        Assert.Equal(1, _gm.getIsRatingOpened());
        Assert.Equal("2025-03-14 09:31:01", _gm.getRatingDate());
        _gm.SetScoreValue(40);
        Assert.False(_gm.isRatingDialogShow());
    }

    // Seconds after the stored date, the answer of the period check, and whether the date is kept.
    public static TheoryData<double, bool> PeriodMoments => new()
    {
        { 0, true },                 // stored at "now": r equals the period, counted as over
        { 1, false },
        { 7200, false },
        { 43200, false },            // exactly 12 hours: r is 0, still running
        { 43200.001, true },         // a moment later: over
        { 90000, true },
        { -3600, true },             // clock set back before the stored start
    };

    [Theory]
    [MemberData(nameof(PeriodMoments))]
    public void The_spin_period_runs_for_twelve_hours_after_its_first_spin(double secondsLater, bool reset)
    {
        _gm.setFreeSpinDate(_gm.NowText());
        _f.Clock.AdvanceSeconds(secondsLater);

        Assert.Equal(reset, _gm.IsSpinReset());
        Assert.Equal(reset, _gm.GetFreeSpinDate() is null);
        Assert.Equal(reset ? "" : "2025-03-14 09:30:00", _f.Prefs.GetString(Utility.SpinStarDate));
        if (reset) Assert.True(_f.Logged("Dovrin: FreeSpinDate: "));
    }

    [Theory]
    [MemberData(nameof(PeriodMoments))]
    public void The_wait_after_the_fifth_spin_runs_for_twelve_hours(double secondsLater, bool over)
    {
        _gm.SetMagicBoxTimerStartDate(_gm.NowText());
        _f.Clock.AdvanceSeconds(secondsLater);

        Assert.Equal(!over, _gm.isMagicBoxTimerRun());
        Assert.Equal(over, _gm.GetMagicBoxTimerStartDate() is null);
        Assert.True(_f.Logged("Dovrin TimerDate : 2025-03-14 09:30:00"));
        Assert.True(_f.Logged("Dovrin: MagicBoxTimer: 2025-03-14 09:30:00"));
    }

    [Fact]
    public void Seconds_left_count_from_the_stored_whole_second_and_are_logged()
    {
        _f.Clock.Now = ShellFixture.Start.AddMilliseconds(800);
        _gm.setFreeSpinDate(_gm.NowText());
        _f.Clock.Now = ShellFixture.Start.AddHours(2).AddMilliseconds(500);

        var r = _gm.GetFreeSpinTimerTotalSeconds();

        Assert.Equal(43200 - 7200.5, r, 6);
        Assert.True(_f.Logged("Dovrin: Spin Difference: 35999.5"));
        Assert.True(_f.Logged("Dovrin: FreeSpinDate: 2025-03-14 09:30:00"));
        Assert.False(_gm.IsSpinReset());
        Assert.True(_f.Logged("Dovrin FreeSpin Seconds: 35999.5"));
    }

    [Fact]
    public void A_shorter_period_set_with_the_scene_is_obeyed()
    {
        _gm.resetFreeSpinTimeDuration = 60;
        _gm.setFreeSpinDate(_gm.NowText());
        _f.Clock.AdvanceSeconds(59);
        Assert.False(_gm.IsSpinReset());
        _f.Clock.AdvanceSeconds(2);
        Assert.True(_gm.IsSpinReset());
    }

    [Theory]
    [InlineData("14/03/2025 09:30:00")]
    [InlineData("2025-13-40 99:00:00")]
    [InlineData("yesterday")]
    [InlineData("2025-03-14T09:30:00")]
    public void An_unparsable_stored_date_counts_as_no_date_and_is_cleared(string text)
    {
        _f.Prefs.SetString(Utility.SpinStarDate, text);
        _f.Prefs.SetString(Utility.MagicBoxTimerStarDate, text);

        Assert.True(_gm.IsSpinReset());
        Assert.False(_gm.isMagicBoxTimerRun());
        Assert.Equal(-1, _gm.GetFreeSpinTimerTotalSeconds());
        Assert.Equal("", _f.Prefs.GetString(Utility.SpinStarDate, "x"));
        Assert.Equal("", _f.Prefs.GetString(Utility.MagicBoxTimerStarDate, "x"));
        Assert.Equal(2, _f.LogCount(l => l.Contains(text) && l.Contains("not a date")));
    }
}
