using Velomire.Game.Match;

namespace Velomire.Game.Arcade;

/// <summary>The arcade island's holder.</summary>
public sealed class ArcadeIsland_container : IslandHolder;
