/*
 * Names four sound events, numbered explicitly from 0 to 3.
 */
namespace Velomire.Game.Classic;

public enum SOUND
{
    WALL_SOUND = 0,
    ISLAND_SOUND = 1,
    PADDLE_SOUND = 2,
    GAME_OVER_SOUND = 3,
}
