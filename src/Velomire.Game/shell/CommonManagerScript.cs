using Velomire.Engine;

namespace Velomire.Game.Shell;

/// <summary>Tells other parts which kind of screen is showing.</summary>
public sealed class CommonManagerScript : Component
{
    public static CommonManagerScript? instance { get => HostSlot<CommonManagerScript>.Value; set => HostSlot<CommonManagerScript>.Value = value; }
    public bool isPlayerScreen;
    public bool isPrizeScreen;

    protected override void Awake() => instance = this;
}
