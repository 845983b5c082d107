/*
 * Steps a BoatTestScene and checks how the player turns its speed command and steering state into
 * thrust and torque, and how the buttons change that state. Tests set speed, WheelCollider_Status
 * and rotationAngular, run steps, then read LastThrust, LastTorque or the body's velocities. A
 * held steering button raises rotationAngular frame by frame, so tests of a release keep stepping
 * afterwards to show that the ramp has ended.
 */
using System.Numerics;
using BoatGame.Boat;

namespace BoatGame.Tests.Boat;

public sealed class ThrustAndSteeringTests
{
    /// <summary>
    /// The dead band is open at its ends: ±0.05 still pushes, ±0.049 gives zero. Outside it the
    /// command passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f)]
    [InlineData(-0.05f, -0.05f)]
    [InlineData(0.049f, 0f)]
    [InlineData(-0.049f, 0f)]
    [InlineData(0.6f, 0.6f)]
    public void ThrustPushesTheCommand_ExceptInsideTheDeadBand(float speed, float pushed)
    {
        using var s = new BoatTestScene();
        s.Player.speed = speed;

        s.Step();

        Assert.Equal(pushed, s.Player.LastThrust);
    }

    [Theory]
    [InlineData(0.6f, 0.6f)]
    [InlineData(-0.25f, -0.25f)]
    [InlineData(0.049f, 0f)]
    public void TheBodyGainsTheCommandAsVelocityAlongItsOwnForwardAxis_RegardlessOfMass(float speed, float gained)
    {
        using var s = new BoatTestScene();
        s.Body.Mass = 250f;
        s.Player.speed = 0f;
        s.Step();   // the body joins the physics world at its first step
        // Clears whatever the first step left, so the velocity read below is the gain of one step.
        s.Body.Velocity = Vector3.Zero;
        s.Player.speed = speed;
        // Taken before the step, because the step itself can turn the boat.
        var forward = s.BoatObject.Transform.Forward;

        s.Step();

        var v = s.Body.Velocity;
        Assert.Equal(gained, Vector3.Dot(v, forward), 1e-4f);
        // What is left after removing the forward part must be zero, so nothing pushes sideways or
        // up.
        Assert.Equal(0f, (v - Vector3.Dot(v, forward) * forward).Length(), 1e-3f);
    }

    [Fact]
    public void TheBodyGainsTheTorqueAsAngularAcceleration_RegardlessOfInertia()
    {
        using var s = new BoatTestScene();
        s.Body.Mass = 250f;
        // Drag would take away part of the spin gained in the step and hide the exact figure.
        s.Body.AngularDrag = 0f;
        s.Player.speed = 0f;
        s.Step();   // the body joins the physics world at its first step
        s.Body.AngularVelocity = Vector3.Zero;
        s.Player.speed = -0.2f;
        s.Player.WheelCollider_Status = rotate.right;
        s.Player.rotationAngular.Value = 1f;

        s.Step();

        // −0.5 rad/s² for one 20 ms step: the bow swings to port going astern.
        Assert.Equal(-0.5f * BoatTestScene.StepSeconds, s.Body.AngularVelocity.Y, 1e-4f);
        Assert.Equal(0f, s.Body.AngularVelocity.X, 1e-4f);
        Assert.Equal(0f, s.Body.AngularVelocity.Z, 1e-4f);
    }

    /// <summary>
    /// Torque is speed × magnitude × 2.5, negated for left: 0.4 × 0.5 × 2.5 = 0.5 to the right and
    /// -0.5 to the left. A NaN magnitude has to end as zero, or it would spread into the body's
    /// motion.
    /// </summary>
    [Theory]
    [InlineData(rotate.right, 0f, 1f, 0f)]          // a boat at rest does not turn
    [InlineData(rotate.right, -0.2f, 1f, -0.5f)]    // astern turns the bow the other way: −0.2 × 1 × 2.5
    [InlineData(rotate.left, -0.2f, 1f, 0.5f)]
    [InlineData(rotate.left, 0.4f, 0.5f, -0.5f)]
    [InlineData(rotate.right, 0.4f, 0.5f, 0.5f)]
    [InlineData(rotate.none, 0.5f, 1f, 0f)]
    [InlineData(rotate.left, 0.5f, 0f, 0f)]
    [InlineData(rotate.right, 0.5f, float.NaN, 0f)]
    public void SteeringTorque_IsSpeedTimesMagnitudeTimesRitateBUf_WithItsSignFromTheDirection(rotate dir, float speed, float a, float torque)
    {
        using var s = new BoatTestScene();
        s.Player.speed = speed;
        s.Player.WheelCollider_Status = dir;
        s.Player.rotationAngular.Value = a;

        s.Step();

        Assert.Equal(torque, s.Player.LastTorque, 1e-6f);
    }

    [Fact]
    public void RitateBUfScalesTheTorque()
    {
        using var s = new BoatTestScene();
        s.Player.speed = 0.4f;
        s.Player.WheelCollider_Status = rotate.right;
        s.Player.rotationAngular.Value = 1f;
        s.Player.RitateBUf = 5f;

        s.Step();

        // 0.4 × 1 × 5 = 2, twice what the factor of 2.5 in the cases above would give.
        Assert.Equal(2f, s.Player.LastTorque, 1e-6f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHeldSteeringButton_RampsBy005PerFrame_ToJustAboveOne_AndReleaseClearsIt(bool right)
    {
        using var s = new BoatTestScene();
        var p = s.Player;
        s.Step();
        Action<bool> button = right ? p.Right : p.Left;

        button(true);
        Assert.Equal(right ? rotate.right : rotate.left, p.WheelCollider_Status);
        // The press sets the direction at once, but the magnitude grows only from the next frame
        // on.
        Assert.Equal(0f, p.rotationAngular.Value);

        // 19 × 0.05 = 0.95 is still below one, so a twentieth increment follows. Float rounding
        // takes it to 1.0000001, where the ramp stops; the value is not clamped to 1.
        s.Step(19);
        Assert.Equal(0.95f, p.rotationAngular.Value, 1e-6f);
        s.Step();
        Assert.Equal(1.0000001f, p.rotationAngular.Value);
        s.Step(10);
        Assert.Equal(1.0000001f, p.rotationAngular.Value);

        button(false);
        Assert.Equal(rotate.none, p.WheelCollider_Status);
        Assert.Equal(0f, p.rotationAngular.Value);
        s.Step(10);
        Assert.Equal(0f, p.rotationAngular.Value);
    }

    [Fact]
    public void ReleasingEarly_StopsTheRamp()
    {
        using var s = new BoatTestScene();
        var p = s.Player;
        p.Left();
        s.Step(5);
        Assert.Equal(0.25f, p.rotationAngular.Value, 1e-6f);

        p.Left(false);
        s.Step(30);

        Assert.Equal(0f, p.rotationAngular.Value);
        Assert.Equal(rotate.none, p.WheelCollider_Status);
    }

    [Fact]
    public void PressingTheOtherButtonWhileOneIsHeld_LeavesNoRampRunningAfterBothAreReleased()
    {
        using var s = new BoatTestScene();
        var p = s.Player;
        p.Left();
        s.Step(3);
        p.Right();
        s.Step(3);
        // Three frames from the second press: it restarted the ramp from zero, as carrying on from
        // the first would give 0.3.
        Assert.Equal(0.15f, p.rotationAngular.Value, 1e-6f);   // one ramp only: 0.05 per frame

        p.Right(false);
        p.Left(false);
        s.Step(30);

        Assert.Equal(0f, p.rotationAngular.Value);
    }

    [Fact]
    public void TheRampNotifiesEachIncrement()
    {
        using var s = new BoatTestScene();
        var seen = new List<float>();
        using var sub = s.Player.rotationAngular.Subscribe(seen.Add);
        s.Player.Right();
        // Twenty frames finish the ramp; the five spare ones must notify nobody.
        s.Step(25);

        Assert.Equal(21, seen.Count);   // the current 0, then twenty increments
        Assert.Equal(1.0000001f, seen[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThrottleButtons_PressEngagesOneDirection_ReleaseDropsIt(bool ahead)
    {
        using var s = new BoatTestScene();
        var p = s.Player;
        // Both flags start the wrong way round, so the press has to clear one as well as set the
        // other.
        p.Gaz = !ahead;
        p.BackGaz = ahead;
        Action<bool> button = ahead ? p.Gazing : p.backGazzing;

        button(true);
        Assert.Equal((ahead, !ahead), (p.Gaz, p.BackGaz));

        button(false);
        Assert.False(p.Gaz);
        Assert.False(p.BackGaz);
    }

    [Fact]
    public void AButtonsThrottleLastsOnlyUntilTheNextStep_WhereTheLeverDecides()
    {
        using var s = new BoatTestScene();
        // With the engine on, each step sets Gaz from the lever, which this test leaves alone.
        s.Player.EngineOn.Value = true;
        s.Player.Gazing();

        s.Step();

        Assert.False(s.Player.Gaz);
    }
}
