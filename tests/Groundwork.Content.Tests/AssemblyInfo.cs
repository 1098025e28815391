// The game keeps class-wide state (saved progress, singletons) for the run, as the executable
// does; tests that boot it take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
