// The game runs on one process-wide engine and store, so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
