// The engine is process-wide state (one world, one clock), so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
