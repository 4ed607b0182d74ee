namespace Velomire.Bench;

/// <summary>`classic`: the frame cost of a classic match with 1, 10 and 100 balls.</summary>
public sealed class ClassicBenchCase : IBenchCase
{
    public string Name => "classic";
    public int Run(string[] args) => FrameCostBench.RunClassic(args);
}
