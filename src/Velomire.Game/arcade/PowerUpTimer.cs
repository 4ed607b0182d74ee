/*
 * Counts down from 15 by frame time once StartTimer is called, writing the time left through
 * PowerUpManager.Seconds on each running frame, and stops itself on the update after the value
 * reaches zero or less.
 */
using Velomire.Engine;

namespace Velomire.Game.Arcade;

/// <summary>A stand-alone 15-second countdown label.</summary>
public sealed class PowerUpTimer : Component
{
    public float powerUpTiming = 15;
    public bool timerIsRunning;
    public UIText? timerText;

    public void StartTimer()
    {
        timerIsRunning = true;
        powerUpTiming = 15;
    }

    protected override void Update()
    {
        if (!timerIsRunning) return;
        if (powerUpTiming > 0) powerUpTiming -= Time.deltaTime;
        else
        {
            Log.Info("Time has run out!");
            timerIsRunning = false;
            powerUpTiming = 0;
        }
        if (timerText is not null) timerText.text = PowerUpManager.Seconds(powerUpTiming);
    }
}
