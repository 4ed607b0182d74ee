namespace Velomire.Game;

/// <summary>The classic background camera.</summary>
public sealed class Camera_Script : LevelCamera
{
    public static Camera_Script? instance;

    protected override void Start()
    {
        instance = this;
        base.Start();
    }
}
