namespace Velomire.Game.Platform;

/// <summary>The game's vibration patterns in milliseconds: pause, vibration, pause, …, played once.</summary>
public static class VibrationPatterns
{
    /// <summary>Island strike: short pulses growing from 0 to 9 ms with 5 ms pauses.</summary>
    public static long[] A =>
    [
        5, 0, 5, 0, 5, 1, 5, 1, 5, 1, 5, 2, 5, 2, 5, 3, 5, 3, 5, 3, 5, 4, 5, 4, 5, 5, 5, 5, 5, 6,
        5, 6, 5, 7, 5, 7, 5, 8, 5, 8, 5, 9, 5, 9, 5,
    ];

    /// <summary>Level-up.</summary>
    public static long[] B => [0, 50, 55, 60, 65, 60, 50, 40];

    /// <summary>A single wall or paddle touch.</summary>
    public const long WallMilliseconds = 10;
}
