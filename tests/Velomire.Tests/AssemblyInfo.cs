// Scene controllers keep class-wide shared instances, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
