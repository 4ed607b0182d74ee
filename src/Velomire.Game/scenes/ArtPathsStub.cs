/*
 * Keeps the resource paths of the game's pictures and sounds in one place, as constants for fixed
 * items and as small functions for the families whose image name is chosen by the caller.
 */
namespace Velomire.Game;

// Resource paths until the art lands.
public static class ArtPaths
{
    public const string ClassicBackdrop = "Game/ClassicBackdrop";
    public const string Island = "Game/Island";
    public const string IslandTop = "Game/IslandTop";
    public const string IslandBottom = "Game/IslandBottom";
    /// <summary>
    /// The scene builders pass the sound paths to Resources.LoadClip and the picture paths to
    /// SceneKit.Sprite.
    /// </summary>
    public const string SoundWall = "Sound/Wall";
    public const string SoundIsland = "Sound/Island";
    public const string SoundPaddle = "Sound/Paddle";
    public const string SoundExplosion = "Sound/Explosion";
    public const string IconRevive = "UI/Revive";
    public const string Star = "Game/Star";
    public const string MysteryBox = "Game/MysteryBox";
    public const string Blocker1 = "Game/Blocker1";
    public const string Blocker2 = "Game/Blocker2";
    public const string Blocker3 = "Game/Blocker3";
    public const string Blocker4 = "Game/Blocker4";
    public const string Blocker5 = "Game/Blocker5";
    public const string Glow = "Game/Glow";
    public const string UiWidePaddle = "UI/WidePaddle";
    public const string UiSlowBall = "UI/SlowBall";
    /// <summary>
    /// Only the folder is added, so Ball("ball1_svg") gives "Ball/ball1_svg"; callers pass the bare
    /// image name, and no check is made that the resource exists.
    /// </summary>
    public static string Ball(string image) => "Ball/" + image;
    public static string Paddle(string image) => "Paddle/" + image;
    public static string Background(string image) => "Background/" + image;
    public const string Spark = "Game/Spark";
    public const string Fire = "Game/Fire";
    public const string UiStar = "UI/Star";
}
