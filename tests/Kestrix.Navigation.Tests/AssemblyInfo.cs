// The navigation root, its managers and the singletons are class-wide, one per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
