/*
 * Names the events that Ball.Happtic hands to Feedback.ClassicHaptic, with explicit numbers.
 */
namespace Velomire.Game.Classic;

public enum HAPPTIC_ENUM
{
    WALL_HAPPTIC = 0,
    ISLAND_HAPPTIC = 1,
    LEVEL_UP_HAPPTIC = 2,
    GAME_OVER = 3,
    GIFT_BOX = 4,
    STAR = 5,
}
