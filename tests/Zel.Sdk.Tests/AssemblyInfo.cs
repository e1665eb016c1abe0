// Worlds are ambient and the logger switch is process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
