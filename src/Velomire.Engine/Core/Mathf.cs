/*
 * Stateless helpers that limit, blend and step floats; Lerp leaves t unlimited, while SmoothStep01
 * clamps it first.
 */
namespace Velomire.Engine;

public static class Mathf
{
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0, 1);
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Lands exactly on the target: 0.9 towards 1 by 0.2 gives 1, not 1.1.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    public static float SmoothStep01(float t) { t = Clamp01(t); return t * t * (3 - 2 * t); }
}
