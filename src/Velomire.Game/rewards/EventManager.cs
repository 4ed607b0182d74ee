using Velomire.Engine;

namespace Velomire.Game.Rewards;

/// <summary>
/// The named-event bus of the open scene: parameterless notifications from the advert controller
/// to whichever screen listens. One per scene; the static operations find it on demand.
/// </summary>
public sealed class EventManager : Component
{
    public const string OnStarRewardEarned = "OnStarRewardEarned";
    public const string OnSpinRewardEarned = "OnSpinRewardEarned";
    public const string OnRewardAdLoadToFailed = "OnRewardAdLoadToFailed";

    // The running host's bus objects that have woken up and not yet been destroyed, newest last.
    private sealed class Buses : List<EventManager>;
    private static Buses? LiveBuses => HostSlot<Buses>.Value;
    private static EventManager? eventManager { get => HostSlot<EventManager>.Value; set => HostSlot<EventManager>.Value = value; }

    private Dictionary<string, List<Action>>? eventDictionary;

    /// <summary>The bus of the open scene, or null (with an error line) when the scene has none.</summary>
    public static EventManager? instance
    {
        get
        {
            if (eventManager is not null && eventManager.IsAlive) return eventManager;
            eventManager = null;
            var live = LiveBuses;
            for (var i = (live?.Count ?? 0) - 1; i >= 0; i--)
            {
                var m = live![i];
                if (m.IsAlive && m.isActiveAndEnabled) { eventManager = m; break; }
            }
            if (eventManager is not null) eventManager.Init();
            else Log.Info("Dovrin: There needs to be one active EventManager script on a GameObject in your scene.");
            return eventManager;
        }
    }

    /// <summary>Listeners under a name right now (0 for a name never listened to).</summary>
    public int ListenerCount(string eventName) =>
        eventDictionary is not null && eventDictionary.TryGetValue(eventName, out var e) ? e.Count : 0;

    public bool HasEntry(string eventName) => eventDictionary?.ContainsKey(eventName) == true;

    protected override void Awake()
    {
        var live = LiveBuses;
        if (live is null) HostSlot<Buses>.Value = live = new Buses();
        live.Add(this);
    }

    protected override void OnDestroy()
    {
        LiveBuses?.Remove(this);
        if (ReferenceEquals(eventManager, this)) eventManager = null;
    }

    private void Init() => eventDictionary ??= new Dictionary<string, List<Action>>(StringComparer.Ordinal);

    public static void StartListening(string eventName, Action listener)
    {
        var bus = instance;
        if (bus is null) return;
        var map = bus.eventDictionary!;
        if (map.TryGetValue(eventName, out var thisEvent)) thisEvent.Add(listener);
        else map[eventName] = new List<Action> { listener };
        Log.Info("Dovrin: OnStartListening");
    }

    public static void StopListening(string eventName, Action listener)
    {
        // While a scene closes its bus may already be gone: nothing to withdraw from.
        if (eventManager is null || !eventManager.IsAlive) return;
        if (eventManager.eventDictionary is { } map && map.TryGetValue(eventName, out var thisEvent))
            thisEvent.RemoveAll(l => l.Equals(listener));
        Log.Info("Dovrin: OnStopListening");
    }

    public static void TriggerEvent(string eventName)
    {
        Log.Info("Dovrin: " + eventName);
        var bus = instance;
        if (bus is null || !bus.eventDictionary!.TryGetValue(eventName, out var thisEvent) || thisEvent.Count == 0) return;
        // A listener may withdraw itself while the event runs.
        foreach (var listener in thisEvent.ToArray()) listener();
    }
}
