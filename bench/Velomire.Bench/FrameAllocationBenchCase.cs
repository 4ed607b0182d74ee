namespace Velomire.Bench;

/// <summary>`alloc`: managed bytes allocated per frame on the main screens.</summary>
public sealed class FrameAllocationBenchCase : IBenchCase
{
    public string Name => "alloc";
    public int Run(string[] args) => FrameAllocationBench.Run(args);
}
