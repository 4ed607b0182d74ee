namespace Velomire.Game.Data;

/// <summary>Where a power-up row came from; stored as its number.</summary>
public enum OnDemandSource
{
    spinner = 0,
    purchase = 1,
    gameUsed = 2,
    defaultType = 3,
}
