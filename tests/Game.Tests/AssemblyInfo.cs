// The game and its libraries keep class-wide state (singletons, class-wide events, the stats registry, the service
// client), one set per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
