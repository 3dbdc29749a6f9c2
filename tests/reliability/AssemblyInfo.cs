// The engine is process-wide state: tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
