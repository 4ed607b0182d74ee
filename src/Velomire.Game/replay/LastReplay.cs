namespace Velomire.Game.Replay;

/// <summary>The replay of the match just played (a host service the game-over screen offers to play).</summary>
public sealed record LastReplay(string Path, ReplayHeader Header);
