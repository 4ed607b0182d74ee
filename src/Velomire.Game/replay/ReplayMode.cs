namespace Velomire.Game.Replay;

/// <summary>The mode a replay was recorded in; the values are stored in the file.</summary>
public enum ReplayMode : byte { Classic = 1, Arcade = 2 }
