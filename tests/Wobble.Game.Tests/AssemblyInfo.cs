// The engine's world, log and store are process-wide, as in the game: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
