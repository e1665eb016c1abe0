// The render test opens the one native window a process may have; nothing here runs in parallel with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
