// The game keeps process-wide singletons (the engine host, the registry, the player), so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
