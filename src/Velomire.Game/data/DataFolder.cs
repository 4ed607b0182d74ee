namespace Velomire.Game.Data;

/// <summary>The player's data folder (database, preferences, leaderboards, log), a host service.</summary>
public sealed record DataFolder(string Path);
