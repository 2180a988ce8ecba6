// The client, the preference store and the routine worker are per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
