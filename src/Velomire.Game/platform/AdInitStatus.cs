namespace Velomire.Game.Platform;

/// <summary>Outcome of initialising the advertising service.</summary>
public sealed record AdInitStatus(bool Ready, string Description);
