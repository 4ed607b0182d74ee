namespace Velomire.Game.Arcade;

/// <summary>One active power-up, owned by the power-up manager's list.</summary>
public sealed class PowerUpInfo
{
    public PowerUp powerUpType { get; set; }
    /// <summary>Seconds left; 15 at the start of a time-limited power-up, 0 otherwise.</summary>
    public float counter { get; set; }
    public bool isTimeLimit { get; set; }
    /// <summary>Whether it was last started from an on-demand button; recorded only.</summary>
    public bool isOnDemand { get; set; }
}
