using System.Collections;

namespace GameEngine;

/// <summary>Yield this to resume after the given seconds of scaled game time (at the earliest on the next frame).</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator body) { Owner = owner; Body = body; }
    internal readonly Component Owner;
    internal readonly IEnumerator Body;
    internal double ResumeAt;
    internal IWaitable? WaitingFor;
    internal int StartedFrame;
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Routines that run across frames. A routine yields null (next frame), a <see cref="WaitForSeconds"/>
/// (scaled game time) or an <see cref="IWaitable"/>. It is stopped when stopped by handle, or when its owner is
/// destroyed or deactivated. A stop takes effect before the routine's next step.
/// </summary>
public sealed class RoutineScheduler
{
    // Frame times are floats; without a little slack five 0.02 s frames would fall short of a 0.1 s wait.
    private const double TimeTolerance = 1e-6;
    private readonly Runtime _runtime;
    private readonly List<RoutineHandle> _running = new();

    internal RoutineScheduler(Runtime runtime) { _runtime = runtime; }

    public int Count => _running.Count;

    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        var h = new RoutineHandle(owner, body) { StartedFrame = _runtime.Time.FrameCount };
        _running.Add(h);
        Advance(h);
        return h;
    }

    public void Stop(RoutineHandle h) => h.IsRunning = false;

    public void StopAll(Component owner)
    {
        foreach (var h in _running) if (h.Owner == owner) h.IsRunning = false;
    }

    internal void StopOwnedBy(GameObject o)
    {
        foreach (var h in _running) if (h.Owner.GameObject == o) h.IsRunning = false;
    }

    /// <summary>One pass per frame, after the frame hooks.</summary>
    internal void Tick()
    {
        double now = _runtime.Time.Time;
        int frame = _runtime.Time.FrameCount;
        int count = _running.Count;          // routines started during this pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var h = _running[i];
            if (!h.IsRunning || h.StartedFrame == frame) continue;
            if (h.Owner.IsDestroyed || !h.Owner.GameObject.ActiveInHierarchy) { h.IsRunning = false; continue; }
            if (h.WaitingFor is not null) { if (!h.WaitingFor.IsDone) continue; }
            else if (now + TimeTolerance < h.ResumeAt) continue;
            Advance(h);
        }
        _running.RemoveAll(static h => !h.IsRunning);
    }

    private void Advance(RoutineHandle h)
    {
        bool more;
        try { more = h.Body.MoveNext(); }
        catch (Exception e)
        {
            _runtime.ReportException(h.Owner, "routine", e);
            more = false;
        }
        if (!more || !h.IsRunning) { h.IsRunning = false; return; }
        h.WaitingFor = null;
        switch (h.Body.Current)
        {
            case WaitForSeconds w: h.ResumeAt = _runtime.Time.Time + w.Seconds; break;
            case IWaitable op: h.WaitingFor = op; break;
            default: h.ResumeAt = double.NegativeInfinity; break;   // null: next frame
        }
    }
}
