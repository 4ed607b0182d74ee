namespace Velomire.Game.Config;

/// <summary>Scene values of the simulated advertising network (configuration section "ads").</summary>
public sealed class AdsSettings
{
    /// <summary>Share of loads that find an advert, 0 to 1.</summary>
    public double fillRate { get; set; } = 0.85;
    /// <summary>Seconds a load takes before it answers.</summary>
    public double loadDelaySeconds { get; set; } = 1.2;
    /// <summary>Seconds an advert plays before it can be closed with its reward.</summary>
    public float countdownSeconds { get; set; } = 5f;
    /// <summary>Share of adverts that promote the game's own star store.</summary>
    public double houseAdRate { get; set; } = 0.5;
}
