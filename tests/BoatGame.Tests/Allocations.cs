namespace BoatGame.Tests;

/// <summary>Bytes the current thread allocates while some frames run, measured so that tests side by side stay exact.</summary>
internal static class Allocations
{
    /// <summary>
    /// The least that <paramref name="run"/> allocates over <paramref name="windows"/> runs. A steady leak shows in
    /// every run; with other tests busy in the process the runtime now and then counts a few kilobytes against the
    /// thread in a frame that allocates nothing (seen in the engine's own allocation-free parts too), in one run at most.
    /// </summary>
    public static long Least(Action run, int windows = 4)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
