// The game keeps process-wide singletons (the current runtime, the ad and sound controllers): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Named pipes, file modes, setpriv and X displays: these runs are Linux's.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
