namespace Velomire.Game;

// Resource paths until the art lands.
public static class ArtPaths
{
    public const string ClassicBackdrop = "Game/ClassicBackdrop";
    public const string Island = "Game/Island";
    public const string IslandTop = "Game/IslandTop";
    public const string IslandBottom = "Game/IslandBottom";
    public const string SoundWall = "Sound/Wall";
    public const string SoundIsland = "Sound/Island";
    public const string SoundPaddle = "Sound/Paddle";
    public const string SoundExplosion = "Sound/Explosion";
    public const string IconRevive = "UI/Revive";
    public static string Ball(string image) => "Ball/" + image;
    public static string Paddle(string image) => "Paddle/" + image;
}
