using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game.Match;

/// <summary>A wall of either mode, placed just outside the screen edge its tag names.</summary>
public abstract class WallPlacement : Component
{
    public Vector2 screenBounds;
    public float objectWidth, objectHeight;

    protected override void Start()
    {
        screenBounds = PaddleSteering.ScreenCorner(Scene);
        var ext = Place(this, screenBounds);
        objectWidth = ext.X;
        objectHeight = ext.Y;
    }

    /// <summary>Returns the half extents of the wall's sprite.</summary>
    public static Vector2 Place(Component wall, Vector2 screenBounds)
    {
        var ext = wall.GetComponent<SpriteRenderer>()?.BoundsExtents ?? Vector2.Zero;
        var z = wall.transform.position.Z;
        switch (wall.tag)
        {
            case "LeftBoundry": wall.transform.position = new Vector3(-screenBounds.X - ext.X, 0, z); break;
            case "RightBoundry": wall.transform.position = new Vector3(screenBounds.X + ext.X, 0, z); break;
            case "TopBoundry": wall.transform.position = new Vector3(0, screenBounds.Y + ext.Y, z); break;
        }
        return ext;
    }
}
