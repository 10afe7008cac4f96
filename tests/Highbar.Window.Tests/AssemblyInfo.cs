// One window at a time: the backend is process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
