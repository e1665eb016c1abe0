// Worlds are ambient (World.Current) and the logger's switch is process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
