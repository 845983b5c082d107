namespace BoatGame.Tests;

/// <summary>What a piece of work allocates on the test's thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// The least <paramref name="run"/> allocates in three tries: a steady leak shows in every try, a one-time event (a
    /// late tier-up, or a collection another thread's allocations start on a loaded machine) in one at most.
    /// </summary>
    public static long Least(Action run)
    {
        long least = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
