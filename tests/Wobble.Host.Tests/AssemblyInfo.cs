// Each test runs the built game as a child process, some against the clock: one at a time, so they do not starve each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
