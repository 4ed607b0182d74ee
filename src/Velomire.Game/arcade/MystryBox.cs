/*
 * Turns a ball's entry into a haptic and a StartPowerUp call on the current ArcadeGameManager, and
 * does nothing without one.
 */
using Velomire.Engine;
using Velomire.Game.Classic;

namespace Velomire.Game.Arcade;

/// <summary>The mystery box: a ball that enters it starts a random power-up.</summary>
public sealed class MystryBox : Component
{
    public static MystryBox? instance { get => HostSlot<MystryBox>.Value; set => HostSlot<MystryBox>.Value = value; }

    protected override void Start() => instance = this;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Matches part of the object's name, so renaming the ball object would stop the box
        // reacting.
        if (!other.gameObject.name.Contains("ArcadeBall", StringComparison.Ordinal)) return;
        var gm = ArcadeGameManager.instance;
        if (gm is null) return;
        ArcadeBall.Happtic(this, HAPPTIC_ENUM.GIFT_BOX);
        gm.StartPowerUp();
    }
}
