using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game;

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

    /// <summary>Arrow keys, A/D and the pad's stick or d-pad move the paddle; a key press also restarts frozen time.</summary>
    public static bool KeyboardSteer(Component paddle, float speed)
    {
        var input = paddle.Input;
        var dir = 0f;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A) || input.GetKey(Key.PadLeft)) dir -= 1;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D) || input.GetKey(Key.PadRight)) dir += 1;
        if (dir == 0 && MathF.Abs(input.stickX) > 0.2f) dir = input.stickX;
        if (dir == 0) return false;
        if (paddle.Time.timeScale == 0) paddle.Time.timeScale = 1;
        var p = paddle.transform.position;
        paddle.transform.position = new Vector3(p.X + dir * speed * paddle.Time.unscaledDeltaTime, p.Y, 0);
        return true;
    }
}
