namespace Velomire.Game.Platform;

/// <summary>One score on a local leaderboard, with its timestamp text.</summary>
public sealed record LeaderboardEntry(string Player, long Score, string Date);
