// Test classes run in parallel: each host keeps its own shared instances, log book and resources.
// Tests that time real work (worker threads, the game's start) sit in the "Runs alone" collection (Support/RunsAlone.cs).
[assembly: CollectionBehavior(MaxParallelThreads = -1)]
