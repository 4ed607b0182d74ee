namespace Velomire.Game;

/// <summary>Scene values of the arcade match.</summary>
public sealed class ArcadeSettings
{
    public int levelUpThreshold { get; set; } = 5;
    public int mystryBoxThreshold { get; set; } = 4;
    public float initialBallSpeed { get; set; } = 4.5f;
    public float ballSpeedIncreaseFactor { get; set; } = 0.4f;
    public float maxBallSpeed { get; set; } = 8.5f;
    /// <summary>Paddle sprite width (world units) below which the paddle stops shortening.</summary>
    public float paddleScaleLimit { get; set; } = 1.2f;
    /// <summary>World units taken off the paddle at each shortening level.</summary>
    public float paddleScaleDecreaseFactor { get; set; } = 0.12f;
    public float xVelocity { get; set; } = 1.2f;
    public float yVelocity { get; set; } = 1.8f;
    public float paddleWidth { get; set; } = 1.8f;
    public float paddleHeight { get; set; } = 0.34f;
    public float ballDiameter { get; set; } = 0.36f;
    /// <summary>Island width in world units; the container's rectangle holds it in screen pixels.</summary>
    public float islandWidth { get; set; } = 1.6f;
    public string startColor { get; set; } = "#D2DAFF";

    /// <summary>The "arcade" section; the two thresholds are divisors, so they must be positive.</summary>
    public static ArcadeSettings Read(GameConfig config)
    {
        var s = config.Section<ArcadeSettings>("arcade");
        if (s.levelUpThreshold <= 0) throw new ConfigException("configuration key \"arcade.levelUpThreshold\" must be greater than 0");
        if (s.mystryBoxThreshold <= 0) throw new ConfigException("configuration key \"arcade.mystryBoxThreshold\" must be greater than 0");
        if (s.paddleWidth <= 0 || s.ballDiameter <= 0 || s.islandWidth <= 0)
            throw new ConfigException("configuration keys \"arcade.paddleWidth\", \"arcade.ballDiameter\" and \"arcade.islandWidth\" must be greater than 0");
        return s;
    }
}
