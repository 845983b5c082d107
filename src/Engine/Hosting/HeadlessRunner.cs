namespace GameEngine;

/// <summary>
/// Runs a game without a window or sound device, as a simulation: frames of 1/60 s of simulated time, as fast as the
/// machine goes, and a wall clock that moves by each frame's length (from the local time at the start), never by the
/// machine's own. So a scripted run ends in the same state on any machine, under any load, every time, and in the state
/// the same script reaches in real time. It stops when the game quits, the script has run out, or at --quit-after.
/// </summary>
public sealed class HeadlessRunner(HostOptions options) : IHost
{
    public const float FrameTime = 1f / 60f;

    private readonly ManualWallClock _clock = new() { Now = DateTime.Now };

    public IWallClock? Clock => _clock;
    public bool CompactAfterLoads => false;

    public int Run(IGameApp app) => HostedRun.Run(app, options, this);

    void IHost.Open(Log log) { }
    void IHost.Attach(Runtime runtime) { }
    void IHost.Close() { }

    void IHost.Run(Runtime runtime, InputScriptPlayer? script)
    {
        // Without a limit or a script a headless run would never end: stop after the script, or at once.
        double limit = options.QuitAfter ?? (script is null ? 0 : double.PositiveInfinity);
        while (!runtime.QuitRequested && runtime.Time.UnscaledTime < limit)
        {
            script?.Apply(runtime, runtime.Time.UnscaledTime + FrameTime);
            _clock.AdvanceSeconds(FrameTime);
            runtime.Tick(FrameTime);
            if (script is { Finished: true } && options.QuitAfter is null) break;
        }
    }
}
