namespace Velomire.Game;

/// <summary>The arcade background camera.</summary>
public sealed class ArcadeCamera : LevelCamera
{
    public static ArcadeCamera? instance;

    protected override void Start()
    {
        instance = this;
        base.Start();
    }
}
