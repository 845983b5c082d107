using System.Diagnostics;

namespace GameEngine;

/// <summary>The machine's clock: the local time and its steady timer. The window host's; a headless run has a simulated one.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
    public long Timestamp => Stopwatch.GetElapsedTime(0).Ticks;
}
