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
        var ext = WallPlacement.Place(this, screenBounds);
        objectWidth = ext.X;
        objectHeight = ext.Y;
    }
}
