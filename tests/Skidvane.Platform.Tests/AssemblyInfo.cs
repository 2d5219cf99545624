// The engine is reached through a process-wide current instance, as game code expects: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
