// The game keeps game-wide state in statics (singletons, time multipliers): run tests one by one.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
