// The client keeps its state in class-wide facades (one per process), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
