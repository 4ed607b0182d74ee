namespace Velomire.Game.Replay;

/// <summary>
/// The rules a match is played under. Raise <see cref="Version"/> with any change that can alter a
/// match's outcome (physics, tuning, spawn order, random draws): a replay re-runs, and the server
/// ranks it, only under the rules it was recorded with, whatever build either side is.
/// </summary>
public static class MatchRules
{
    /// <summary>
    /// 1: the 64-bit seeded random source (xoshiro256**).
    /// 2: the paddle's face sends every ball up, aimed by where it met and the paddle's motion; faster, shorter levels.
    /// 3: the field's draws (level colours, power-ups, the box's place, blockers, star pickups) each from a stream of their own.
    /// </summary>
    public const int Version = 3;
}
