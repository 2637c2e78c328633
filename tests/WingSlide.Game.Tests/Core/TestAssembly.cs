// The game keeps class-wide state (the game-state instance, the progress store, the random source), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
