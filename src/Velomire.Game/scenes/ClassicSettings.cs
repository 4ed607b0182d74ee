/*
 * Holds the tunable numbers and the start colour of a classic match, filled from the "classic"
 * configuration section; a key missing there keeps the default written here.
 */
namespace Velomire.Game;

/// <summary>Scene values of the classic match.</summary>
public sealed class ClassicSettings
{
    public int levelUpThreshold { get; set; } = 5;
    public float initialBallSpeed { get; set; } = 4.5f;
    public float ballSpeedIncreaseFactor { get; set; } = 0.45f;
    public float maxBallSpeed { get; set; } = 9f;
    public float paddleScaleLimit { get; set; } = 0.55f;
    public float paddleScaleDecreaseFactor { get; set; } = 0.1f;
    public float xVelocity { get; set; } = 1.2f;
    public float yVelocity { get; set; } = 1.8f;
    public float paddleWidth { get; set; } = 1.7f;
    public float paddleHeight { get; set; } = 0.34f;
    public float paddleY { get; set; } = -3.9f;
    public float ballDiameter { get; set; } = 0.36f;
    /// <summary>
    /// An HTML colour string, which GameSceneBuilder parses into the camera's background colour.
    /// </summary>
    public string startColor { get; set; } = "#C3F8FF";
}
