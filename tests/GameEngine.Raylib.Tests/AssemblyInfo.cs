// One window per process at a time, and a test changes DISPLAY: run the classes one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
