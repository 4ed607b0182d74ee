namespace Velomire.Tests;

/// <summary>
/// Tests that measure real time on worker threads (the simulated advertising network's answers):
/// they run after the parallel ones, on their own, so a busy machine cannot starve their workers.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
