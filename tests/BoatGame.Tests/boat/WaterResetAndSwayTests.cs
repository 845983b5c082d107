using System.Numerics;

namespace BoatGame.Tests.Boat;

public sealed class WaterResetAndSwayTests
{
    private static readonly Vector3 ResetPosition = new(0f, 0.43f, 0f);

    /// <summary>Runs frames of one physics step each, moving the wall clock by <paramref name="msPerStep"/> by hand.</summary>
    private static int StepsUntilReset(BoatTestScene s, double msPerStep, int maxSteps)
    {
        for (int i = 1; i <= maxSteps; i++)
        {
            s.Clock.AdvanceMilliseconds(msPerStep);
            s.Runtime.Tick(BoatTestScene.StepSeconds);
            if (IsAtReset(s)) return i;
        }
        return -1;
    }

    // Once the body moves under physics, a step may carry it a little past the pose the reset set.
    private static bool IsAtReset(BoatTestScene s) => Vector3.Distance(s.BoatObject.Transform.Position, ResetPosition) < 0.05f;

    [Theory]
    [InlineData(20.0, 2)]   // the usual step: reset on the second step outside
    [InlineData(10.0, 3)]   // exactly 10 ms is not "more than 10 ms"
    [InlineData(5.0, 4)]
    public void OutOfTheWater_TheBoatIsResetOnceMoreThan10msHavePassedSinceItWasFirstSeenOut(double ms, int resetStep)
    {
        using var s = new BoatTestScene(inWater: false);
        s.BoatObject.Transform.Position = new Vector3(5f, 1f, 5f);

        Assert.Equal(resetStep, StepsUntilReset(s, ms, 10));
    }

    [Fact]
    public void TheReset_RestoresTheStartRotation_ZeroesTheCommand_AndKeepsTheVelocity()
    {
        using var s = new BoatTestScene(inWater: false);
        s.Body.Drag = 0f;
        s.Body.Velocity = new Vector3(0.5f, 0f, 1f);
        s.BoatObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        s.Player.speed = 0.03f;   // inside the thrust dead band, so nothing pushes the body

        s.Step(2);

        Assert.True(IsAtReset(s));
        Assert.True(Quaternion.Dot(s.StartRotation, s.BoatObject.Transform.Rotation) > 0.999999f);
        Assert.Equal(0f, s.Player.speed);
        Assert.Equal(0.5f, s.Body.Velocity.X, 1e-4f);
        Assert.Equal(1f, s.Body.Velocity.Z, 1e-4f);
    }

    [Fact]
    public void StepsWithin10msOfWallClock_DoNotReset_UntilALaterStep()
    {
        using var s = new BoatTestScene(inWater: false);
        var away = new Vector3(5f, 1f, 5f);
        s.BoatObject.Transform.Position = away;

        s.Host.Frame(0.1f);   // five physics steps at one wall-clock instant
        Assert.Equal(5, s.Runtime.Time.PhysicsStepCount);
        Assert.False(IsAtReset(s));

        s.Step();
        Assert.True(IsAtReset(s));
    }

    [Fact]
    public void BackInTheWater_EndsTheWatch()
    {
        using var s = new BoatTestScene(inWater: false);
        var away = new Vector3(5f, 1f, 5f);
        s.BoatObject.Transform.Position = away;

        s.Step();                  // first seen out
        s.Player.inWater = true;
        s.Step();                  // back in: the watch stops
        s.Player.inWater = false;
        s.Step();                  // first seen out again

        Assert.False(IsAtReset(s));
        s.Step();
        Assert.True(IsAtReset(s));
    }

    [Fact]
    public void InTheWater_TheBoatSwaysAtOnce_ThenEvery800ms_By02DegreesAboutATiltedAxisOfItsOwn()
    {
        using var s = new BoatTestScene();
        var swaySteps = new List<int>();
        for (int i = 0; i < 100; i++)
        {
            var before = s.BoatObject.Transform.Rotation;
            s.Step();
            var after = s.BoatObject.Transform.Rotation;
            if (before == after) continue;
            swaySteps.Add(i);

            // The turn in the boat's own frame: before⁻¹·after, with an axis (r, 0, −1), −2 ≤ r ≤ 2.
            var local = Quaternion.Normalize(Quaternion.Inverse(before) * after);
            float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(local.W), 0f, 1f)) * 180f / MathF.PI;
            var axis = Vector3.Normalize(new Vector3(local.X, local.Y, local.Z) * MathF.Sign(local.W));
            Assert.Equal(0.2f, angle, 1e-2f);
            Assert.Equal(0f, axis.Y, 1e-3f);
            Assert.True(axis.Z < 0f);
            Assert.InRange(MathF.Abs(axis.X / axis.Z), 0f, 2.0001f);
        }

        // 20 ms steps: first step, then each step more than 800 ms after the last sway (41 steps later).
        Assert.Equal(new[] { 0, 41, 82 }, swaySteps);
    }
}
