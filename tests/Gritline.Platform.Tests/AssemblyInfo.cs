// Engine state (log captures, the shared store, the shared random generator) is process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
