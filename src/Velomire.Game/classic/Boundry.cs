using Velomire.Game.Match;

namespace Velomire.Game.Classic;

/// <summary>A classic wall.</summary>
public sealed class Boundry : WallPlacement;
