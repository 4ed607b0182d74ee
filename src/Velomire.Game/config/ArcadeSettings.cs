namespace Velomire.Game.Config;

/// <summary>Scene values of the arcade match (the island's width is held by its container's rectangle in screen pixels).</summary>
public sealed class ArcadeSettings : MatchSettings
{
    public ArcadeSettings()
    {
        // The arcade's own tuning where it differs from the classic's: the paddle is measured in
        // world units (its sprite's width), not as a scale.
        maxBallSpeed = 8.5f;
        paddleScaleLimit = 1.2f;
        paddleScaleDecreaseFactor = 0.12f;
        paddleWidth = 1.8f;
        paddleY = -3.46f;
        startColor = "#D2DAFF";
    }

    public int mystryBoxThreshold { get; set; } = 4;

    /// <summary>The "arcade" section; the two thresholds are divisors, so they must be positive.</summary>
    public static ArcadeSettings Read(GameConfig config)
    {
        var s = config.Section<ArcadeSettings>("arcade");
        if (s.levelUpThreshold <= 0) throw new ConfigException("configuration key \"arcade.levelUpThreshold\" must be greater than 0");
        if (s.mystryBoxThreshold <= 0) throw new ConfigException("configuration key \"arcade.mystryBoxThreshold\" must be greater than 0");
        if (s.paddleWidth <= 0 || s.ballDiameter <= 0 || s.islandWidth <= 0)
            throw new ConfigException("configuration keys \"arcade.paddleWidth\", \"arcade.ballDiameter\" and \"arcade.islandWidth\" must be greater than 0");
        s.Validate("arcade");
        return s;
    }
}
