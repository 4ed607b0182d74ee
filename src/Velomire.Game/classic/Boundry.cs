using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game;

/// <summary>A wall placed just outside the screen edge its tag names.</summary>
public sealed class Boundry : Component
{
    public Vector2 screenBounds;
    public float objectWidth, objectHeight;

    protected override void Start()
    {
        screenBounds = PaddleSteering.ScreenCorner(Scene);
        var ext = GetComponent<SpriteRenderer>()?.BoundsExtents ?? Vector2.Zero;
        objectWidth = ext.X;
        objectHeight = ext.Y;
        var z = transform.position.Z;
        switch (tag)
        {
            case "LeftBoundry": transform.position = new Vector3(-screenBounds.X - objectWidth, 0, z); break;
            case "RightBoundry": transform.position = new Vector3(screenBounds.X + objectWidth, 0, z); break;
            case "TopBoundry": transform.position = new Vector3(0, screenBounds.Y + objectHeight, z); break;
        }
    }
}
