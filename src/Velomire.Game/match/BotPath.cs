using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Replay;

namespace Velomire.Game.Match;

/// <summary>What the bots share: the running match they play, the pointer they hold, and a ball's straight path folded back into the field as the side walls fold it.</summary>
public static class BotPath
{
    /// <summary>The running match's scene, camera and paddle; false while no match runs.</summary>
    public static bool Running(GameHost host, [NotNullWhen(true)] out Scene? scene, [NotNullWhen(true)] out Camera? cam,
        [NotNullWhen(true)] out IMatchInfo? match, [NotNullWhen(true)] out GameObject? paddle)
    {
        scene = host.CurrentScene;
        cam = scene?.MainCamera;
        match = scene?.FindComponent<IMatchInfo>();
        paddle = scene is null || cam is null || match is null || !match.IsMatchRunning ? null : scene.FindWithTag("Paddle");
        return paddle is not null;
    }

    /// <summary>The button held with the pointer over <paramref name="x"/> on the paddle's line; a fresh press restarts frozen time, as a player's tap does.</summary>
    public static void Hold(GameHost host, InputFrame frame, Camera cam, GameObject paddle, float x)
    {
        var screen = cam.WorldToScreenPoint(new Vector3(x, paddle.transform.position.Y, 0));
        var wasHeld = frame.MouseHeld;
        frame.MousePosition = ReplayGrid.Position(new Vector2(screen.X, MathF.Max(4, screen.Y)));
        frame.MouseHeld = true;
        if (!wasHeld || host.Time.timeScale == 0) frame.MouseDown = true;
    }

    /// <summary>Folds a straight-line x back into the field (|x| ≤ <paramref name="limit"/>).</summary>
    public static float Fold(float x, float limit)
    {
        if (limit <= 0) return 0;
        var period = 4 * limit;
        var u = ((x + limit) % period + period) % period;
        return u <= 2 * limit ? u - limit : 3 * limit - u;
    }

    /// <summary>The sideways speed at the folded point: each fold off a wall turns it round.</summary>
    public static float FoldedVelocity(float straightX, float limit, float vx) =>
        limit <= 0 || ((int)MathF.Floor((straightX + limit) / (2 * limit)) & 1) == 0 ? vx : -vx;
}
