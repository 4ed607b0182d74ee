/*
 * Drives the simulated advert network and the advert panel through a headless game, with real time
 * passing so that the worker thread can answer. Game builds a host with quick advert settings, a
 * click on the reward button starts a load, and StepUntil runs frames until the answer shows in
 * the scene. The tests then check the thread that listeners ran on, the stars paid, the countdown
 * and the logging of a failing handler. Scene and services must be loaded before the network or
 * its panel is looked up.
 */
using System.Diagnostics;
using Velomire.Engine;
using Velomire.Game;
using Xunit;

namespace Velomire.Tests.Rewards;

/// <summary>The simulated network's answers come from a worker thread; the screens must only ever hear them on the main thread.</summary>
[Collection(RunsAlone.Name)]
public sealed class SimulatedAdNetworkTests : IDisposable
{
    /// <summary>
    /// FILL is a placeholder, so this text is not valid JSON until Game puts a number there. The
    /// house advert rate of 1 is what lets the first test expect a house advert.
    /// </summary>
    private const string FastAds = """
        { "ads": { "fillRate": FILL, "loadDelaySeconds": 0.02, "countdownSeconds": 0.5, "houseAdRate": 1 } }
        """;

    private TestGame? _g;

    public void Dispose() => _g?.Dispose();

    /// <summary>
    /// Keeps the game in the field so that Dispose closes it after the test. The invariant culture
    /// writes a decimal point, as JSON needs, whatever the machine's language.
    /// </summary>
    private TestGame Game(double fill)
    {
        _g = new TestGame(configJson: FastAds.Replace("FILL", fill.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return _g;
    }

    /// <summary>Steps frames, with real time passing, until the condition holds or two seconds are gone.</summary>
    private static bool StepUntil(TestGame g, Func<bool> condition)
    {
        // Wall-clock time, not game time: the worker's delay runs outside the frames, so counting
        // frames alone could give up too early.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(2))
        {
            if (condition()) return true;
            // Without this pause the frames could race ahead of the worker's 0.02 second load
            // delay.
            Thread.Sleep(2);
            g.Step();
        }
        // One last look, because the final step may have met the condition just as the time ran
        // out.
        return condition();
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(1.0, false)]
    [InlineData(0.0, true)]
    [InlineData(0.0, false)]
    public void Answers_from_the_worker_thread_reach_listeners_only_on_the_main_thread(double fill, bool sdkRaisesOnMainThread)
    {
        var g = Game(fill);
        // The test thread calls Step, so its id stands for the main thread in the comparison
        // below.
        var main = Environment.CurrentManagedThreadId;
        var heard = new List<(string Event, int Thread)>();
        g.Load(SceneNames.Home);
        g.Step();
        // An SDK that ignores the main-thread setting answers straight from its worker.
        ((SimulatedAdNetwork)g.Host.Service<IAdNetwork>()).RaiseAdEventsOnMainThread = sdkRaisesOnMainThread;
        // The lock guards the list in case a listener does run on the worker, which is the very
        // failure this test must record rather than crash on.
        foreach (var name in new[] { EventManager.OnStarRewardEarned, EventManager.OnRewardAdLoadToFailed })
            EventManager.StartListening(name, () => { lock (heard) heard.Add((name, Environment.CurrentManagedThreadId)); });

        g.Click("VideoReward");
        if (fill > 0)
        {
            Assert.True(StepUntil(g, () => g.Scene.FindComponent<AdvertPanel>() is { Earned: true }));
            var panel = g.Scene.FindComponent<AdvertPanel>()!;
            Assert.True(panel.IsHouseAd);
            panel.Close();
        }
        Assert.True(StepUntil(g, () => { lock (heard) return heard.Count > 0; }));
        // Extra frames give a duplicate or late event time to arrive before the list is compared.
        g.Step(3);

        var expected = fill > 0 ? EventManager.OnStarRewardEarned : EventManager.OnRewardAdLoadToFailed;
        lock (heard)
        {
            // Comparing the whole list checks three things at once: the right event, the main
            // thread, and a single call.
            Assert.Equal(new[] { (expected, main) }, heard);
        }
        Assert.False(g.Shown("VideoReward Spinner"));
        Assert.Equal(fill > 0 ? "30" : "0", g.TextOf("TotalStars Value"));
    }

    [Fact]
    public void Skipping_the_advert_earns_nothing_and_frees_the_button()
    {
        var g = Game(1.0);
        g.Load(SceneNames.GameOver);
        g.Step();
        g.Click("VideoReward");
        Assert.True(StepUntil(g, () => g.Scene.FindComponent<AdvertPanel>() is not null));
        // The reference is taken while the panel is open, since Earned is read after the advert
        // has left the scene.
        var panel = g.Scene.FindComponent<AdvertPanel>()!;
        Assert.True(g.Shown("AdSkip"));
        Assert.False(g.Shown("AdClose"));

        g.Click("AdSkip");
        Assert.True(StepUntil(g, () => !g.Shown("VideoReward Spinner")));

        Assert.False(panel.Earned);
        Assert.Null(g.Scene.Find("Advert"));
        Assert.Empty(g.StarRows());
    }

    [Fact]
    public void The_advert_counts_down_in_real_time_then_offers_the_close_button()
    {
        var g = Game(1.0);
        g.Load(SceneNames.Home);
        g.Step();
        g.Click("VideoReward");
        Assert.True(StepUntil(g, () => g.Scene.FindComponent<AdvertPanel>() is not null));
        // With game time frozen, the countdown can only go on if it uses unscaled time.
        g.Host.Time.timeScale = 0;

        g.StepSeconds(0.25f);
        // About 0.25 of the 0.5 seconds is left and the text says 1, so part seconds are rounded
        // up. The next 0.3 seconds bring the total to 0.55, past the end.
        Assert.Equal("Reward in 1", g.TextOf("AdCountdownText"));
        g.StepSeconds(0.3f);

        Assert.True(g.Shown("AdClose"));
        Assert.False(g.Shown("AdSkip"));
        Assert.Equal("Reward earned", g.TextOf("AdCountdownText"));
    }

    [Fact]
    public void The_advert_counts_only_while_the_window_is_focused_and_shown()
    {
        var g = Game(1.0);
        g.Load(SceneNames.Home);
        g.Step();
        g.Click("VideoReward");
        Assert.True(StepUntil(g, () => g.Scene.FindComponent<AdvertPanel>() is not null));
        var panel = g.Scene.FindComponent<AdvertPanel>()!;
        // Read from the panel rather than assumed to be 0.5, as frames may already have used some
        // of it.
        var left = panel.Remaining;

        g.Headless.Next.FocusLost = true;
        // Ten times the full countdown, so any counting without focus would finish the advert.
        g.StepSeconds(5);
        Assert.Equal(left, panel.Remaining);
        Assert.False(panel.Earned);

        g.Headless.Next.FocusGained = true;
        g.StepSeconds(left + 0.2f);
        Assert.True(panel.Earned);
    }

    [Fact]
    public void A_handler_failing_on_the_worker_thread_is_logged_not_lost()
    {
        var g = Game(0.0);
        g.Load(SceneNames.Menu);
        var ads = (SimulatedAdNetwork)AdServices.Network(g.Host);
        // Makes the answer come straight from the worker, so the exception below is thrown there
        // and not inside a frame.
        ads.RaiseAdEventsOnMainThread = false;

        ads.LoadRewardedAd("unit", new AdRequest(), (_, _) => throw new InvalidOperationException("handler broke"));

        Assert.True(StepUntil(g, () => g.Count("Ads: load answer failed: handler broke") == 1));
    }
}
