namespace Velomire.Game.Replay;

/// <summary>Marks a host as playing a replay back: nothing it plays is recorded or credited to the player.</summary>
public sealed record ReplayPlayback(ReplayFile File);
