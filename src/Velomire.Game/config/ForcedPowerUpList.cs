using Velomire.Game.Arcade;

namespace Velomire.Game.Config;

/// <summary>The developer aid's list of power-ups to start (a host service, read once from the environment by the app).</summary>
public sealed record ForcedPowerUpList(string Names)
{
    public static ForcedPowerUpList? FromEnvironment(Func<string, string?> read) =>
        read(ForcedPowerUps.EnvironmentVariable) is { } v && !string.IsNullOrWhiteSpace(v) ? new ForcedPowerUpList(v) : null;
}
