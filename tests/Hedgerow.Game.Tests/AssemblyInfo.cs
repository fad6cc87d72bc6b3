// The engine is one per process, so tests that run it cannot run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
