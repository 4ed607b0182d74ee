using Velomire.Engine;
using Velomire.Game.Config;

namespace Velomire.Game.Platform;

/// <summary>
/// The desktop's advertising network: a load answers after a delay on a worker thread, with an
/// advert or a "no fill" error at the configured fill rate; an advert plays as a full-screen
/// in-game panel. With <see cref="RaiseAdEventsOnMainThread"/> on, answers and advert events go
/// through the main-thread dispatcher; otherwise they arrive on whatever thread produced them.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    private readonly Random _rng;
    private readonly object _rngGate = new();
    private int _loads;

    public SimulatedAdNetwork(GameHost host, AdsSettings settings, int? seed = null)
    {
        Host = host;
        Settings = settings;
        Dispatcher = MainThreadDispatcher.Initialize(host);
        _rng = seed is { } s ? new Random(s) : new Random();
        host.ApplicationPaused += paused => AppStateChanged?.Invoke(paused ? AppState.Background : AppState.Foreground);
    }

    public GameHost Host { get; }
    public AdsSettings Settings { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public bool RaiseAdEventsOnMainThread { get; set; }
    public bool IsInitialized { get; private set; }
    public int LoadCount => Volatile.Read(ref _loads);

    public event Action<AppState>? AppStateChanged;

    public void Initialize(Action<AdInitStatus> onComplete)
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            Log.Info("Ads: simulated network ready");
        }
        Deliver(() => onComplete(new AdInitStatus(true, "simulated network")));
    }

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        Interlocked.Increment(ref _loads);
        bool filled, house;
        lock (_rngGate)
        {
            filled = _rng.NextDouble() < Settings.fillRate;
            house = _rng.NextDouble() < Settings.houseAdRate;
        }
        var delay = TimeSpan.FromSeconds(double.IsFinite(Settings.loadDelaySeconds) ? Math.Clamp(Settings.loadDelaySeconds, 0, 60) : 0);
        Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            var ad = filled ? new SimulatedRewardedAd(this, adUnitId, house) : null;
            var error = filled ? null : new AdError(3, "No fill.");
            try
            {
                Deliver(() => onLoaded(ad, error));
            }
            catch (Exception e)
            {
                // Answered on this worker: a failing handler would otherwise vanish with the task.
                Log.Info("Ads: load answer failed: " + e.Message);
            }
        });
    }

    /// <summary>Hands an answer or event over as the main-thread setting asks.</summary>
    internal void Deliver(Action action)
    {
        if (RaiseAdEventsOnMainThread) Dispatcher.Enqueue(action);
        else action();
    }

    /// <summary>Scene work always happens on the main thread, whoever asks.</summary>
    internal void OnMainThread(Action action)
    {
        if (Dispatcher.IsMainThread) action();
        else Dispatcher.Enqueue(action);
    }
}
