using System.Numerics;

namespace Velomire.Game.Replay;

/// <summary>
/// The grid input is read on (1/10000 s of frame time, 1/16 of a pixel): values on it take a byte or
/// two in a replay, where raw ones take four. The backend and the bot round to it before the game reads.
/// </summary>
public static class ReplayGrid
{
    public static float FrameTime(float seconds) =>
        float.IsFinite(seconds) ? MathF.Round(seconds * ReplayInputWriter.TimeGrid) / ReplayInputWriter.TimeGrid : seconds;

    public static Vector2 Position(Vector2 p) => new(On(p.X), On(p.Y));

    private static float On(float v) =>
        float.IsFinite(v) && MathF.Abs(v) < 1 << 20 ? MathF.Round(v * ReplayInputWriter.PositionGrid) / ReplayInputWriter.PositionGrid : v;
}
