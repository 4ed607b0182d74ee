using Velomire.Game.Match;

namespace Velomire.Game.Classic;

/// <summary>The classic island's holder.</summary>
public sealed class Island_Container : IslandHolder;
