// Each run of the game keeps its state in its own runtime (and the class-wide instances per thread), so the test classes run in
// parallel.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
