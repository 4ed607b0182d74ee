using Velomire.Game.Match;

namespace Velomire.Game.Classic;

/// <summary>The classic revive countdown: its slider is taken when its object first becomes active.</summary>
public sealed class Revive : ReviveCountdown
{
    protected override void Awake() => TakeSlider();

    protected override void TimeUp() => GameManager.instance?.ShowGameOver();
}
