namespace Velomire.Game.Art;

/// <summary>Resource paths of every sprite and sound the game draws or plays.</summary>
public static class ArtPaths
{
    /// <summary>
    /// The folders end in a slash because the functions below join the two strings with nothing
    /// between them.
    /// </summary>
    public const string BallFolder = "Ball/";
    public const string PaddleFolder = "Paddle/";
    public const string BackgroundFolder = "Background/";

    /// <summary>
    /// Ball("Red") gives "Ball/Red". The name isn't checked: a null or empty one gives just
    /// "Ball/", which then counts as an ordinary path.
    /// </summary>
    public static string Ball(string imageName) => BallFolder + imageName;
    public static string Paddle(string imageName) => PaddleFolder + imageName;
    public static string Background(string imageName) => BackgroundFolder + imageName;

    // Field pieces.
    public const string Island = "Game/Island";
    public const string IslandTop = "Game/IslandTop";
    public const string IslandBottom = "Game/IslandBottom";
    /// <summary>Side walls (tall); the top wall uses <see cref="WallTop"/> (wide).</summary>
    public const string Wall = "Game/Wall";
    public const string WallTop = "Game/WallTop";
    public const string Star = "Game/Star";
    public const string MysteryBox = "Game/MysteryBox";
    public const string Blocker1 = "Game/Blocker1";
    public const string Blocker2 = "Game/Blocker2";
    public const string Blocker3 = "Game/Blocker3";
    public const string Blocker4 = "Game/Blocker4";
    public const string Blocker5 = "Game/Blocker5";
    /// <summary>
    /// Positions start at zero, so Blockers[0] is Blocker1 and Blockers[4] is Blocker5. A new
    /// blocker constant must be added here as well, or code that goes through the list won't meet
    /// it.
    /// </summary>
    public static readonly IReadOnlyList<string> Blockers = [Blocker1, Blocker2, Blocker3, Blocker4, Blocker5];

    // Particle looks: white so particle colours tint them.
    public const string Spark = "Game/Spark";
    public const string Fire = "Game/Fire";
    /// <summary>A piece of a flame's body as many flames drawn over one another look: stamped along a ball's path.</summary>
    public const string FireStrip = "Game/FireStrip";
    public const string Glow = "Game/Glow";
    public const string Confetti = "Game/Confetti";
    public const string Smoke = "Game/Smoke";

    // Interface icons: white glyphs unless their meaning is their colour (star, lock badge).
    public const string UiPlay = "UI/Play";
    public const string UiArcade = "UI/Arcade";
    public const string UiMenu = "UI/Menu";
    public const string UiSettings = "UI/Settings";
    public const string UiStore = "UI/Store";
    public const string UiWheel = "UI/Wheel";
    public const string UiLeaderboard = "UI/Leaderboard";
    public const string UiShare = "UI/Share";
    public const string UiSound = "UI/Sound";
    public const string UiSoundOff = "UI/SoundOff";
    public const string UiHaptic = "UI/Haptic";
    public const string UiHapticOff = "UI/HapticOff";
    public const string UiBack = "UI/Back";
    public const string UiHome = "UI/Home";
    public const string UiClose = "UI/Close";
    public const string UiLock = "UI/Lock";
    public const string UiStar = "UI/Star";
    public const string UiVideo = "UI/Video";
    public const string UiWidePaddle = "UI/WidePaddle";
    public const string UiSlowBall = "UI/SlowBall";
    public const string UiBlockers = "UI/Blockers";
    public const string UiWideIsland = "UI/WideIsland";
    public const string UiMoreBalls = "UI/MoreBalls";
    public const string UiCheck = "UI/Check";
    public const string UiSpinner = "UI/Spinner";
    public const string UiWeb = "UI/Web";
    public const string UiRevive = "UI/Revive";
    public const string UiPause = "UI/Pause";
    /// <summary>Reward and spin-again buttons: ready (blue) and waiting for an advert (grey).</summary>
    public const string UiButtonBlue = "UI/ButtonBlue";
    public const string UiButtonGray = "UI/ButtonGray";

    // Sounds.
    public const string SoundWall = "Sound/Wall";
    /// <summary>
    /// The folder keeps equal names apart: "Game/Star", "UI/Star" and "Sound/Star" are three
    /// different keys.
    /// </summary>
    public const string SoundIsland = "Sound/Island";
    public const string SoundPaddle = "Sound/Paddle";
    public const string SoundExplosion = "Sound/Explosion";
    public const string SoundNewBest = "Sound/NewBest";
    public const string SoundWheelTick = "Sound/WheelTick";
    public const string SoundWin = "Sound/Win";
    public const string SoundClick = "Sound/Click";
    public const string SoundStar = "Sound/Star";
    public const string SoundPowerUp = "Sound/PowerUp";
    public const string SoundLevelUp = "Sound/LevelUp";
}
