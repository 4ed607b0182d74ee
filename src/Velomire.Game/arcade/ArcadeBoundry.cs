namespace Velomire.Game;

/// <summary>An arcade wall.</summary>
public sealed class ArcadeBoundry : WallPlacement;
