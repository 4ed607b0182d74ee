namespace Velomire.Game.Config;

/// <summary>Scene values of the prize wheel (configuration section "prize").</summary>
public sealed class PrizeSettings
{
    public float spinSeconds { get; set; } = 4.5f;
    public int fullTurns { get; set; } = 5;
    /// <summary>Chance weights of the eight slices, in slice order.</summary>
    public float[] chances { get; set; } = { 30, 6, 10, 10, 10, 14, 4, 16 };
}
