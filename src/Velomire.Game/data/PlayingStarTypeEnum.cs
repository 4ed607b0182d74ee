namespace Velomire.Game.Data;

/// <summary>Kind of a star row; stored as its number.</summary>
public enum PlayingStarTypeEnum
{
    PLAYING_STARS = 0,
    REWARDS_STARS = 1,
    REVIVE_STARS = 2,
    SPIN_STARS = 3,
}
