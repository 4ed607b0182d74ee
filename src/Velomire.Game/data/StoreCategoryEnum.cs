namespace Velomire.Game.Data;

/// <summary>Store category of a design; stored as its number.</summary>
public enum StoreCategoryEnum
{
    BALLS = 0,
    BACKGROUNDS = 1,
    PADDLES = 2,
}
