// The bridge is class-wide, one per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
