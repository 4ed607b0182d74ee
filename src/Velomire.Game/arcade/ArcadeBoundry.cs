using Velomire.Game.Match;

namespace Velomire.Game.Arcade;

/// <summary>An arcade wall.</summary>
public sealed class ArcadeBoundry : WallPlacement;
