// The certificate pins and the engine's log sinks are per process, and each run drives a service hard: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
