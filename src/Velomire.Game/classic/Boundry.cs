namespace Velomire.Game;

/// <summary>A classic wall.</summary>
public sealed class Boundry : WallPlacement;
