/*
 * Publishes the classic camera through a HostSlot when Register runs, so that
 * GameManager.ChangeBackground can reach it.
 */
using Velomire.Engine;
using Velomire.Game.Match;

namespace Velomire.Game.Classic;

/// <summary>The classic background camera.</summary>
public sealed class Camera_Script : LevelCamera
{
    public static Camera_Script? instance { get => HostSlot<Camera_Script>.Value; set => HostSlot<Camera_Script>.Value = value; }

    protected override void Register() => instance = this;
}
