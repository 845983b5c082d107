// The game keeps process-wide singletons (the current runtime, the ad and sound controllers): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
