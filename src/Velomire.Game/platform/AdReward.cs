namespace Velomire.Game.Platform;

/// <summary>The reward an advert reports; the game grants its own and ignores these values.</summary>
public sealed record AdReward(string Type, double Amount);
