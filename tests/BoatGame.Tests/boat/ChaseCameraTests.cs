/*
 * Pins down how the chase camera follows a target, using expected values worked out from its
 * smoothing formulas. ChaseRig builds the rig and a target in a runtime of its own, and its Run
 * moves the target by hand before each 20 ms frame. The tests then read the rig's pose and
 * CurrentTurnAmount, the 0 to 1 factor that decides how strongly the rig turns with the target.
 * The last tests call the static maths helpers directly and need no runtime.
 */
using System.Numerics;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Tests.Boat;

/// <summary>A chase-camera rig (root, pivot, camera) and a target moved by hand, one physics step per frame.</summary>
public sealed class ChaseRig : IDisposable
{
    public const float StepSeconds = 0.02f;

    public HeadlessHost Host { get; } = new();
    public GameObject Target { get; }
    public targetRotate Rig { get; }
    public Transform Pivot { get; }
    public Camera Camera { get; }

    public ChaseRig(bool withTarget = true, Action<targetRotate>? configure = null)
    {
        var rt = Host.Runtime;
        // Locals carry the objects out of the lambda, because get-only properties can be assigned
        // only in the constructor's own body.
        GameObject target = null!;
        targetRotate rig = null!;
        Transform pivot = null!;
        Camera camera = null!;
        rt.Build(() =>
        {
            target = rt.CreateObject("Boat");
            var root = rt.CreateObject("CameraRig");
            pivot = rt.CreateObject("Pivot", root.Transform).Transform;
            pivot.LocalPosition = new Vector3(0f, 2f, 0f);
            camera = rt.CreateObject("MainCamera", pivot).AddComponent<Camera>();
            camera.Transform.LocalPosition = new Vector3(0f, 0f, -6f);
            rig = root.AddComponent<targetRotate>();
            if (withTarget) rig.target = target.Transform;
            // Runs last, so a test can override anything set above.
            configure?.Invoke(rig);
        });
        Target = target; Rig = rig; Pivot = pivot; Camera = camera;
    }

    /// <summary>Runs <paramref name="seconds"/> of steps, turning the target by <paramref name="degreesPerSecond"/> about world up and moving it by <paramref name="velocity"/> before each.</summary>
    public void Run(double seconds, float degreesPerSecond = 0f, Vector3 velocity = default)
    {
        // Rounded because the float step is slightly under 0.02: 0.4 s divides to just over 20,
        // which rounding up would turn into 21 steps.
        int n = (int)Math.Round(seconds / StepSeconds);
        for (int i = 0; i < n; i++)
        {
            var t = Target.Transform;
            // The turn is multiplied on the left, so it is about world up even when the target is
            // tilted; 45 degrees per second makes 0.9 degrees per step.
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * StepSeconds * MathF.PI / 180f) * t.Rotation;
            t.Position += velocity * StepSeconds;
            Host.Frame(StepSeconds);
        }
    }

    /// <summary>Heading of a forward direction in degrees, clockwise from +z seen from above.</summary>
    public static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    public void Dispose() => Host.Dispose();
}

public sealed class ChaseCameraTests
{
    [Fact]
    public void AtCreation_TheRigFindsItsCameraAndThePivotAboveIt()
    {
        using var r = new ChaseRig();
        // Nothing handed the camera or the pivot to the rig; it has to find them among its
        // children.
        Assert.Same(r.Camera.Transform, r.Rig.Cam);
        Assert.Same(r.Pivot, r.Rig.Pivot);
    }

    [Fact]
    public void WithoutATarget_TheRigStaysWhereItIs()
    {
        using var r = new ChaseRig(withTarget: false);
        var root = r.Rig.Transform;
        root.Position = new Vector3(1f, 2f, 3f);
        root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        r.Target.Transform.Position = new Vector3(10f, 0f, 0f);

        // The target is away from the rig and turning, so any following would show; the exact
        // comparisons below hold only if the pose is never touched.
        r.Run(1.0, degreesPerSecond: 45f);

        Assert.Equal(new Vector3(1f, 2f, 3f), root.Position);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), root.Rotation);
        Assert.Equal(0f, r.Rig.CurrentTurnAmount);
    }

    [Fact]
    public void ThePositionCloses6PercentOfTheGapPerStep()
    {
        using var r = new ChaseRig();
        r.Target.Transform.Position = new Vector3(10f, 0f, 0f);

        r.Run(0.02);

        // One step covers 0.06 of the 10 units.
        Assert.Equal(0.6f, r.Rig.Transform.Position.X, 1e-5f);
    }

    [Theory]
    [InlineData(1.0, 0.594f)]   // 1 − 3e⁻²: smoothing time 1 s while calm
    [InlineData(2.0, 0.908f)]   // 1 − 5e⁻⁴
    public void WhileTheTargetIsCalm_TheTurnAmountEasesTowardOne(double seconds, float expected)
    {
        using var r = new ChaseRig();
        r.Run(seconds);
        // From rest at 0, critically damped smoothing gives 1 − (1 + 2t)e⁻²ᵗ after t seconds. The
        // tolerance leaves room for the 20 ms steps.
        Assert.Equal(expected, r.Rig.CurrentTurnAmount, 0.01f);
    }

    [Fact]
    public void ASteady45DegreeTurn_LetsTheTurnAmountSettleAtOne_AndTheRigTurnsWithTheTarget()
    {
        using var r = new ChaseRig();

        // Ten seconds let the start-up fade, so the next second measures a steady turn.
        r.Run(10.0, degreesPerSecond: 45f);
        Assert.Equal(1f, r.Rig.CurrentTurnAmount, 1e-3f);

        float before = ChaseRig.Heading(r.Rig.Transform);
        r.Run(1.0, degreesPerSecond: 45f);
        // The headings wrap at ±180 degrees, so a plain subtraction could be off by a full turn.
        float turned = targetRotate.DeltaAngle(before, ChaseRig.Heading(r.Rig.Transform));

        Assert.Equal(45f, turned, 2f);
    }

    [Fact]
    public void A100DegreeSpin_DropsTheTurnAmountWithinAFewTenths_AndStopsTheTurn_WhileThePositionStillFollows()
    {
        using var r = new ChaseRig();
        // Calm time first brings the amount close to 1, so the drop below is a real fall and not
        // the starting value.
        r.Run(6.0);
        Assert.True(r.Rig.CurrentTurnAmount > 0.95f);

        // 100 degrees per second lies above the 90 degree limit, where the goal for the turn
        // amount is 0.
        r.Run(0.4, degreesPerSecond: 100f);
        Assert.True(r.Rig.CurrentTurnAmount < 0.05f, $"turn amount {r.Rig.CurrentTurnAmount}");

        float heading = ChaseRig.Heading(r.Rig.Transform);
        var start = r.Rig.Transform.Position;
        r.Run(1.0, degreesPerSecond: 100f, velocity: new Vector3(3f, 0f, 0f));

        // The target turns another 100 degrees in this second, yet the rig's heading stays within
        // half a degree.
        Assert.Equal(0f, targetRotate.DeltaAngle(heading, ChaseRig.Heading(r.Rig.Transform)), 0.5f);
        // The target moves 3 units; closing 6% of the gap per step brings the rig about 2.1 along.
        Assert.True(r.Rig.Transform.Position.X - start.X > 1f);
    }

    [Theory]
    [InlineData(45f, 1f)]
    [InlineData(78.75f, 0.5f)]   // halfway between 0.75 × 90 and 90
    [InlineData(95f, 0f)]
    public void ASteadySpin_SettlesTheTurnAmountOnTheSpinLimitsRamp(float degreesPerSecond, float amount)
    {
        using var r = new ChaseRig();
        // Twelve seconds is many times the smoothing time, so the value read is the settled one.
        r.Run(12.0, degreesPerSecond);
        Assert.Equal(amount, r.Rig.CurrentTurnAmount, 0.01f);
    }

    [Fact]
    public void AfterTheSpinCalms_TheRigCatchesUp()
    {
        using var r = new ChaseRig();
        r.Run(6.0);
        r.Run(1.0, degreesPerSecond: 100f);

        r.Run(8.0);

        Assert.True(r.Rig.CurrentTurnAmount > 0.95f);
        float gap = targetRotate.DeltaAngle(ChaseRig.Heading(r.Rig.Transform), ChaseRig.Heading(r.Target.Transform));
        // The target stopped 100 degrees round, so a gap under 40 means the rig's heading has
        // passed 60.
        Assert.True(MathF.Abs(gap) < 40f, $"gap {gap}");
    }

    [Theory]
    [InlineData(1.0, 0f, 2f)]      // the up-direction trails the target's by 0.2 per second
    [InlineData(20.0, 24f, 30f)]
    public void ARolledTarget_TipsTheRigsUpSlowly(double seconds, float least, float most)
    {
        using var r = new ChaseRig();
        // A roll of 30 degrees, which is also the upper bound of the 20 s case: the rig may
        // approach the target's tilt but not exceed it.
        r.Target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);

        r.Run(seconds);

        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN; the clamp prevents that.
        float roll = MathF.Acos(Math.Clamp(Vector3.Dot(r.Rig.Transform.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(roll, least, most);
    }

    [Theory]
    [InlineData(false, true)]    // flattened, the upright look direction vanishes: the rig keeps its own forward
    [InlineData(true, false)]    // with tilt the rig pitches up toward the target's forward
    public void WithATargetPointingStraightUp_FollowTiltDecidesWhetherTheRigKeepsItsForward(bool followTilt, bool keeps)
    {
        using var r = new ChaseRig(configure: rig => rig.FollowTilt = followTilt);
        var yaw30 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
        r.Rig.Transform.Rotation = yaw30;
        // Minus 90 degrees about x carries the forward axis from +z to +y; the next line confirms
        // it before the test relies on it.
        r.Target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        Assert.Equal(1f, r.Target.Transform.Forward.Y, 1e-6f);
        r.Target.Transform.Position = new Vector3(0f, 0f, 5f);
        var ownForward = r.Rig.Transform.Forward;

        r.Run(3.0);

        float drift = Vector3.Distance(ownForward, r.Rig.Transform.Forward);
        // Works both ways: without tilt the forward must stay put, and with tilt it must move.
        Assert.Equal(keeps, drift < 1e-3f);
        // Normalising a look direction of zero length would give NaN, which would show here.
        Assert.False(float.IsNaN(r.Rig.Transform.Rotation.W));
        // The position follows whatever the look direction does: after 150 steps almost nothing of
        // the 5 units is left.
        Assert.True(r.Rig.Transform.Position.Z > 4f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]     // +z: identity
    [InlineData(1f, 0f, 0f, 90f)]    // +x: a quarter turn clockwise seen from above
    [InlineData(0f, 0f, -1f, 180f)]
    public void LookRotation_PointsTheForwardAxisAlongTheDirection_WithUpKeptUp(float x, float y, float z, float heading)
    {
        var q = targetRotate.LookRotation(new Vector3(x, y, z), Vector3.UnitY);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        // Abs because Atan2 may return a half turn as 180 or -180.
        Assert.Equal(heading, MathF.Abs(MathF.Atan2(f.X, f.Z) * 180f / MathF.PI), 1e-3f);
        Assert.Equal(1f, u.Y, 1e-5f);
        if (heading == 0f) Assert.Equal(Quaternion.Identity, q);
    }

    [Theory]
    [InlineData(0.99f, 1f, 5f, 1f)]     // would overshoot from below: held at the goal
    [InlineData(0.01f, 0f, -5f, 0f)]    // would overshoot from above
    [InlineData(1f, 1f, 0f, 1f)]        // at the goal at rest
    public void SmoothDamp_ClampsAnOvershootToTheGoal_AndStopsTheRate(float y, float g, float rate, float result)
    {
        float r = rate;
        // In the first case the step without a clamp would land near 1.058, past the goal of 1;
        // the second mirrors it below 0.
        Assert.Equal(result, targetRotate.SmoothDamp(y, g, ref r, 0.1f, 0.02f));
        // A rate left over would carry the value past the goal again on the next step.
        Assert.Equal(0f, r);
    }

    [Fact]
    public void SmoothDamp_OneStepFromRest_MatchesTheCubicDecay()
    {
        float r = 0f;
        // ω = 2, x = 0.04: e = 1 / (1 + 0.04 + 0.48·0.04² + 0.235·0.04³)
        float e = 1f / (1f + 0.04f + 0.48f * 0.0016f + 0.235f * 0.000064f);
        float y = targetRotate.SmoothDamp(0f, 1f, ref r, 1f, 0.02f);
        // Only about 0.00075 of the way is covered in the first step, as the motion starts at rate
        // 0; the rate itself reaches about 0.077.
        Assert.Equal(1f - 1.04f * e, y, 1e-6f);
        Assert.Equal(0.08f * e, r, 1e-6f);
    }

    /// <summary>
    /// The result lies above -180 and up to 180, so a half turn either way gives +180; from 10 to
    /// 350 the plain 340 becomes -20.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(170f, -170f, 20f)]
    public void DeltaAngle_IsTheShortestDifference(float a, float b, float d) =>
        Assert.Equal(d, targetRotate.DeltaAngle(a, b), 1e-3f);

    /// <summary>
    /// The range is given from 90 down to 67.5, so the goal falls as the spin grows: (90 − 78.75) /
    /// 22.5 = 0.5. Spins outside it are held at 1 or 0.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f)]
    [InlineData(67.5f, 1f)]
    [InlineData(78.75f, 0.5f)]
    [InlineData(90f, 0f)]
    [InlineData(120f, 0f)]
    public void TheSpinLimit_MapsSpinRateToATurnAmountGoal(float spin, float goal) =>
        Assert.Equal(goal, targetRotate.InverseLerp(90f, 67.5f, spin), 1e-5f);
}
