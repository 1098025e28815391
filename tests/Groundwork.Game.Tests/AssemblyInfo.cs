// Game components keep class-wide singletons (instance, _instance, pick counters, the machines' axis source): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
