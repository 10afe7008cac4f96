// The engine keeps one current runtime; tests reset it and must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
