namespace Velomire.Game;

/// <summary>The classic island's holder.</summary>
public sealed class Island_Container : IslandHolder;
