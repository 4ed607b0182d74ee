using System.Numerics;
using Velomire.Engine;

namespace Velomire.Game.Match;

/// <summary>Holds the island 0.35 units below the top edge, in both modes.</summary>
public abstract class IslandHolder : Component
{
    protected override void Start()
    {
        var corner = PaddleSteering.ScreenCorner(Scene);
        transform.position = new Vector3(0, corner.Y - 0.35f, 0);
    }
}
