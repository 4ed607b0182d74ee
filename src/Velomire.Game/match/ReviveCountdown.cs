using Velomire.Engine;

namespace Velomire.Game.Match;

/// <summary>The five-second revive countdown bar of both modes; when it runs out the match ends.</summary>
public abstract class ReviveCountdown : Component
{
    public UISlider? progressBar;
    public float timeRemaining = 5;
    public bool timerIsRunning;

    /// <summary>Takes the slider of its own object; it may be asked to run before its object was ever active.</summary>
    protected void TakeSlider()
    {
        progressBar = GetComponent<UISlider>();
        if (progressBar is null) return;
        progressBar.minValue = 0;
        progressBar.maxValue = timeRemaining;
        progressBar.value = timeRemaining;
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
        TimeUp();
    }

    /// <summary>"No thanks": the offer is turned down and the match ends now.</summary>
    public void Decline()
    {
        if (!timerIsRunning) return;
        Log.Info("Revive declined");
        timerIsRunning = false;
        TimeUp();
    }

    /// <summary>The mode's match ends.</summary>
    protected abstract void TimeUp();
}
