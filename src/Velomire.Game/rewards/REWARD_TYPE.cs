namespace Velomire.Game.Rewards;

/// <summary>What a rewarded advert pays out; stored as a 32-bit integer.</summary>
public enum REWARD_TYPE
{
    REVIVE_ADS = 0,
    STAR_REWARD = 1,
    SPIN_REWARD = 2,
}
