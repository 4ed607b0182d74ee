using System.Numerics;
using System.Runtime.CompilerServices;
using Velomire.Engine;

namespace Velomire.Game.Match;

/// <summary>What both paddles share: the screen corner, the rendered half width and the keyboard steering.</summary>
public static class PaddleSteering
{
    public static Vector2 ScreenCorner(Scene scene)
    {
        var cam = scene.MainCamera!;
        var p = cam.ScreenToWorldPoint(new Vector3(cam.pixelWidth, cam.pixelHeight, 0));
        return new Vector2(p.X, p.Y);
    }

    public static float HalfWidth(Component paddle) =>
        paddle.GetComponent<SpriteRenderer>()?.BoundsExtents.X ?? 0;

    // The first instant of a key press moves at a fraction of full speed and builds up over a
    // short ramp, so a tap nudges the paddle a little and a held key sweeps it across.
    public const float StartFraction = 0.2f;
    public const float RampSeconds = 0.18f;
    private const float StickDeadZone = 0.2f;

    private sealed class Memory { public float Speed; public float Dir; }
    private static readonly ConditionalWeakTable<Component, Memory> Memories = new();

    /// <summary>The steering direction the keys and the pad ask for this frame, -1..1 (0 = none).</summary>
    public static float SteerInput(InputState input)
    {
        var dir = 0f;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A) || input.GetKey(Key.PadLeft)) dir -= 1;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D) || input.GetKey(Key.PadRight)) dir += 1;
        if (dir == 0 && MathF.Abs(input.stickX) > StickDeadZone) dir = Math.Clamp(input.stickX, -1f, 1f);
        return dir;
    }

    /// <summary>
    /// Arrow keys, A/D and the pad's stick or d-pad move the paddle, with a short acceleration;
    /// steering also restarts frozen time, as a touch beginning does. False when nothing steers.
    /// </summary>
    public static bool KeyboardSteer(Component paddle, float speed)
    {
        var memory = Memories.GetOrCreateValue(paddle);
        var dir = SteerInput(paddle.Input);
        if (dir == 0 || MathF.Sign(dir) != MathF.Sign(memory.Dir))
        {
            // Letting go or turning round stops at once: no drift past the spot the player wanted.
            memory.Speed = 0;
        }
        memory.Dir = dir;
        if (dir == 0) return false;
        if (paddle.Time.timeScale == 0) paddle.Time.timeScale = 1;
        var dt = paddle.Time.unscaledDeltaTime;
        var top = speed * MathF.Abs(dir);
        memory.Speed = memory.Speed <= 0
            ? top * StartFraction
            : MathF.Min(top, memory.Speed + top * (1 - StartFraction) * dt / RampSeconds);
        var p = paddle.transform.position;
        paddle.transform.position = new Vector3(p.X + MathF.Sign(dir) * memory.Speed * dt, p.Y, 0);
        return true;
    }
}
