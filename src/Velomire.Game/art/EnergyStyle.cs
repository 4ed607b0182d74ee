using Velomire.Engine;

namespace Velomire.Game.Art;

/// <summary>The look of one energy ball: its core colours, the pattern in the core and the colours its fire should use.</summary>
public sealed record EnergyStyle(string ImageName, Color Hot, Color Mid, Color Edge, Color FireInner, Color FireOuter, int Pattern);
