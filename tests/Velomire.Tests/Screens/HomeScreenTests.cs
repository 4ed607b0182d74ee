/*
 * Checks the home screen's best score, star balance, spin countdown and rewarded advert. Each test
 * first stores its state in the preferences, database or services, then calls Open, which loads
 * the scene and runs one frame, and reads the texts shown. Later changes come from stepping
 * frames, moving the clock or sending the app to the background and back.
 */
using Velomire.Game;
using Xunit;

namespace Velomire.Tests.Screens;

public sealed class HomeScreenTests : IDisposable
{
    private readonly TestGame _g = new();

    public void Dispose() => _g.Dispose();

    private void Open()
    {
        _g.Load(SceneNames.Home);
        _g.Step();
    }

    [Fact]
    public void A_fresh_installation_shows_best_zero_balance_zero_and_no_countdown()
    {
        Open();

        Assert.Equal("0", _g.TextOf("BestScore Value"));
        Assert.Equal("0", _g.TextOf("TotalStars Value"));
        Assert.False(_g.Shown("SpinTimer"));
        Assert.True(_g.Shown("VideoReward Video"));
    }

    [Fact]
    public void Two_hours_after_the_fifth_spin_the_countdown_starts_near_ten_hours_and_falls_with_play()
    {
        // The period began three hours ago but the wait only two. The countdown follows the wait:
        // 12 hours less 2 leaves 10, where the period would have given 9.
        _g.SpinPeriod(used: 5, hoursAgo: 3);
        _g.WaitAfterFifthSpin(hoursAgo: 2);
        _g.Prefs.SetInt(Utility.BestScoreKey, 42);
        Open();

        Assert.Equal("42", _g.TextOf("BestScore Value"));
        Assert.True(_g.Shown("SpinTimer"));
        // The opening frame has already taken a little off the ten hours, so the text starts one
        // second below; three more seconds give 09:59:56.
        Assert.Equal("09:59:59", _g.TextOf("SpinTimerText"));

        _g.StepSeconds(3f);
        Assert.Equal("09:59:56", _g.TextOf("SpinTimerText"));
    }

    [Fact]
    public void Returning_to_the_foreground_after_the_period_resets_the_spins_and_hides_an_ended_wait()
    {
        // At 11.9 hours the 12-hour period is still running, so the first return must change
        // nothing. Adding 0.2 makes 12.1, and the second return resets the spins.
        _g.SpinPeriod(used: 5, hoursAgo: 11.9);
        _g.WaitAfterFifthSpin(hoursAgo: 11.9);
        Open();
        Assert.True(_g.Shown("SpinTimer"));

        _g.BackgroundAndReturn();
        Assert.Equal(5, _g.Prefs.GetInt(Utility.DailySpinCount));
        Assert.True(_g.Shown("SpinTimer"));

        _g.Clock.Advance(TimeSpan.FromHours(0.2));
        _g.BackgroundAndReturn();

        Assert.Equal(0, _g.Prefs.GetInt(Utility.DailySpinCount));
        Assert.Equal("", _g.Prefs.GetString(Utility.SpinStarDate));
        Assert.False(_g.Shown("SpinTimer"));
        Assert.Equal(2, _g.Count("App State changed to : Foreground"));
        Assert.Equal(2, _g.Count("App State changed to : Background"));
    }

    [Fact]
    public void A_watched_advert_raises_the_balance_by_exactly_30_with_one_reward_row()
    {
        var ads = new ScriptedAdNetwork();
        // Registered before Open so that the screen finds the scripted network instead of the
        // usual one.
        _g.Host.AddService<IAdNetwork>(ads);
        // Closed before the screen opens; the 12 stars give a start that tells adding 30 (42) from
        // overwriting with 30.
        using (var data = _g.Data()) data.addPlayingStar(12, PlayingStarTypeEnum.PLAYING_STARS);
        Open();
        Assert.Equal("12", _g.TextOf("TotalStars Value"));

        _g.Click("VideoReward");
        ads.Fill().WatchToTheEnd();
        _g.Step(2);

        Assert.Equal("42", _g.TextOf("TotalStars Value"));
        Assert.Single(_g.StarRows(), r => r.starsType == (int)PlayingStarTypeEnum.REWARDS_STARS && r.stars == 30);
        Assert.True(_g.Shown("VideoReward Video"));
    }
}
