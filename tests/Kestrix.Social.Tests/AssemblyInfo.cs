// The bridge and the preference store are per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
