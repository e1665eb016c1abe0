// Worlds are ambient and the stores are per world, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
