/*
 * Checks who hears an event on the EventManager bus as screens come and go. Each test gets its own
 * TestGame with a scripted ad network, loads a scene and steps a frame so that its components can
 * register. It then triggers events by name and looks at listener counts, log lines, stars and
 * spinners. The last test uses a scene that has no bus.
 */
using Velomire.Engine;
using Velomire.Game;
using Xunit;

namespace Velomire.Tests.Rewards;

public sealed class EventBusTests : IDisposable
{
    private readonly TestGame _g = new();
    private readonly ScriptedAdNetwork _ads = new();

    /// <summary>
    /// The network is added before a test loads its first scene, so the screens find the scripted
    /// one.
    /// </summary>
    public EventBusTests() => _g.Host.AddService<IAdNetwork>(_ads);

    public void Dispose() => _g.Dispose();

    [Fact]
    public void A_screen_disabled_and_enabled_again_is_registered_once()
    {
        _g.Load(SceneNames.Home);
        _g.Step();
        var home = _g.Scene.Find("HomeScreen")!;

        home.SetActive(false);
        home.SetActive(true);
        _g.Step();

        var bus = EventManager.instance!;
        Assert.Equal(1, bus.ListenerCount(EventManager.OnStarRewardEarned));
        Assert.Equal(1, bus.ListenerCount(EventManager.OnRewardAdLoadToFailed));
        EventManager.TriggerEvent(EventManager.OnStarRewardEarned);
        // One listener credits 30 stars; a registration left over from before the screen was
        // disabled would make it 60.
        Assert.Equal(30, _g.TotalStars());
    }

    [Fact]
    public void An_event_nobody_listens_to_only_logs_its_name()
    {
        _g.Load(SceneNames.Prize);
        _g.Step();
        var before = _g.Lines.Count;

        EventManager.TriggerEvent(EventManager.OnStarRewardEarned);
        EventManager.StopListening("NeverListened", () => { });

        // Skipping the earlier lines makes this an exact match: one line for the trigger, one for
        // the removal and nothing else.
        Assert.Equal(new[] { "Dovrin: OnStarRewardEarned", "Dovrin: OnStopListening" }, _g.Lines.Skip(before));
        // Removing an unknown listener must not leave an empty entry behind under its name.
        Assert.False(EventManager.instance!.HasEntry("NeverListened"));
        Assert.Empty(_g.StarRows());
    }

    [Fact]
    public void After_leaving_home_for_the_wheel_only_the_wheels_listener_hears_a_failure()
    {
        _g.Load(SceneNames.Home);
        _g.Step();
        _g.Click("VideoReward");
        // The reference is kept because the object cannot be looked up through the scene once
        // another one is loaded. It is checked as active here, so finding it still active at the
        // end means that no callback hid it.
        var homeSpinner = _g.Scene.Find("VideoReward Spinner")!;
        Assert.True(homeSpinner.activeSelf);

        _g.SpinPeriod(used: 1, hoursAgo: 1);
        _g.Load(SceneNames.Prize);
        _g.Step();
        _g.Click("SpinButtonAgain");
        Assert.True(_g.Shown("SpinAgainSpinner"));

        EventManager.TriggerEvent(EventManager.OnRewardAdLoadToFailed);

        Assert.Equal(1, EventManager.instance!.ListenerCount(EventManager.OnRewardAdLoadToFailed));
        Assert.False(_g.Shown("SpinAgainSpinner"));
        Assert.True(_g.Shown("SpinAgainAndTextBox"));
        // The home screen is gone with its scene and was not called back.
        Assert.True(homeSpinner.activeSelf);
    }

    [Fact]
    public void A_scene_without_a_bus_drops_registrations_and_events_with_an_error_line()
    {
        _g.Host.RegisterScene("Bare", s => s.CreateObject("Listener").AddComponent<ProbeListener>());
        _g.Load("Bare");
        _g.Step();

        EventManager.TriggerEvent(EventManager.OnStarRewardEarned);

        Assert.Null(EventManager.instance);
        // At least two lines are expected: one from the registration in OnEnable and one from the
        // trigger.
        Assert.True(_g.Lines.Count(l => l.Contains("EventManager", StringComparison.Ordinal)) >= 2);
        Assert.Equal(0, ProbeListener.Heard);
    }

    /// <summary>
    /// Heard is static so that the test can read it without holding the component, and OnEnable
    /// zeroes it so that no count carries over from an earlier use.
    /// </summary>
    private sealed class ProbeListener : Component
    {
        public static int Heard;
        private readonly Action _onStar = () => Heard++;

        protected override void OnEnable()
        {
            Heard = 0;
            EventManager.StartListening(EventManager.OnStarRewardEarned, _onStar);
        }
    }
}
