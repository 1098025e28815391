// Machine controls read a class-wide axis source that tests set; run test classes one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
