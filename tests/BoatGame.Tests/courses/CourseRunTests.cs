using System.Numerics;
using BoatGame.Courses;
using GameEngine;

namespace BoatGame.Tests.Courses;

public sealed class CourseRunTests
{
    // Five gates 20 m wide straight up the z axis, 50 m apart: start at z = 0, finish at z = 200.
    private static readonly Course Straight = new()
    {
        Id = "straight",
        NameKey = "straight",
        Colour = Color.White,
        Gates = [new(0, 0, 0, 20), new(0, 50, 0, 20), new(0, 100, 0, 20), new(0, 150, 0, 20), new(0, 200, 0, 20)],
        Medals = [new(10_000, 20_000, 30_000)],
    };

    [Theory]
    // from, to, crosses forward, fraction, offset to the right
    [InlineData(0f, -1f, 0f, 1f, true, 0.5f, 0f)]
    [InlineData(3f, -2f, 3f, 2f, true, 0.5f, 3f)]
    [InlineData(-4f, -3f, -4f, 0f, true, 1f, -4f)]
    [InlineData(0f, 1f, 0f, -1f, false, 0f, 0f)]      // back across: nothing
    [InlineData(0f, -3f, 0f, -1f, false, 0f, 0f)]     // short of the line
    [InlineData(-5f, -1f, 5f, -1f, false, 0f, 0f)]    // along it
    public void AGate_IsCrossedOnlyForward_WhereTheMoveMeetsItsLine(float x0, float z0, float x1, float z1, bool crosses, float fraction, float offset)
    {
        var gate = new Gate(0, 0, 0, 10);
        Assert.Equal(crosses, gate.Crosses(new Vector2(x0, z0), new Vector2(x1, z1), out float f, out float o));
        Assert.Equal(fraction, f, 4);
        Assert.Equal(offset, o, 4);
    }

    [Fact]
    public void AGateTurnedEast_HasItsRightToTheSouth()
    {
        var gate = new Gate(10, 10, 90, 8);
        Assert.Equal(1f, gate.Direction.X, 5);
        Assert.Equal(-1f, gate.Right.Y, 5);
        Assert.Equal(new Vector2(10, 14), gate.LeftBuoy, new Vector2Comparer());
        Assert.True(gate.Crosses(new Vector2(9, 12), new Vector2(11, 12), out _, out float offset));
        Assert.Equal(-2f, offset, 4);
    }

    /// <summary>Runs a boat along the given points, the first at sample 1, one a sample, the start crossed at sample 0.</summary>
    private static (CourseRun Run, List<RunStep> Steps) Drive(params Vector2[] points)
    {
        var run = new CourseRun(Straight, 1, 0.0);
        var steps = new List<RunStep>();
        for (int i = 1; i < points.Length; i++) steps.Add(run.Step(points[i - 1], points[i], i + 1));
        return (run, steps);
    }

    private static Vector2[] Line(float x, float from, float to, float step)
    {
        var l = new List<Vector2>();
        for (float z = from; z <= to; z += step) l.Add(new Vector2(x, z));
        return l.ToArray();
    }

    [Fact]
    public void ThroughEveryGate_TheRunFinishesWithItsTimeAndASplitAtEachGate()
    {
        // 1 m a 20 ms sample: the gate at z m is crossed at sample z, z × 20 ms after the start.
        var (run, _) = Drive(Line(0, 1, 210, 1));
        Assert.True(run.Finished);
        Assert.Equal(0, run.MissedCount);
        Assert.Equal([0, 1000, 2000, 3000, 4000], run.SplitsMs);
        Assert.Equal(4000, run.ResultMs);
        Assert.Equal(5, run.NextGate);
    }

    [Fact]
    public void DrivingThroughALaterGateFirst_MissesTheOnesBeforeIt_EachAtAPenalty()
    {
        // Round gate 2 (z = 50) outside its reach, back on the line for gate 3 and the rest.
        var points = new List<Vector2>(Line(0, 1, 40, 1));
        points.AddRange(Line(80, 41, 90, 1));
        points.AddRange(Line(0, 91, 210, 1));
        var (run, steps) = Drive(points.ToArray());
        Assert.True(run.Finished);
        Assert.Equal([false, true, false, false, false], run.Missed);
        Assert.Equal(CourseRun.PenaltyPerGateMs, run.PenaltyMs);
        // The miss is resolved in the step that drives through gate 3, together with it.
        Assert.Contains(steps, s => s.From == 1 && s.To == 3);
        Assert.Equal(2000 + CourseRun.PenaltyPerGateMs, run.SplitsMs[2]);
        Assert.Equal(4000 + CourseRun.PenaltyPerGateMs, run.ResultMs);
    }

    [Theory]
    [InlineData(12f, true)]     // just outside a buoy: missed
    [InlineData(39f, true)]     // within the reach of the line
    [InlineData(41f, false)]    // farther out the line is not the gate's
    public void GoingPastTheNextGateOutsideItsBuoys_MissesItWithinReach(float x, bool missed)
    {
        var points = new List<Vector2>(Line(0, 1, 40, 1));
        points.AddRange(Line(x, 41, 60, 1));
        var (run, _) = Drive(points.ToArray());
        Assert.Equal(missed, run.Missed[1]);
        Assert.Equal(missed ? 2 : 1, run.NextGate);
    }

    [Fact]
    public void TheFinish_MustBeDrivenThrough_PastItOutsideEndsNothing()
    {
        var points = new List<Vector2>(Line(0, 1, 190, 1));
        points.AddRange(Line(15, 191, 210, 1));
        var (run, _) = Drive(points.ToArray());
        Assert.False(run.Finished);
        Assert.Equal(4, run.NextGate);
        // Round and back through it the right way.
        Assert.False(run.Step(new Vector2(15, 210), new Vector2(0, 190), 300).Any);
        var end = run.Step(new Vector2(0, 190), new Vector2(0, 201), 301);
        Assert.True(end.Finished);
        Assert.False(run.Missed[4]);
    }

    [Fact]
    public void ACourse_MeasuresHowFarABoatHasStrayedFromItsLine()
    {
        Assert.Equal(0f, Straight.DistanceToLine(new Vector2(0, 75)), 4);
        Assert.Equal(30f, Straight.DistanceToLine(new Vector2(-30, 120)), 4);
        Assert.Equal(50f, Straight.DistanceToLine(new Vector2(0, 250)), 4);
    }

    [Theory]
    [InlineData(9_999, Medal.Gold)]
    [InlineData(10_000, Medal.Gold)]
    [InlineData(10_001, Medal.Silver)]
    [InlineData(30_000, Medal.Bronze)]
    [InlineData(30_001, Medal.None)]
    public void MedalTimes_AreReachedAtOrUnderThem(int ms, Medal medal) => Assert.Equal(medal, Straight.MedalsFor(1).For(ms));

    [Theory]
    [InlineData(0, "0:00", ".00", "+0", ".00")]
    [InlineData(61_239, "1:01", ".23", "+61", ".24")]
    [InlineData(-420, "0:00", ".00", "\u20130", ".42")]
    [InlineData(-1_006, "0:00", ".00", "\u20131", ".01")]
    [InlineData(5_000_000, "19:59", ".99", "+99", ".99")]
    public void Times_ComeFromTheTables(int ms, string whole, string fraction, string splitWhole, string splitFraction)
    {
        Assert.Equal(whole, TimeTexts.ClockWhole(ms));
        Assert.Equal(fraction, TimeTexts.ClockFraction(ms));
        Assert.Equal(splitWhole, TimeTexts.SplitWhole(ms));
        Assert.Equal(splitFraction, TimeTexts.SplitFraction(ms));
        // The same string each time: a running clock formats nothing.
        Assert.Same(TimeTexts.ClockWhole(ms), TimeTexts.ClockWhole(ms));
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
