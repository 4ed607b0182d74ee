namespace Velomire.Bench.Soak;

/// <summary>What the soak saw of one match.</summary>
public sealed record MatchReport(bool Arcade)
{
    public bool Ended { get; set; }
    public int Score { get; set; }
    /// <summary>Arcade: the match's own stars as the controller counted them at the end.</summary>
    public int Stars { get; set; }
    public int Revives { get; set; }
    public int PowerUpTaps { get; set; }
}
