// The engine's log and store are process-wide: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
