using System.Numerics;

namespace Velomire.Game.Match;

/// <summary>
/// How a ball leaves the paddle's top face, in both modes: always upwards, at an angle set by where
/// it met the face (steep at the middle, shallow at the ends, evenly in between) and shifted by the
/// paddle's own motion, inside the direction correction's bounds. The way the ball came in plays
/// no part, so a ball the player caught never goes on down past the paddle.
/// </summary>
public static class PaddleBounce
{
    /// <summary>
    /// Where the ball met the face, as -1 (left end) to 1 (right end), shifted towards the way the
    /// paddle moves by <paramref name="motionAim"/> per unit/s of its motion.
    /// </summary>
    public static float Aim(float offset, float halfWidth, float paddleVx, float motionAim) =>
        Math.Clamp(offset / MathF.Max(halfWidth, 1e-3f) + paddleVx * motionAim, -1f, 1f);

    /// <summary>
    /// Degrees from the vertical (right positive) for an aim: the steepest angle the correction
    /// allows at the middle, rising evenly to <paramref name="maxAngle"/> (or the flattest it allows)
    /// at the ends. An aim of exactly 0 keeps the side of <paramref name="tieSign"/>.
    /// </summary>
    public static float Angle(float aim, float speed, float xMin, float yMin, float maxAngle, float tieSign)
    {
        var (lo, hi) = Range(speed, xMin, yMin, maxAngle);
        var side = aim > 0 ? 1f : aim < 0 ? -1f : tieSign < 0 ? -1f : 1f;
        return side * (lo + (hi - lo) * MathF.Abs(aim));
    }

    /// <summary>The steepest and flattest angles (degrees from the vertical) the correction allows at this speed, the flattest no more than <paramref name="maxAngle"/>.</summary>
    public static (float steep, float flat) Range(float speed, float xMin, float yMin, float maxAngle)
    {
        var s = MathF.Max(speed, 1e-3f);
        var lo = MathF.Asin(Math.Clamp(xMin / s, 0f, 1f)) * 180 / MathF.PI;
        var hi = MathF.Acos(Math.Clamp(yMin / s, 0f, 1f)) * 180 / MathF.PI;
        hi = MathF.Max(lo, MathF.Min(hi, maxAngle));
        return (lo, hi);
    }

    /// <summary>The velocity a ball leaves with: upwards at <paramref name="speed"/>, held to the correction's minimums.</summary>
    public static Vector2 Leave(float aim, float speed, float xMin, float yMin, float maxAngle, float tieSign)
    {
        var a = Angle(aim, speed, xMin, yMin, maxAngle, tieSign) * MathF.PI / 180;
        return MatchBall.Held(new Vector2(MathF.Sin(a), MathF.Cos(a)) * speed, speed, xMin, yMin);
    }
}
