/*
 * Places the arcade views once, in Start, from the screen corner that PaddleSteering reports,
 * skipping objects that are not assigned. Most heights derive from one shared line near the bottom
 * edge, and PowerUpView is set from the paddle, so it moves only when Paddle is assigned too. The
 * anchors are refreshed last because they need the final positions.
 */
using System.Globalization;
using System.Numerics;
using Velomire.Engine;
using Velomire.Game.Match;

namespace Velomire.Game.Arcade;

/// <summary>Lays the field and its views out for the screen at hand, measured from the bottom edge.</summary>
public sealed class ArcadeGame_position : Component
{
    public GameObject? StarView, PowerUpView, ScroreView, bottomView, FallCheck, ManualPowerUpViews, Paddle;

    protected override void Start()
    {
        var corner = PaddleSteering.ScreenCorner(Scene);
        var r = corner.X;
        var t = corner.Y;
        // With a corner height of 5 this line is at -4.4, the paddle at -3.46, PowerUpView at
        // -2.66 and FallCheck at -5.49, below the screen.
        var b = 0.6f - t;
        if (FallCheck is not null)
        {
            var y = -0.49f - t;
            FallCheck.transform.position = new Vector3(FallCheck.transform.position.X, y, 0);
            Log.Info("Dovrin: Y Position: " + y.ToString(CultureInfo.InvariantCulture));
        }
        if (bottomView is not null)
        {
            var p = bottomView.transform.position;
            bottomView.transform.position = new Vector3(p.X, b, p.Z);
        }
        if (ScroreView is not null) ScroreView.transform.position = new Vector3(0, b, 0);
        if (StarView is not null) StarView.transform.position = new Vector3(r - 0.6f, b, 0);
        if (ManualPowerUpViews is not null) ManualPowerUpViews.transform.position = new Vector3(0.8f - r, b, 0);
        if (Paddle is not null)
        {
            Paddle.transform.position = new Vector3(Paddle.transform.position.X, b + 0.94f, 0);
            if (PowerUpView is not null) PowerUpView.transform.position = new Vector3(Paddle.transform.position.X, Paddle.transform.position.Y + 0.8f, 0);
        }
        // The views' controls may have followed their points already, from where they were built.
        foreach (var view in new[] { bottomView, ScroreView, StarView, ManualPowerUpViews, PowerUpView })
            view?.GetComponent<WorldAnchor>()?.Follow();
    }
}
