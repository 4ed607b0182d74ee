/*
 * Checks the path of a rewarded advert from the tap on a button to the stars and the button's
 * view. Tests open a scene, click, and then decide through ScriptedAdNetwork whether the load
 * fails, fills, or is watched or closed. A few steps later they read the spinner, the star rows
 * and the logged event names. Several tests change the scene between the tap and the load, where
 * the screen that asked is no longer there.
 */
using Velomire.Game;
using Xunit;

namespace Velomire.Tests.Rewards;

public sealed class RewardedAdTests : IDisposable
{
    private readonly TestGame _g = new();
    private readonly ScriptedAdNetwork _ads = new();

    public RewardedAdTests() => _g.Host.AddService<IAdNetwork>(_ads);

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Steps one frame after loading, so a click comes only once the scene has begun to run.
    /// </summary>
    private void Open(string scene)
    {
        _g.Load(scene);
        _g.Step();
    }

    [Fact]
    public void Two_quick_taps_start_one_load_and_keep_the_loading_view()
    {
        Open(SceneNames.Home);

        _g.Click("VideoReward");
        _g.Click("VideoReward");

        // The second tap must not reach the network, since two loads could lead to two adverts for
        // one request.
        Assert.Single(_ads.Loads);
        Assert.Equal(Utility.StarRewardAdId(), _ads.Loads[0].Unit);
        Assert.True(_g.Shown("VideoReward Spinner"));
        Assert.False(_g.Shown("VideoReward Video"));
    }

    [Fact]
    public void A_failed_load_on_game_over_returns_the_button_and_grants_nothing()
    {
        Open(SceneNames.GameOver);
        _g.Click("VideoReward");

        _ads.NoFill();
        _g.Step(2);

        Assert.False(_g.Shown("VideoReward Spinner"));
        Assert.True(_g.Shown("VideoReward Video"));
        Assert.Equal("0", _g.TextOf("TotalStars Value"));
        Assert.Empty(_g.StarRows());
    }

    [Fact]
    public void A_watched_advert_credits_30_stars_once_and_another_can_follow_at_once()
    {
        Open(SceneNames.GameOver);
        for (var i = 0; i < 2; i++)
        {
            _g.Click("VideoReward");
            // The index picks the load of this round: the second tap creates a load of its own,
            // which can only happen if the first advert released the button.
            _ads.Fill(i).WatchToTheEnd();
            _g.Step(2);
            // The total reads 30 and then 60, so a reward paid twice would already fail in the
            // first round.
            Assert.Equal((30 * (i + 1)).ToString(), _g.TextOf("TotalStars Value"));
            Assert.False(_g.Shown("VideoReward Spinner"));
        }
        Assert.Equal(2, _ads.Loads.Count);
        Assert.All(_g.StarRows(), r => Assert.Equal((30, (int)PlayingStarTypeEnum.REWARDS_STARS), (r.stars, r.starsType)));
    }

    [Theory]
    [InlineData(false)] // closed before the reward
    [InlineData(true)]  // could not be shown full screen
    public void An_advert_that_pays_nothing_returns_the_button_to_its_default_view(bool failToShow)
    {
        Open(SceneNames.Home);
        _g.Click("VideoReward");
        var ad = _ads.Fill();
        // Filling the load shows the advert without another tap, so both cases start from an
        // advert that was asked to show.
        Assert.Equal(1, ad.ShowCount);

        if (failToShow) ad.FailToShow(); else ad.Close();
        _g.Step(2);

        Assert.False(_g.Shown("VideoReward Spinner"));
        Assert.Empty(_g.StarRows());
        // Closing early and failing to show end in the same event, and it must be sent once, not
        // once per callback.
        Assert.Equal(1, _g.Count("Dovrin: OnRewardAdLoadToFailed"));
    }

    [Fact]
    public void A_star_advert_that_loads_while_a_match_is_on_screen_is_neither_shown_nor_reported()
    {
        Open(SceneNames.Home);
        _g.Click("VideoReward");
        Open(SceneNames.Game);

        var ad = _ads.Fill();
        _g.Step(3);

        Assert.Equal(0, ad.ShowCount);
        // A late advert is dropped silently: a failure event would reach whoever is listening now,
        // not the screen that asked.
        Assert.Equal(0, _g.Count("Dovrin: OnRewardAdLoadToFailed"));
        Assert.Equal(0, _g.Count("Dovrin: OnStarRewardEarned"));
    }

    [Fact]
    public void A_spin_advert_that_loads_after_the_wheel_was_left_is_neither_shown_nor_reported()
    {
        _g.SpinPeriod(used: 1, hoursAgo: 1);
        Open(SceneNames.Prize);
        _g.Click("SpinButtonAgain");
        Assert.Equal(Utility.SpinRewardAdId(), _ads.Loads[0].Unit);
        Open(SceneNames.Home);

        var ad = _ads.Fill();
        _g.Step(3);

        Assert.Equal(0, ad.ShowCount);
        Assert.Equal(0, _g.Count("Dovrin: OnRewardAdLoadToFailed"));
        Assert.Equal(0, _g.Count("Dovrin: OnSpinRewardEarned"));
        // The count is still the one spin set up at the start, so the dropped advert neither used
        // nor granted one.
        Assert.Equal(1, _g.Prefs.GetInt(Utility.DailySpinCount, 0));
    }

    [Fact]
    public void A_star_advert_watched_after_moving_on_to_a_screen_without_listeners_credits_nothing()
    {
        Open(SceneNames.Home);
        _g.Click("VideoReward");
        Open(SceneNames.Prize);

        _ads.Fill().WatchToTheEnd();
        _g.Step(2);

        // Here the advert is watched and the event does go out, but the stars are credited by a
        // listening screen, and the prize scene has none for it.
        Assert.Equal(1, _g.Count("Dovrin: OnStarRewardEarned"));
        Assert.Empty(_g.StarRows());
    }
}
