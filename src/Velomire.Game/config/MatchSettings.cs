namespace Velomire.Game.Config;

/// <summary>
/// The tuning of one mode's match, read once from the configuration and handed whole to the match
/// controller, which keeps its own copy (a test or a power-up changing it changes only that match).
/// </summary>
public class MatchSettings
{
    public int levelUpThreshold { get; set; } = 5;
    public float initialBallSpeed { get; set; } = 4.5f;
    public float ballSpeedIncreaseFactor { get; set; } = 0.45f;
    public float maxBallSpeed { get; set; } = 9f;
    public float paddleScaleLimit { get; set; } = 0.55f;
    public float paddleScaleDecreaseFactor { get; set; } = 0.1f;
    public float xVelocity { get; set; } = 1.2f;
    public float yVelocity { get; set; } = 2.4f;
    public float paddleWidth { get; set; } = 1.7f;
    public float paddleHeight { get; set; } = 0.34f;
    /// <summary>Where the scene puts the paddle (the arcade's layout moves it again for the screen at hand).</summary>
    public float paddleY { get; set; } = -3.9f;
    /// <summary>Degrees by which the paddle collider's top face leans at its ends (0: flat; the bounce rule does the aiming).</summary>
    public float paddleCrown { get; set; }
    /// <summary>Friction of the paddle's face (the bounce rule sets how a ball leaves the top face; this acts on its sides).</summary>
    public float paddleFriction { get; set; }
    /// <summary>Degrees from the vertical a ball leaves the paddle's ends at (the correction's bounds may make it steeper).</summary>
    public float paddleAimAngle { get; set; } = 60f;
    /// <summary>How far the paddle's motion moves the aim along the face: a share of the half face per unit/s.</summary>
    public float paddleMotionAim { get; set; } = 0.06f;
    public float ballDiameter { get; set; } = 0.36f;
    /// <summary>Island width in world units.</summary>
    public float islandWidth { get; set; } = 1.6f;
    /// <summary>How far below the bottom edge the catch zone's middle lies (the arcade's layout places it again).</summary>
    public float catchZoneBelow { get; set; } = 0.8f;
    /// <summary>Where a ball that copies no other ball starts.</summary>
    public float launchX { get; set; }
    public float launchY { get; set; } = 2f;
    public string startColor { get; set; } = "#C3F8FF";

    /// <summary>No ball runs faster: the last speed step may pass the cap by less than one step.</summary>
    public float SpeedBound => maxBallSpeed + ballSpeedIncreaseFactor;

    public MatchSettings Copy() => (MatchSettings)MemberwiseClone();

    /// <summary>The rules every mode's values keep; <paramref name="section"/> names the keys in the message.</summary>
    public void Validate(string section)
    {
        if (levelUpThreshold <= 0) throw new ConfigException($"configuration key \"{section}.levelUpThreshold\" must be greater than 0");
        if (maxBallSpeed <= 0) throw new ConfigException($"configuration key \"{section}.maxBallSpeed\" must be greater than 0");
        if (initialBallSpeed <= 0) throw new ConfigException($"configuration key \"{section}.initialBallSpeed\" must be greater than 0");
        if (paddleWidth <= 0 || ballDiameter <= 0)
            throw new ConfigException($"configuration keys \"{section}.paddleWidth\" and \"{section}.ballDiameter\" must be greater than 0");
        if (paddleCrown < 0 || paddleCrown >= 60) throw new ConfigException($"configuration key \"{section}.paddleCrown\" must be from 0 to below 60 degrees");
        if (paddleAimAngle <= 0 || paddleAimAngle >= 90) throw new ConfigException($"configuration key \"{section}.paddleAimAngle\" must be above 0 and below 90 degrees");
        if (paddleMotionAim < 0) throw new ConfigException($"configuration key \"{section}.paddleMotionAim\" must not be negative");
    }
}
