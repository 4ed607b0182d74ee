namespace Velomire.Game.Data;

/// <summary>Power-ups the player spends from the inventory; stored as their number.</summary>
public enum OnDemandPowerUpType
{
    onDemandSlowBall = 0,
    onDemandWidePaddle = 1,
    onDemandReviveGame = 2,
}
