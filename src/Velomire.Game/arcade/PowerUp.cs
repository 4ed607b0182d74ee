namespace Velomire.Game.Arcade;

/// <summary>The arcade power-ups; the mystery box draws from all six.</summary>
public enum PowerUp
{
    WIDE_PADDLE = 0,
    BLOCKERS = 1,
    SLOW_BALL_SPEED = 2,
    WIDE_ISLAND = 3,
    MORE_BALLS = 4,
    STAR = 5,
}
