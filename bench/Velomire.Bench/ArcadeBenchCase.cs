namespace Velomire.Bench;

/// <summary>`arcade`: the frame cost of an arcade match with an energy ball design and 1, 10 and 100 balls.</summary>
public sealed class ArcadeBenchCase : IBenchCase
{
    public string Name => "arcade";
    public int Run(string[] args) => ArcadeFrameCostBench.Run(args);
}
