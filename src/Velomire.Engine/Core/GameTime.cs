namespace Velomire.Engine;

/// <summary>Game time of the host: frame time times the time scale.</summary>
public sealed class GameTime
{
    /// <summary>Game time of this frame (real time × timeScale), seconds.</summary>
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float timeScale { get; set; } = 1f;
    /// <summary>Game time elapsed since the host started.</summary>
    public double time { get; internal set; }
    public double unscaledTime { get; internal set; }
    public long frameCount { get; internal set; }
    public float fixedDeltaTime { get; set; } = 1f / 120f;
    /// <summary>Longest frame the game logic accepts; a dragged window must not make balls jump.</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;
    public int maxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Puts the clock where a recorded match found it, so a replay counts time exactly as the match did.</summary>
    public void Restore(double time, double unscaledTime, long frameCount, float timeScale)
    {
        this.time = time;
        this.unscaledTime = unscaledTime;
        this.frameCount = frameCount;
        this.timeScale = timeScale;
    }
}
