using Xunit;

// The game keeps process-wide singletons (the engine, the database, the profile), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
