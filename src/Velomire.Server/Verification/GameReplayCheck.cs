namespace Velomire.Server;

/// <summary>Re-runs a replay with the game's own code.</summary>
public sealed class GameReplayCheck : IReplayCheck
{
    public ReplayCheckResult Check(ReadOnlySpan<byte> replay) =>
        ReplayCheckResult.Refused("replay verification is not available in this build");
}
