namespace Velomire.Game;

/// <summary>The arcade island's holder.</summary>
public sealed class ArcadeIsland_container : IslandHolder;
