// The game keeps process-wide singletons (the shared input state, the sound and ad controllers), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
