// The engine runtime is process-wide; tests that run frames must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
