// Raylib is one native window per process: render tests run one after another in one collection.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
