// Engine state (the current engine, the store, class-wide instances) is process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
