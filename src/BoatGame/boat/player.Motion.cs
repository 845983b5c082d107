using System.Collections;
using System.Numerics;
using GameEngine;

namespace BoatGame.Boat;

public sealed partial class player
{
    // Intervals in wall-clock milliseconds.
    private const double SpeedStepMs = 200;
    private const double SwayStepMs = 800;
    private const double OutOfWaterMs = 10;

    /// <summary>Speed commands inside ±0.05 push nothing.</summary>
    private const float ThrustDeadBand = 0.05f;
    /// <summary>Lever travel inside ±0.15 engages neither throttle.</summary>
    private const float LeverDeadBand = 0.15f;
    /// <summary>Coast-down per 200 ms step, toward 0 from either side.</summary>
    private const float CoastStep = 0.02f;
    /// <summary>Idle-sway turn per 800 ms, degrees.</summary>
    private const float SwayDegrees = 0.2f;
    /// <summary>Steering ramp increment per wait.</summary>
    private const float RampStep = 0.05f;

    // Each wait of the ramp lasts at least one frame; one shared instance, since the wait holds no state.
    private static readonly WaitForSeconds RampWait = new(0.01f);

    private Rigidbody? _body;
    private RoutineHandle? _ramp;
    // The back key is reported per frame, but several physics steps can run in one frame.
    private int _backHandledFrame = -1;
    // A short frame runs no physics step at all: a release seen in one waits for the next step.
    private bool _backPending;

    /// <summary>Velocity change (m/s along the bow) asked of the body in the last physics step.</summary>
    internal float LastThrust { get; private set; }

    /// <summary>Angular acceleration (rad/s² about world y) asked of the body in the last physics step; 0 when none.</summary>
    internal float LastTorque { get; private set; }

    protected override void OnPhysicsStep()
    {
        if ((_backPending || BackKeyReleased()) && _backHandledFrame != Runtime.Time.FrameCount)
        {
            _backPending = false;
            _backHandledFrame = Runtime.Time.FrameCount;
            Back();
        }

        // One reading of the runtime's wall clock for the whole step.
        var now = Now;
        shipStatic(now);

        float s = speed > -ThrustDeadBand && speed < ThrustDeadBand ? 0f : speed;
        LastThrust = s;
        Body()?.AddRelativeForce(new Vector3(0f, 0f, s), ForceMode.VelocityChange);

        rotationShip();
        Throttle(now);
        WatchWaterContact(now);
    }

    /// <summary>
    /// The throttle part of a physics step: the flags from the command, then the speed model. A function of the command,
    /// the engine switch, the water contact, the time given and the state the previous calls left.
    /// </summary>
    internal void Throttle(DateTime now)
    {
        float v = Lever;
        if (MathF.Abs(v) <= LeverDeadBand)
        {
            Gaz = false;
            BackGaz = false;
        }
        else if (v > LeverDeadBand)
        {
            BackGaz = false;
            Gaz = true;
        }
        else
        {
            BackGaz = true;
            Gaz = false;
        }

        CalculationSpeed(now);
    }

    protected override void OnFrame()
    {
        if (BackKeyReleased() && _backHandledFrame != Runtime.Time.FrameCount) _backPending = true;
    }

    /// <summary>Escape or the back action's key or pad button, while no screen over the water (pause, settings) has it.</summary>
    private bool BackKeyReleased() => Controls.BackKey.Released(this) && !Scenes.GamePause.IsPaused(Runtime);

    /// <summary>Stepped speed model: at most one change of <see cref="speed"/> per call and per 200 ms of the runtime's wall clock.</summary>
    public void CalculationSpeed() => CalculationSpeed(Now);

    /// <summary>The speed model at the wall-clock time <paramref name="now"/>.</summary>
    internal void CalculationSpeed(DateTime now)
    {
        if (!EngineOn.Value || (Lever > -LeverDeadBand && Lever < LeverDeadBand))
        {
            Gaz = false;
            BackGaz = false;
        }

        if (speed < maxSpeed * Lever && Due(now) && Gaz && inWater)
        {
            speed += UpStep * Lever;
            tempTime = now;
        }

        if (speed > 0f && Due(now) && ((!Gaz && !BackGaz) || !inWater))
        {
            speed -= CoastStep;
            tempTime = now;
        }

        if (speed > -(maxBackSpeed * Lever) && Due(now) && BackGaz)
        {
            // The lever is astern here, so the increment is negative.
            speed += backStep * Lever;
            tempTime = now;
        }
        else if (speed < 0f && Due(now) && !BackGaz)
        {
            speed += CoastStep;
            tempTime = now;
        }
    }

    /// <summary>Turning torque from the steering input; grows with the speed and reverses astern.</summary>
    public void rotationShip()
    {
        LastTorque = 0f;
        float a = rotationAngular.Value;
        float t;
        switch (WheelCollider_Status)
        {
            case rotate.left: t = -(speed * a); break;
            case rotate.right: t = speed * a; break;
            default: return;
        }
        if (a == 0f || float.IsNaN(a)) return;
        LastTorque = t * RitateBUf;
        Body()?.AddTorque(new Vector3(0f, LastTorque, 0f), ForceMode.Acceleration);
    }

    /// <summary>Idle sway: a 0.2° nudge about a random tilted axis every 800 ms of wall clock.</summary>
    public void shipStatic() => shipStatic(Now);

    private void shipStatic(DateTime now)
    {
        if ((now - date).TotalMilliseconds <= SwayStepMs) return;
        float r = Runtime.Platform.RandomRange(-2f, 2f);
        Transform.Rotate(new Vector3(r, 0f, -1f), SwayDegrees, Space.Self);
        date = now;
    }

    /// <summary>Steering ramp: +0.05 per wait of at least one frame until the magnitude reaches 1.</summary>
    public IEnumerator rotatePlus()
    {
        while (rotationAngular.Value < 1f)
        {
            yield return RampWait;
            rotationAngular.Value += RampStep;
        }
    }

    private void SteerButton(rotate direction, bool isDown)
    {
        if (isDown)
        {
            WheelCollider_Status = direction;
            rotationAngular.Value = 0f;
            // A second button pressed while one is held: only one ramp may run, or the magnitude outlives the release.
            StopRoutine(_ramp);
            _ramp = StartRoutine(rotatePlus());
        }
        else
        {
            WheelCollider_Status = rotate.none;
            StopRoutine(_ramp);
            _ramp = null;
            rotationAngular.Value = 0f;
        }
    }

    private void WatchWaterContact(DateTime now)
    {
        if (inWater)
        {
            isStartResetPosition = false;
        }
        else if (!isStartResetPosition)
        {
            isStartResetPosition = true;
            dtimeNow = now;
        }
        else if ((now - dtimeNow).TotalMilliseconds > OutOfWaterMs)
        {
            isStartResetPosition = false;
            // Pose only: the body keeps its velocity.
            PutBackAtStart();
        }
    }

    /// <summary>Resets so far (out of the water or past the edge of the sailing area); the screen fades in after each.</summary>
    internal int Resets { get; private set; }

    /// <summary>Puts the boat at the reset position with its start rotation and a speed command of 0; velocities stay.</summary>
    internal void PutBackAtStart()
    {
        Transform.Position = resetVector;
        Transform.Rotation = quatStart;
        speed = 0f;
        Resets++;
    }

    /// <summary>The runtime's wall clock: the system's in a window, one that moves with simulated time headless.</summary>
    private DateTime Now => Runtime.Clock.Now;

    private bool Due(DateTime now) => (now - tempTime).TotalMilliseconds > SpeedStepMs;

    /// <summary>The throttle command, read afresh at each use.</summary>
    private float Lever => slidervalue.Value;

    private Rigidbody? Body() => _body.Exists() ? _body : _body = GetComponent<Rigidbody>();
}
