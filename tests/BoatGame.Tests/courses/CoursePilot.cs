using System.Globalization;
using System.Numerics;
using System.Text;
using BoatGame.Boat;
using BoatGame.Courses;
using GameEngine;

namespace BoatGame.Tests.Courses;

/// <summary>How the pilot works the boat: the keys (the default wheel steering) or the on-screen controls (tap the
/// buttons steering mode, push the lever up, hold the arrow buttons).</summary>
public enum PilotControls { Keys, Touch }

/// <summary>
/// Drives a course as a player would, through the engine's input only: from wherever the boat is, round to the start
/// gate's near side, through it and through every gate in turn at full ahead, steering by the heading error to a point
/// on each gate's axis (with the turn rate to damp it). Called once before every frame; it can write each input change
/// as a line of an input script, so the same drive replays with <c>--script</c>.
/// </summary>
public sealed class CoursePilot(Course course, PilotControls controls, params Vector2[] route)
{
    /// <summary>Heading error (degrees, after looking ahead by the turn rate) that starts a turn, and the one that ends it.</summary>
    public float TurnOn = 3f, TurnOff = 1f;
    /// <summary>Writes the input down as a script (off: the pilot allocates nothing while it drives).</summary>
    public bool Record = true;
    /// <summary>How far ahead the turn rate is taken into account, seconds.</summary>
    public float LookAhead = 0.45f;
    /// <summary>
    /// How far along a gate's axis ahead of the boat it steers for: the distance covered in this many seconds, at least
    /// <see cref="AxisLead"/> m (more than the tightest turn) and at most two and a half times that.
    /// </summary>
    public float AxisLeadSeconds = 2.8f, AxisLead = 20f;

    private readonly StringBuilder _script = new();
    private double _lastTime;
    private int _steer;              // −1 left, 0 none, 1 right, as now held
    private bool _modeTapped, _leverPushed, _throttleHeld;
    private int _waypoint;
    private bool _rounding;
    private int _roundingFor;      // the gate rounded (−1 the start gate before a run)
    private int _touchPhase;         // lever: 0 down, 1 up; then steering presses
    private bool _pointerDown;
    private Vector2 _pointerAt;

    public Course Course => course;
    /// <summary>The input so far as a script (with <c>quit</c> appended by <see cref="Script"/>).</summary>
    public string Script(double quitAt) => _script + Line(quitAt, "quit");
    /// <summary>A run of another course started on the way: the pilot cannot go on.</summary>
    public bool Lost { get; private set; }

    /// <summary>The course finished by this pilot's boat (a result of this course is in).</summary>
    public bool Finished(TimeTrials trials) => trials.Run is null && trials.LastResult?.Course == course;

    /// <param name="frameEnd">The run time at the end of the coming frame (what a script's times are compared with).</param>
    public void Apply(Runtime rt, double frameEnd, float frameTime)
    {
        var trials = rt.FindObjectOfType<TimeTrials>();
        if (trials?.Boat is not { } boat || boat.IsDestroyed) return;
        // Scripts apply a command in the first frame that ends at or after its time: half a frame early is this frame.
        double at = Math.Max(_lastTime, frameEnd - frameTime / 2);
        _lastTime = at;
        var input = rt.Input;

        Unstick(boat, at);
        if (controls == PilotControls.Keys)
        {
            bool ahead = !_backing;
            if (ahead != _throttleHeld)
            {
                Press(at, ahead ? GameEngine.Key.S : GameEngine.Key.W, false);
                Press(at, ahead ? GameEngine.Key.W : GameEngine.Key.S, true);
                _throttleHeld = ahead;
            }
            input.SetKey(GameEngine.Key.W, ahead);
            input.SetKey(GameEngine.Key.S, !ahead);
        }
        else if (!Touch(rt, at)) return;

        if (trials.Run is { } run && run.Course != course) Lost = true;
        int want = _backing ? 0 : Steering(trials, boat);
        if (want != _steer) Steer(rt, at, want);
        HoldSteering(rt);
    }

    // ---------------------------------------------------------------- off a shore

    /// <summary>
    /// Less far than <see cref="StuckSpeed"/> × <see cref="StuckSeconds"/> (m) in <see cref="StuckSeconds"/> at full
    /// ahead, the boat is against something (pressed to a shore it rocks back and forth, so its speed alone does not tell).
    /// </summary>
    public float StuckSpeed = 1.5f, StuckSeconds = 2f, BackSeconds = 2.5f;

    /// <summary>How long the pilot turns away after backing off something, seconds.</summary>
    public float DetourSeconds = 4f;

    private double _stillSince, _backUntil, _aheadSince, _detourUntil;
    private Vector2 _stillAt;
    private bool _backing, _detouring;
    private int _detourSide = 1;

    // Against a shore or a rock: astern for a moment, then ahead again (by the keys, or by the lever to the other end).
    private void Unstick(Transform boat, double at)
    {
        var p = new Vector2(boat.Position.X, boat.Position.Z);
        _detouring = at < _detourUntil;
        if (_backing)
        {
            if (at < _backUntil) return;
            _backing = false;
            // Then hard to one side for a while, the other side the next time: steering straight for the aim would
            // only put the bow back on whatever lies between.
            _detourUntil = at + DetourSeconds;
            _detourSide = -_detourSide;
            _leverPushed = false;
            _touchPhase = 0;
            _aheadSince = at;
            (_stillAt, _stillSince) = (p, at);
            return;
        }
        // The first seconds ahead (from the start, or after backing) are the boat getting under way.
        if (at - _aheadSince < 6.0 || Vector2.Distance(p, _stillAt) > StuckSpeed * StuckSeconds) { (_stillAt, _stillSince) = (p, at); return; }
        if (at - _stillSince < StuckSeconds) return;
        _backing = true;
        _backUntil = at + BackSeconds;
        _leverPushed = false;
        _touchPhase = 0;
    }

    // ---------------------------------------------------------------- where to go

    private int Steering(TimeTrials trials, Transform boat)
    {
        if (Finished(trials)) return 0;
        var run = trials.Run;
        int target = run is not null && run.Course == course ? Math.Min(run.NextGate, course.Gates.Count - 1) : -1;
        var gate = target >= 0 ? course.Gates[target] : course.Start;
        var p = new Vector2(boat.Position.X, boat.Position.Z);
        var rel = p - gate.Centre;
        float along = Vector2.Dot(rel, gate.Direction);
        float lateral = MathF.Abs(Vector2.Dot(rel, gate.Right));
        Vector2 aim;
        // Before the start: the route's points to the start gate first, each passed within 20 m.
        while (run is null && _waypoint < route.Length && Vector2.Distance(p, route[_waypoint]) < 20f) _waypoint++;
        // Past the start gate without a start, the finish without finishing (outside its buoys), or any gate so wide
        // of it that the judge counts no miss and still waits for it: out along its axis and round again. (Past
        // any other gate nearer, it is missed and the next one is steered for.)
        bool mustThrough = run is null || run.NextGate == course.Gates.Count - 1 || lateral > gate.Width / 2f + CourseRun.MissReach;
        if (!_rounding && mustThrough && along > 10f) (_rounding, _roundingFor) = (true, target);
        if (_rounding && (_roundingFor != target || along < -60f)) _rounding = false;
        if (run is null && _waypoint < route.Length) aim = route[_waypoint];
        else if (_rounding) aim = gate.Centre - gate.Direction * 90f;
        // Then along the gate's axis: the point a fixed distance ahead of the boat's foot on it (never orbits a point).
        else
        {
            float speed = boat.GameObject.GetComponent<Rigidbody>()?.Velocity.Length() ?? 0f;
            float lead = Math.Clamp(speed * AxisLeadSeconds, AxisLead, 2.5f * AxisLead);
            // Close in and in line, straight for the gate's centre: the axis would be joined too late. Beside it, the
            // axis still (steering for a point one cannot reach only circles it).
            aim = -along < lead && lateral < -along * 1.5f + gate.Width / 2f ? gate.Centre : gate.Centre + gate.Direction * (along + lead);
        }

        var f = boat.Forward;
        float heading = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        var to = aim - p;
        float bearing = MathF.Atan2(to.X, to.Y) * 180f / MathF.PI;
        float error = _detouring ? 90f * _detourSide : Wrap(bearing - heading);
        float rate = (boat.GameObject.GetComponent<Rigidbody>()?.AngularVelocity.Y ?? 0f) * 180f / MathF.PI;
        float e = error - rate * LookAhead;
        if (controls == PilotControls.Keys && boat.GameObject.GetComponent<player>() is { } helm)
        {
            // The wheel turns while a key is held and springs back when it is let go: hold it until the wheel is
            // turned as far as the error asks, let go when it is turned too far or the wrong way.
            float want = Math.Clamp(e / WheelFullLockError, -1f, 1f);
            float now = helm.WheelCollider_Status switch
            {
                rotate.left => -helm.rotationAngular.Value,
                rotate.right => helm.rotationAngular.Value,
                _ => 0f,
            };
            if (MathF.Abs(want) < 0.05f) return 0;
            if (MathF.Sign(want) != MathF.Sign(now) && now != 0f) return 0;
            if (MathF.Abs(now) > MathF.Abs(want) + 0.15f) return 0;
            if (MathF.Abs(now) < MathF.Abs(want)) return MathF.Sign(want) > 0 ? 1 : -1;
            return _steer;
        }
        if (e > TurnOn) return 1;
        if (e < -TurnOn) return -1;
        if (MathF.Abs(e) < TurnOff) return 0;
        return _steer;
    }

    /// <summary>Heading error (degrees, looked ahead) for which the keys turn the wheel to full lock.</summary>
    public float WheelFullLockError = 12f;

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    // ---------------------------------------------------------------- keys

    private void Steer(Runtime rt, double at, int want)
    {
        if (controls == PilotControls.Keys)
        {
            if (_steer < 0) Press(at, GameEngine.Key.A, false);
            if (_steer > 0) Press(at, GameEngine.Key.D, false);
            if (want < 0) Press(at, GameEngine.Key.A, true);
            if (want > 0) Press(at, GameEngine.Key.D, true);
            _steer = want;
            return;
        }
        // One finger: let go of one arrow in one frame, press the other in the next.
        if (_pointerDown) { Pointer(rt, at, _pointerAt, false); _steer = 0; return; }
        if (want == 0) { _steer = 0; return; }
        var button = rt.Find(want < 0 ? "LeftButton" : "RightButton");
        if (button?.Transform is not RectTransform r) return;
        Pointer(rt, at, Whole(r.ScreenCenter), true);
        _steer = want;
    }

    private void HoldSteering(Runtime rt)
    {
        var input = rt.Input;
        if (controls == PilotControls.Keys)
        {
            input.SetKey(GameEngine.Key.A, _steer < 0);
            input.SetKey(GameEngine.Key.D, _steer > 0);
        }
        else
        {
            input.PointerPosition = _pointerAt;
            input.PointerDown = _pointerDown;
        }
    }

    private void Press(double at, GameEngine.Key key, bool down)
    {
        if (Record) _script.Append(Line(at, $"key {(down ? "down" : "up")} {key}"));
    }

    // ---------------------------------------------------------------- the on-screen controls

    // False while setting up (mode, lever): no steering yet.
    private bool Touch(Runtime rt, double at)
    {
        var input = rt.Input;
        // The HUD is laid out in the first frame: nothing to press before it.
        if (rt.Time.FrameCount < 1) return false;
        if (!_modeTapped)
        {
            var mode = rt.Find("Modebtn");
            if (mode?.Transform is not RectTransform m) return false;
            if (!_pointerDown) Pointer(rt, at, Whole(m.ScreenCenter), true);
            else { Pointer(rt, at, _pointerAt, false); _modeTapped = true; }
            return false;
        }
        if (Inputmanager.Inst.wheelStatus.Value != WheelStatus.btn)
        {
            // The tap has not switched the mode (yet): the next frame tells.
            if (rt.Time.FrameCount > 5 && !_leverPushed) throw new InvalidOperationException("the buttons mode did not come on");
            HoldSteering(rt);
            return false;
        }
        if (!_leverPushed)
        {
            var lever = rt.Find("Lever");
            if (lever?.Transform is not RectTransform l) return false;
            Span<Vector2> corners = stackalloc Vector2[4];
            l.GetWorldCorners(corners);
            float top = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
            float bottom = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
            // Let go of an arrow first: one finger.
            if (_pointerDown && _touchPhase == 0) { Pointer(rt, at, _pointerAt, false); _steer = 0; HoldSteering(rt); return false; }
            // Pressed just inside its end and dragged past it: the lever goes to full ahead (or astern) exactly.
            float end = _backing ? bottom + 3f : top - 3f, past = _backing ? -60f : 60f;
            if (_touchPhase == 0) { Pointer(rt, at, Whole(new Vector2(l.ScreenCenter.X, end)), true); _touchPhase = 1; }
            else if (_touchPhase == 1) { Move(rt, at, _pointerAt + new Vector2(0f, past)); _touchPhase = 2; }
            else { Pointer(rt, at, _pointerAt, false); _leverPushed = true; }
            HoldSteering(rt);
            return false;
        }
        _ = input;
        return true;
    }

    private void Pointer(Runtime rt, double at, Vector2 screen, bool down)
    {
        _pointerAt = screen;
        _pointerDown = down;
        if (Record) _script.Append(Line(at, $"{(down ? "down" : "up")} {ScriptPoint(rt, screen)}"));
        rt.Input.PointerPosition = screen;
        rt.Input.PointerDown = down;
    }

    private void Move(Runtime rt, double at, Vector2 screen)
    {
        _pointerAt = screen;
        if (Record) _script.Append(Line(at, $"move {ScriptPoint(rt, screen)}"));
        rt.Input.PointerPosition = screen;
    }

    // The script's points are of the 1280×720 reference, from the top-left corner; whole pixels of a 1280×720 window
    // come out whole, so a replay presses exactly where the pilot did.
    private static string ScriptPoint(Runtime rt, Vector2 screen)
    {
        var reference = (screen - rt.UI.Offset) / rt.UI.Scale;
        return string.Create(CultureInfo.InvariantCulture, $"{reference.X:0.###} {720f - reference.Y:0.###}");
    }

    private static Vector2 Whole(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    private static string Line(double at, string command) => string.Create(CultureInfo.InvariantCulture, $"at {at:0.######}\n{command}\n");
}

/// <summary>The way from the pier to each course's start gate, as points the pilot passes before lining up with it.</summary>
public static class CourseRoutes
{
    public static Vector2[] From(Course course) => course.Id switch
    {
        // The long run starts out by the fairway to the wind farm: north past the home island and the rock off the
        // buoyed gates, west of the island to the north, then lined up with the fairway.
        "windfarm" => [new(0f, 25f), new(30f, 55f), new(50f, 100f), new(45f, 200f), new(75f, 265f)],
        _ => [],
    };

    public static CoursePilot Pilot(Course course, PilotControls controls) => new(course, controls, From(course));
}
