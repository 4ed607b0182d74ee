namespace Velomire.Game.Arcade;

/// <summary>Where the match meets the power-up system.</summary>
public partial class ArcadeGameManager
{
    /// <summary>Ends the shared countdown and empties the active list; no effect is undone.</summary>
    public void removeAllPowerUps() => PowerUpManager.instance?.removeAllPowerUps();

    /// <summary>A lost ball counts against the more-balls allowance while that power-up runs.</summary>
    public void OnBallLost()
    {
        if (isBallPowerActive) EndBallPower();
    }

    /// <summary>A touch restarted frozen time: the power-up countdown resumes with it.</summary>
    public static void ResumePowerUpCountdown()
    {
        if (PowerUpManager.instance is { } p) p.isRunning = true;
    }

    /// <summary>The application was paused: the countdown stops with game time.</summary>
    public static void PausePowerUpCountdown()
    {
        if (PowerUpManager.instance is { } p) p.isRunning = false;
    }
}
