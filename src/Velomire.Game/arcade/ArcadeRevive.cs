using Velomire.Engine;
using Velomire.Game.Match;

namespace Velomire.Game.Arcade;

/// <summary>The arcade revive countdown: it registers and takes its slider when it starts.</summary>
public sealed class ArcadeRevive : ReviveCountdown
{
    public static ArcadeRevive? instance { get => HostSlot<ArcadeRevive>.Value; set => HostSlot<ArcadeRevive>.Value = value; }

    protected override void Start()
    {
        instance = this;
        TakeSlider();
    }

    protected override void TimeUp() => ArcadeGameManager.instance?.ShowGameOver();
}
