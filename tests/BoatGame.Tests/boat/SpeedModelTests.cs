using BoatGame.Boat;

namespace BoatGame.Tests.Boat;

public sealed class SpeedModelTests
{
    /// <summary>Steps until <paramref name="seconds"/> pass, noting each change of the speed command and each step's push.</summary>
    private static (List<float> Changes, List<int> ChangeSteps, List<float> Thrusts) Record(BoatTestScene s, double seconds)
    {
        var changes = new List<float>();
        var steps = new List<int>();
        var thrusts = new List<float>();
        int n = (int)Math.Ceiling(seconds / BoatTestScene.StepSeconds);
        for (int i = 0; i < n; i++)
        {
            float before = s.Player.speed;
            s.Step();
            thrusts.Add(s.Player.LastThrust);
            if (s.Player.speed != before) { changes.Add(s.Player.speed); steps.Add(i); }
        }
        return (changes, steps, thrusts);
    }

    [Fact]
    public void AtCreation_TheCommandCoastsDownEvery200ms_PushingAheadUntil004_ThenStaysExactlyZero()
    {
        using var s = new BoatTestScene();
        Assert.Equal(0.1f, s.Player.speed);

        // The first rule fires on the first step, which pushes with the creation value.
        s.Step();
        Assert.Equal(0.08f, s.Player.speed, 1e-6f);
        Assert.Equal(0.1f, s.Player.LastThrust);
        var afterFirst = s.Body.Velocity;

        var (changes, steps, thrusts) = Record(s, 3.0);

        Assert.Equal(new[] { 0.06f, 0.04f, 0.02f, 0f }, changes, new FloatEq(1e-6f));
        Assert.Equal(0f, s.Player.speed);
        // Then one change per 220 ms: 11 steps of 20 ms make the first interval of "more than 200 ms".
        Assert.Equal(new[] { 10, 21, 32, 43 }, steps);
        // Each step pushes with the command the previous one left: 0.08 and 0.06 for 11 steps each, then nothing.
        var expected = Enumerable.Repeat(0.08f, 11).Concat(Enumerable.Repeat(0.06f, 11)).ToList();
        Assert.Equal(expected, thrusts.Take(22));
        Assert.All(thrusts.Skip(22), t => Assert.Equal(0f, t));
        // Without drag the body keeps every push: 11 × 0.08 + 11 × 0.06 m/s along its bow.
        Assert.Equal(1.54f, (s.Body.Velocity - afterFirst).Length(), 1e-3f);
    }

    [Theory]
    [InlineData(1, 0.6f, 5)]
    [InlineData(2, 0.9f, 8)]
    [InlineData(3, 1.3f, 12)]   // one increment past 1.25, since 1.2 is still below the limit
    public void FullLeverAhead_ClimbsBy01Per200ms_UpToTheBoatsLimit(int ship, float top, int increments)
    {
        using var s = new BoatTestScene(ship);
        s.Player.EngineOn.Value = true;
        s.Lever.Value = 1f;

        var (changes, steps, _) = Record(s, 5.0);

        Assert.Equal(increments, changes.Count);
        Assert.All(changes.Zip(changes.Skip(1)), p => Assert.Equal(0.1f, p.Second - p.First, 1e-5f));
        Assert.All(steps.Zip(steps.Skip(1)), p => Assert.Equal(11, p.Second - p.First));
        Assert.Equal(top, s.Player.speed, 1e-5f);
        Assert.True(s.Player.speed >= s.Player.maxSpeed);
    }

    [Fact]
    public void BoatTwoAt09_LeverFullAstern_FallsBy005Per200ms_ToMinus03In24Steps()
    {
        using var s = new BoatTestScene(2);
        s.Player.EngineOn.Value = true;
        s.Player.speed = 0.9f;
        s.Lever.Value = -1f;

        var (changes, _, _) = Record(s, 7.0);

        Assert.Equal(24, changes.Count);
        Assert.All(changes.Prepend(0.9f).Zip(changes), p => Assert.Equal(-0.05f, p.Second - p.First, 1e-5f));
        Assert.Equal(-0.3f, s.Player.speed, 1e-5f);
        Assert.True(s.Player.BackGaz);
    }

    [Fact]
    public void LoweringTheLeverWithinTheAheadRange_DoesNotSlowTheBoat()
    {
        using var s = new BoatTestScene(1);
        s.Player.EngineOn.Value = true;
        s.Lever.Value = 1f;
        s.Run(2.0);
        Assert.Equal(0.6f, s.Player.speed, 1e-5f);

        s.Lever.Value = 0.5f;
        s.Run(2.0);

        Assert.Equal(0.6f, s.Player.speed, 1e-5f);
        Assert.True(s.Player.Gaz);
    }

    [Fact]
    public void LeverInTheDeadBand_CoastsTowardZero()
    {
        using var s = new BoatTestScene(1);
        s.Player.EngineOn.Value = true;
        s.Player.speed = 0.6f;
        s.Lever.Value = 0.1f;

        s.Run(0.5);

        Assert.Equal(0.54f, s.Player.speed, 1e-5f);   // three coast steps: at once, +220 ms, +440 ms
    }

    [Theory]
    [InlineData(true, 0.6f)]     // in the water the lever holds the speed
    [InlineData(false, 0.54f)]   // out of the water it coasts down although the lever is ahead
    public void OutOfTheWater_TheAheadSpeedCoastsDown(bool inWater, float after)
    {
        using var s = new BoatTestScene(1, inWater);
        var p = s.Player;
        p.EngineOn.Value = true;
        s.Lever.Value = 1f;
        p.speed = 0.6f;
        p.Gazing();

        // Called directly so the out-of-water reset stays out of it; the wall clock moves by hand.
        for (int i = 0; i < 3; i++)
        {
            p.CalculationSpeed();
            s.Clock.AdvanceMilliseconds(201);
        }

        Assert.Equal(after, p.speed, 1e-5f);
    }

    [Fact]
    public void NoRuleFiresAgainWithin200ms_AndTheNextOneFiresJustAfter()
    {
        using var s = new BoatTestScene(1);
        var p = s.Player;
        p.CalculationSpeed();
        Assert.Equal(0.08f, p.speed, 1e-6f);

        s.Clock.AdvanceMilliseconds(200);
        p.CalculationSpeed();
        Assert.Equal(0.08f, p.speed, 1e-6f);

        s.Clock.AdvanceMilliseconds(0.5);
        p.CalculationSpeed();
        Assert.Equal(0.06f, p.speed, 1e-6f);
    }

    [Fact]
    public void ACommandOffTheCoastGrid_TogglesSignAroundZero_AndPushesNothing()
    {
        using var s = new BoatTestScene(1);
        s.Player.speed = 0.01f;

        var (changes, _, thrusts) = Record(s, 0.7);

        Assert.Equal(new[] { -0.01f, 0.01f, -0.01f, 0.01f }, changes, new FloatEq(1e-6f));
        Assert.All(thrusts, t => Assert.Equal(0f, t));
    }

    [Theory]
    [InlineData(0.15f, true, false, false)]
    [InlineData(-0.15f, true, false, false)]
    [InlineData(0.16f, true, true, false)]
    [InlineData(-0.16f, true, false, true)]
    [InlineData(1f, false, false, false)]     // engine off: the speed model drops both
    public void TheLeverSetsTheThrottleFlags_OutsideItsDeadBandOnly(float lever, bool engineOn, bool gaz, bool backGaz)
    {
        using var s = new BoatTestScene(1);
        s.Player.EngineOn.Value = engineOn;
        s.Player.Gazing();
        s.Lever.Value = lever;

        s.Step();

        Assert.Equal((gaz, backGaz), (s.Player.Gaz, s.Player.BackGaz));
    }

    [Theory]
    // command, engine on, in the water, speed before, ms after the first call, speed after both calls
    [InlineData(1f, true, true, 0.1f, 201, 0.3f)]       // two build-ups: at once, then once more than 200 ms later
    [InlineData(1f, true, true, 0.1f, 200, 0.2f)]       // the second call comes too early
    [InlineData(1f, true, false, 0.1f, 201, 0.06f)]     // out of the water it coasts down
    [InlineData(1f, false, true, 0.1f, 201, 0.06f)]     // engine off: coasts down
    [InlineData(0.1f, true, true, -0.1f, 201, -0.06f)]  // dead band: toward zero from astern
    [InlineData(-1f, true, true, 0.1f, 201, 0f)]        // astern: 0.05 less per change, down to the limit −0.25
    [InlineData(-1f, true, true, -0.24f, 201, -0.29f)]  // the last change may overshoot the limit by less than one
    public void TheSpeedModel_IsAFunctionOfTheCommandTheEngineTheWaterContactAndTheTime(
        float command, bool engineOn, bool inWater, float before, double laterMs, float after)
    {
        using var host = new GameEngine.HeadlessHost();
        // Boat 1's limits on a controller in no scene: nothing but its inputs and the times given decide.
        var p = new player { maxSpeed = 0.6f, UpStep = 0.1f, maxBackSpeed = -0.25f, backStep = 0.05f, speed = before, inWater = inWater };
        p.EngineOn.Value = engineOn;
        p.slidervalue.Value = command;
        var t = new DateTime(2030, 1, 1, 12, 0, 0);

        p.Throttle(t);
        p.Throttle(t.AddMilliseconds(laterMs));

        Assert.Equal(after, p.speed, 1e-5f);
    }

    private sealed class FloatEq(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        public int GetHashCode(float obj) => 0;
    }
}
