namespace GameEngine;

/// <summary>Game time, advanced by the runtime once per frame. Seconds throughout.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step: 50 steps per second of game time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>At most this many physics steps per frame, so one slow frame cannot snowball.</summary>
    public const int MaxStepsPerFrame = 8;

    /// <summary>Scaled frame time (0 while <see cref="TimeScale"/> is 0).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => FixedStep;
    /// <summary>1 runs the game at real speed, 0 pauses game time (an overlay that covers the whole game does this).</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public long PhysicsStepCount { get; internal set; }
    /// <summary>True inside the physics-step hooks.</summary>
    public bool InPhysicsStep { get; internal set; }
    /// <summary>Fraction (0…1) of a physics step that game time has run past the last step; the renderer interpolates poses by it.</summary>
    public float PhysicsInterpolation { get; internal set; }
    /// <summary>Wall-clock cost of the last frame's physics steps, for the debug overlay.</summary>
    public double LastPhysicsMilliseconds { get; internal set; }
}

/// <summary>
/// The local time, for game logic that measures intervals on the clock rather than on game time. The window host gives the
/// system's; a headless run gives one that moves with its simulated frames.
/// </summary>
public interface IWallClock
{
    DateTime Now { get; }

    /// <summary>
    /// A steady count of 100 ns ticks (<see cref="TimeSpan.Ticks"/>) for timing work, such as the physics steps' cost or a
    /// scene load; it never goes back, and its zero means nothing.
    /// </summary>
    long Timestamp { get; }
}

/// <summary>A wall clock moved by hand: tests, and the headless host and runner, which move it with each frame.</summary>
public sealed class ManualWallClock : IWallClock
{
    public DateTime Now { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
    public long Timestamp => Now.Ticks;
    public void AdvanceMilliseconds(double ms) => Now = Now.AddTicks((long)Math.Round(ms * TimeSpan.TicksPerMillisecond));
    public void AdvanceSeconds(double s) => AdvanceMilliseconds(s * 1000.0);
}
