using Velomire.Engine;

namespace Velomire.Game;

/// <summary>The five-second countdown of the revive offer; when it runs out the match ends.</summary>
public sealed class ArcadeRevive : Component
{
    public static ArcadeRevive? instance { get => HostSlot<ArcadeRevive>.Value; set => HostSlot<ArcadeRevive>.Value = value; }
    public UISlider? progressBar;
    public float timeRemaining = 5;
    public bool timerIsRunning;

    protected override void Start()
    {
        instance = this;
        progressBar = GetComponent<UISlider>();
        if (progressBar is null) return;
        progressBar.minValue = 0;
        progressBar.maxValue = timeRemaining;
        progressBar.value = 5;
    }

    public void ShowReviveButton()
    {
        timeRemaining = 5;
        progressBar ??= GetComponent<UISlider>();
        if (progressBar is not null) progressBar.value = 5;
        timerIsRunning = true;
    }

    protected override void Update()
    {
        if (!timerIsRunning) return;
        if (timeRemaining > 0)
        {
            timeRemaining -= Time.deltaTime;
            if (progressBar is not null) progressBar.value -= Time.deltaTime;
            return;
        }
        Log.Info("Time has run out!");
        timerIsRunning = false;
        timeRemaining = 0;
        ArcadeGameManager.instance?.ShowGameOver();
    }
}
