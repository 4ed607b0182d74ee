// Test classes run in parallel: each host keeps its own shared instances, log book and resources.
// Tests that touch what a process has only once (environment variables, the console, the built
// game's processes) sit in the "Process" collection, which runs on its own.
[assembly: CollectionBehavior(MaxParallelThreads = -1)]
