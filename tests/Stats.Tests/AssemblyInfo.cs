// Engine state (the current world, the stats registry, the preference store) is per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
