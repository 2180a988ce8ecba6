// Engine state (the current world, class-wide registries) is per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
