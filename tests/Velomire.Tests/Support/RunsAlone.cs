namespace Velomire.Tests;

/// <summary>
/// Tests that measure real time: the simulated advertising network's answers on worker threads, the
/// built game's start-up stages. They run after the parallel ones, on their own, so a busy machine
/// cannot starve them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
