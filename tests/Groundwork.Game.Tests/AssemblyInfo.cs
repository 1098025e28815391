// Game components keep class-wide singletons (instance, _instance, pick counters): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
