namespace Velomire.Game.Classic;

/// <summary>The steps a level-up can request.</summary>
public enum LEVEL_HARDNESS
{
    INCREASE_SPEED = 0,
    SHORT_PADDLE = 1,
    ADD_BALL = 2,
    INCREASE_MINOR_SPEED = 3,
}
