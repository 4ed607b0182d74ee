/*
 * Publishes the arcade camera through its host slot when Register runs; all other behaviour comes
 * from LevelCamera.
 */
using Velomire.Engine;
using Velomire.Game.Match;

namespace Velomire.Game.Arcade;

/// <summary>The arcade background camera.</summary>
public sealed class ArcadeCamera : LevelCamera
{
    public static ArcadeCamera? instance { get => HostSlot<ArcadeCamera>.Value; set => HostSlot<ArcadeCamera>.Value = value; }

    protected override void Register() => instance = this;
}
