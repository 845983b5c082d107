using System.Numerics;
using GameEngine;

namespace BoatGame.Courses;

/// <summary>What one step of a run resolved: gates [<see cref="From"/>, <see cref="To"/>) and whether the run ended.</summary>
public readonly record struct RunStep(int From, int To, bool Finished)
{
    public bool Any => To > From;
}

/// <summary>
/// One run of a course, fed the boat's place on the water after every physics step. The start gate has been driven
/// through when it is made; each later gate is passed by driving through it, or missed by going past it outside its
/// buoys or by driving through a later one first (each miss adds <see cref="PenaltyMs"/>); driving through the last gate
/// ends the run. Times are in milliseconds of game time from the moment the start line was crossed, measured to the
/// fraction of a step at which each line is crossed, penalties included.
/// </summary>
public sealed class CourseRun
{
    /// <summary>Added to the time for each missed gate.</summary>
    public const int PenaltyPerGateMs = 5000;
    /// <summary>Going past the next gate this far (m) outside a buoy misses it; farther out the line is not that gate's.</summary>
    public const float MissReach = 30f;

    private readonly double _startSample;

    public Course Course { get; }
    public int Boat { get; }
    /// <summary>Index of the gate to drive through next (the finish's index plus one once finished).</summary>
    public int NextGate { get; private set; } = 1;
    /// <summary>Time at each gate as it was passed or missed, penalties so far included; −1 for a gate not reached yet. The start gate is 0.</summary>
    public int[] SplitsMs { get; }
    public bool[] Missed { get; }
    public int MissedCount { get; private set; }
    public int PenaltyMs => MissedCount * PenaltyPerGateMs;
    public bool Finished { get; private set; }
    /// <summary>The result, penalties included, once finished.</summary>
    public int ResultMs { get; private set; }

    /// <param name="startSample">The fractional sample index at which the start line was crossed.</param>
    public CourseRun(Course course, int boat, double startSample)
    {
        Course = course;
        Boat = boat;
        _startSample = startSample;
        SplitsMs = new int[course.Gates.Count];
        Array.Fill(SplitsMs, -1);
        SplitsMs[0] = 0;
        Missed = new bool[course.Gates.Count];
    }

    /// <summary>Time since the start at <paramref name="sample"/> (a whole or fractional sample index), penalties included.</summary>
    public int TimeAt(double sample) => (int)Math.Round((sample - _startSample) * GameTime.FixedStep * 1000.0) + PenaltyMs;

    /// <summary>
    /// The boat moved from <paramref name="from"/> (at sample <paramref name="sample"/> − 1) to <paramref name="to"/> (at
    /// <paramref name="sample"/>).
    /// </summary>
    public RunStep Step(Vector2 from, Vector2 to, long sample)
    {
        if (Finished) return default;
        int first = NextGate;
        var gates = Course.Gates;
        // A later gate driven through first: the ones before it are missed.
        for (int m = NextGate; m < gates.Count; m++)
        {
            if (!gates[m].Crosses(from, to, out float f, out float offset) || !gates[m].Between(offset)) continue;
            for (int k = NextGate; k < m; k++) Miss(k, sample - 1 + f);
            Pass(m, sample - 1 + f);
            return new RunStep(first, NextGate, Finished);
        }
        // Past the next gate outside its buoys; the finish has to be driven through.
        var next = gates[NextGate];
        if (NextGate < gates.Count - 1 && next.Crosses(from, to, out float nf, out float no) &&
            MathF.Abs(no) <= next.Width / 2f + MissReach)
            Miss(NextGate, sample - 1 + nf);
        return new RunStep(first, NextGate, Finished);
    }

    private void Miss(int gate, double at)
    {
        Missed[gate] = true;
        MissedCount++;
        SplitsMs[gate] = TimeAt(at);
        NextGate = gate + 1;
    }

    private void Pass(int gate, double at)
    {
        SplitsMs[gate] = TimeAt(at);
        NextGate = gate + 1;
        if (gate != Course.Gates.Count - 1) return;
        Finished = true;
        ResultMs = SplitsMs[gate];
    }
}
