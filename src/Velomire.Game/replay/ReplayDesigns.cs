namespace Velomire.Game.Replay;

/// <summary>The designs in use when the match started (image names; an empty background is the plain one).</summary>
public sealed record ReplayDesigns(string Ball, string Paddle, string Background);
