namespace Velomire.Game.Replay;

/// <summary>A replay file that cannot be read: damaged, truncated, of another format version or made by hand.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
