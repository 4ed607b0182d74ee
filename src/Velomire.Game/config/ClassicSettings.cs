namespace Velomire.Game.Config;

/// <summary>Scene values of the classic match: the shared match tuning as it stands.</summary>
public sealed class ClassicSettings : MatchSettings;
