namespace Velomire.Game.Data;

/// <summary>
/// The numbers the progress database stores for its enumerations, in one place: every reader and
/// writer of a row, and the check of kept writes read back, goes through these. A value outside an
/// enumeration is stored as the number an earlier build gave it (revive, default, plain stars).
/// </summary>
public static class StoredNumbers
{
    public static int Category(StoreCategoryEnum category) =>
        category is StoreCategoryEnum.BALLS or StoreCategoryEnum.BACKGROUNDS ? (int)category : 2;

    public static int PowerUp(OnDemandPowerUpType type) =>
        type is OnDemandPowerUpType.onDemandSlowBall or OnDemandPowerUpType.onDemandWidePaddle ? (int)type : 2;

    public static int Source(OnDemandSource source) =>
        source is >= OnDemandSource.spinner and <= OnDemandSource.gameUsed ? (int)source : 3;

    public static int Star(PlayingStarTypeEnum type) =>
        type is >= PlayingStarTypeEnum.PLAYING_STARS and <= PlayingStarTypeEnum.SPIN_STARS ? (int)type : 0;

    /// <summary>The power-up a stored number names; false for a number no power-up is stored as.</summary>
    public static bool TryPowerUp(int stored, out OnDemandPowerUpType type)
    {
        type = (OnDemandPowerUpType)stored;
        return Enum.IsDefined(type);
    }

    /// <summary>The kind of star row a stored number names; false for a number none is stored as.</summary>
    public static bool TryStar(int stored, out PlayingStarTypeEnum type)
    {
        type = (PlayingStarTypeEnum)stored;
        return Enum.IsDefined(type);
    }
}
