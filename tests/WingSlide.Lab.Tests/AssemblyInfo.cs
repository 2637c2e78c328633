// Races in this process go through the game's class-wide instances: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
