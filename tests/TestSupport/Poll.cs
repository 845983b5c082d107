namespace TestSupport;

/// <summary>
/// Waiting on something outside the test process (a game started as a process of its own, a file it writes): the one
/// place a test may pause. Within the process a test advances the simulated clock instead.
/// </summary>
public static class Poll
{
    /// <summary>Looks every <paramref name="everyMs"/> until <paramref name="done"/> holds (true) or the timeout passes (false).</summary>
    public static bool Until(Func<bool> done, TimeSpan timeout, int everyMs = 100)
    {
        var until = DateTime.UtcNow + timeout;
        while (!done())
        {
            if (DateTime.UtcNow >= until) return false;
            Pause(TimeSpan.FromMilliseconds(everyMs));
        }
        return true;
    }

    /// <summary>Gives another process time before the next look at it.</summary>
    public static void Pause(TimeSpan time)
    {
#pragma warning disable RS0030 // the other process runs on the machine's time, not on a clock the test can move
        Thread.Sleep(time);
#pragma warning restore RS0030
    }
}
