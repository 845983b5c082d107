using System.Globalization;
using System.Numerics;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Courses;

/// <summary>Why a run ended without a result.</summary>
public enum AbandonReason
{
    /// <summary>The boat strayed farther than the course's margin from its line.</summary>
    LeftArea,
    /// <summary>The boat was put back (out of the water) or moved by more than it can drive in a step.</summary>
    BoatMoved,
    /// <summary>The run took three times the bronze time.</summary>
    TimeUp,
    /// <summary>The water scene closed (back to the menu).</summary>
    SceneClosed,
}

/// <summary>A finished run as the time trials judged it.</summary>
public sealed record CourseResult(
    Course Course, int Boat, int TimeMs, int PenaltyMs, int[] SplitsMs, bool[] Missed, Medal Medal, int? PreviousBestMs,
    bool NewBest, int Poses)
{
    public int MissedGates => Missed.Count(m => m);

    /// <summary>The numbers (from 1) of the gates missed.</summary>
    public IEnumerable<int> MissedNumbers => Missed.Select((m, i) => m ? i + 1 : 0).Where(n => n > 0);

    /// <summary>The one line a run's end writes to the log (what a scripted replay prints).</summary>
    public string LogLine()
    {
        string best = NewBest ? "new best" : FormattableString.Invariant($"best {PreviousBestMs} ms");
        return FormattableString.Invariant(
            $"course {Course.Id} finished by boat {Boat}: {TimeMs} ms ({TimeTexts.Result(TimeMs)}), gates {Course.Gates.Count - MissedGates}/{Course.Gates.Count}, missed {MissedGates}{(MissedGates > 0 ? $" ({string.Join(' ', MissedNumbers)})" : "")}, penalty {PenaltyMs} ms, splits {string.Join(' ', SplitsMs)} ms, medal {Medal.ToString().ToLowerInvariant()}, {best}");
    }
}

/// <summary>
/// The time trials of the water scene. Free driving goes on as ever; driving through a course's start gate starts
/// its clock and its ghost (the saved best run of the course with this boat), and every physics step of the run
/// records the boat's pose and moves the ghost on. A run ends at the finish gate, or is abandoned when the boat leaves
/// the course's area, is put back, runs out of time, or the scene closes (the back key). A new best time is saved with
/// its run as the next ghost. Everything here lives and dies with the scene; what is kept goes through
/// <see cref="CourseSaves"/>.
/// </summary>
public sealed class TimeTrials : Component
{
    /// <summary>A move longer than this in one step (m) is no drive: the boat was put somewhere.</summary>
    public const float JumpDistance = 5f;

    public Transform? Boat;
    /// <summary>The boat number (1…3); 0 takes the chosen one at start.</summary>
    public int BoatNumber;
    public List<Course> Courses = new(CourseBook.All);
    /// <summary>Each course's gates, in <see cref="Courses"/> order.</summary>
    public List<CourseMarks> Marks = new();
    public GhostBoat? Ghost;
    public CourseHud? Hud;

    private CourseSaves? _saves;
    private int?[] _best = [];
    private GhostRun?[] _ghosts = [];
    private CourseRun? _run;
    private int _runCourse = -1;
    private int _runSteps;
    private GhostRecorder? _recorder;
    private Vector2 _last;
    private long _lastSample = -10;

    /// <summary>The run going on, if any.</summary>
    public CourseRun? Run => _run;
    /// <summary>The last run that finished in this scene.</summary>
    public CourseResult? LastResult { get; private set; }
    /// <summary>Why the last abandoned run ended.</summary>
    public AbandonReason? LastAbandon { get; private set; }
    /// <summary>The ghost run each course has for this boat (null: none yet).</summary>
    public GhostRun? GhostOf(int course) => _ghosts[course];
    public int? BestOf(int course) => _best[course];
    /// <summary>The poses recorded so far in the run going on (or the last one).</summary>
    public GhostRecorder? Recorder => _recorder;
    /// <summary>The boat's place on the water at the last step, and that step's sample index.</summary>
    public Vector2 Position => _last;
    public long Sample => _lastSample;

    /// <summary>The time shown for the run going on, at the drawn moment between steps.</summary>
    public int ClockMs => _run is null ? 0 : _run.TimeAt(_lastSample + Runtime.Time.PhysicsInterpolation);

    protected override void OnStart()
    {
        if (BoatNumber <= 0) BoatNumber = Inputmanager.Inst.ShipNumber;
        _saves = new CourseSaves(Runtime.Preferences, Runtime.Log);
        _best = new int?[Courses.Count];
        _ghosts = new GhostRun?[Courses.Count];
        for (int i = 0; i < Courses.Count; i++)
        {
            _best[i] = _saves.Best(Courses[i], BoatNumber);
            _ghosts[i] = _saves.LoadGhost(Courses[i], BoatNumber);
        }
        foreach (var m in Marks) m.ShowIdle();
        Hud?.ShowIdle();
    }

    protected override void OnPhysicsStep()
    {
        if (!Boat.Exists()) return;
        var at = Boat!.Position;
        var p = new Vector2(at.X, at.Z);
        long sample = Runtime.Time.PhysicsStepCount;
        bool follows = sample == _lastSample + 1;
        var from = _last;
        _last = p;
        _lastSample = sample;
        if (!follows) return;
        if (Vector2.DistanceSquared(p, from) > JumpDistance * JumpDistance)
        {
            if (_run is not null) Abandon(AbandonReason.BoatMoved);
            return;
        }
        if (_run is null) TryStart(from, p, sample, at);
        else Advance(from, p, sample, at);
    }

    protected override void OnDisabled()
    {
        if (_run is not null) Abandon(AbandonReason.SceneClosed);
        _lastSample = -10;
    }

    private void TryStart(Vector2 from, Vector2 to, long sample, Vector3 at)
    {
        for (int c = 0; c < Courses.Count; c++)
        {
            var start = Courses[c].Start;
            if (!start.Crosses(from, to, out float f, out float offset) || !start.Between(offset)) continue;
            Begin(c, sample - 1 + f, at);
            return;
        }
    }

    private void Begin(int c, double startSample, Vector3 at)
    {
        var course = Courses[c];
        _run = new CourseRun(course, BoatNumber, startSample);
        _runCourse = c;
        _runSteps = 0;
        int capacity = course.TimeLimitMs(BoatNumber) / (int)(GameTime.FixedStep * 1000) + 2;
        if (_recorder is null || _recorder.Capacity < capacity) _recorder = new GhostRecorder(capacity);
        _recorder.Clear();
        _recorder.Record(at, Boat!.Rotation);
        var g = _ghosts[c];
        if (g is not null) Ghost?.Play(g, 1);
        foreach (var m in Marks) m.Show(_run);
        Hud?.RunStarted(_run);
        string withGhost = g is null ? "no ghost" : FormattableString.Invariant($"ghost of {g.ResultMs} ms ({g.Count} poses)");
        Runtime.Log.Info($"course {course.Id} started by boat {BoatNumber}, {withGhost}");
    }

    private void Advance(Vector2 from, Vector2 to, long sample, Vector3 at)
    {
        var run = _run!;
        _runSteps++;
        _recorder!.Record(at, Boat!.Rotation);
        if (Ghost is { Run: not null }) Ghost.StepTo(_runSteps + 1);
        var step = run.Step(from, to, sample);
        if (step.Any)
        {
            var best = _ghosts[_runCourse];
            for (int i = step.From; i < step.To; i++)
            {
                if (run.Missed[i]) Hud?.GateMissed(run, i);
                else Hud?.GatePassed(run, best is not null && best.SplitsMs[i] >= 0 ? run.SplitsMs[i] - best.SplitsMs[i] : null);
            }
            if (_runCourse < Marks.Count) Marks[_runCourse].Show(run);
        }
        if (run.Finished) Finish();
        else if (run.Course.DistanceToLine(to) > run.Course.AreaMargin) Abandon(AbandonReason.LeftArea);
        else if (run.TimeAt(sample) > run.Course.TimeLimitMs(BoatNumber)) Abandon(AbandonReason.TimeUp);
    }

    private void Finish()
    {
        var run = _run!;
        var course = run.Course;
        int c = _runCourse;
        int? before = _best[c];
        bool newBest = before is not int b || run.ResultMs < b;
        var medal = course.MedalsFor(BoatNumber).For(run.ResultMs);
        var recorder = _recorder!;
        var result = new CourseResult(course, BoatNumber, run.ResultMs, run.PenaltyMs, (int[])run.SplitsMs.Clone(), (bool[])run.Missed.Clone(),
            medal, before, newBest, recorder.Count);
        if (newBest)
        {
            _best[c] = run.ResultMs;
            var poses = recorder.Overflowed ? ReadOnlySpan<int>.Empty : recorder.Quantized;
            _ghosts[c] = poses.IsEmpty ? null : GhostRun.From(course.Id, BoatNumber, run.ResultMs, run.SplitsMs, poses);
            _saves!.SaveBest(course, BoatNumber, run.ResultMs, run.SplitsMs, poses);
        }
        LastResult = result;
        End();
        Runtime.Log.Info(result.LogLine());
        Hud?.Finished(result);
    }

    private void Abandon(AbandonReason reason)
    {
        var run = _run!;
        LastAbandon = reason;
        End();
        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"course {run.Course.Id} abandoned by boat {BoatNumber} at gate {run.NextGate + 1}/{run.Course.Gates.Count}: {Describe(reason)}"));
        if (reason != AbandonReason.SceneClosed) Hud?.Abandoned(reason);
    }

    private void End()
    {
        _run = null;
        _runCourse = -1;
        Ghost?.Stop();
        foreach (var m in Marks) m.ShowIdle();
    }

    public static string Describe(AbandonReason reason) => reason switch
    {
        AbandonReason.LeftArea => "left the course",
        AbandonReason.BoatMoved => "the boat was put back",
        AbandonReason.TimeUp => "out of time",
        _ => "the water scene closed",
    };
}
