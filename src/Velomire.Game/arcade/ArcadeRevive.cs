namespace Velomire.Game;

/// <summary>The arcade revive countdown: it registers and takes its slider when it starts.</summary>
public sealed class ArcadeRevive : ReviveCountdown
{
    public static ArcadeRevive? instance;

    protected override void Start()
    {
        instance = this;
        TakeSlider();
    }

    protected override void TimeUp() => ArcadeGameManager.instance?.ShowGameOver();
}
