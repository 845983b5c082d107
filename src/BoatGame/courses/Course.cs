using System.Numerics;
using GameEngine;

namespace BoatGame.Courses;

/// <summary>
/// A gate of a course: two buoys <see cref="Width"/> apart across the course, to be driven through along
/// <see cref="HeadingDegrees"/>. Positions are on the water (x, z of the world, metres); headings are degrees from +z
/// toward +x, as the boat's own.
/// </summary>
public readonly record struct Gate(Vector2 Centre, float HeadingDegrees, float Width)
{
    public Gate(float x, float z, float headingDegrees, float width) : this(new Vector2(x, z), headingDegrees, width) { }

    /// <summary>The way through, a unit vector on the water.</summary>
    public Vector2 Direction
    {
        get { float h = HeadingDegrees * MathF.PI / 180f; return new Vector2(MathF.Sin(h), MathF.Cos(h)); }
    }

    /// <summary>To the right of the way through (starboard of a boat driving it).</summary>
    public Vector2 Right
    {
        get { float h = HeadingDegrees * MathF.PI / 180f; return new Vector2(MathF.Cos(h), -MathF.Sin(h)); }
    }

    public Vector2 LeftBuoy => Centre - Right * (Width / 2f);
    public Vector2 RightBuoy => Centre + Right * (Width / 2f);

    /// <summary>The gate's centre on the sea surface.</summary>
    public Vector3 World => new(Centre.X, 0f, Centre.Y);

    /// <summary>
    /// Whether a move from <paramref name="from"/> to <paramref name="to"/> crosses the gate's line forward (from its
    /// near side to its far side; back across counts for nothing), and where: <paramref name="fraction"/> of the move
    /// (above 0, up to 1) and <paramref name="offset"/> from the centre along the line (m, positive to the right).
    /// </summary>
    public bool Crosses(Vector2 from, Vector2 to, out float fraction, out float offset)
    {
        var d = Direction;
        float a = Vector2.Dot(from - Centre, d), b = Vector2.Dot(to - Centre, d);
        fraction = 0f; offset = 0f;
        if (!(a < 0f && b >= 0f)) return false;
        fraction = a / (a - b);
        offset = Vector2.Dot(Vector2.Lerp(from, to, fraction) - Centre, Right);
        return true;
    }

    /// <summary>Through between the buoys, for a crossing <paramref name="offset"/> from the centre.</summary>
    public bool Between(float offset) => MathF.Abs(offset) <= Width / 2f;
}

/// <summary>Medal times of a course for one boat, milliseconds: a run at or under a time earns that medal.</summary>
public readonly record struct MedalTimes(int GoldMs, int SilverMs, int BronzeMs)
{
    public Medal For(int ms) => ms <= GoldMs ? Medal.Gold : ms <= SilverMs ? Medal.Silver : ms <= BronzeMs ? Medal.Bronze : Medal.None;

    public int Of(Medal medal) => medal switch { Medal.Gold => GoldMs, Medal.Silver => SilverMs, Medal.Bronze => BronzeMs, _ => 0 };
}

public enum Medal { None, Bronze, Silver, Gold }

/// <summary>
/// A time-trial course laid out in the water scene: its gates in order (the first starts the clock, the last stops
/// it), its medal times per boat, and how far from its line a run may stray before it is abandoned.
/// </summary>
public sealed record Course
{
    /// <summary>Short name for files, saved keys and log lines (letters and digits only).</summary>
    public required string Id { get; init; }
    /// <summary>Dictionary key of the course's name.</summary>
    public required string NameKey { get; init; }
    /// <summary>Colour of the course's buoys.</summary>
    public required Color Colour { get; init; }
    public required IReadOnlyList<Gate> Gates { get; init; }
    /// <summary>Medal times for boats 1, 2 and 3.</summary>
    public required IReadOnlyList<MedalTimes> Medals { get; init; }
    /// <summary>A boat farther than this from the course's line (start gate to finish gate, metres) has left the course.</summary>
    public float AreaMargin { get; init; } = 90f;

    public Gate Start => Gates[0];
    public Gate Finish => Gates[^1];

    public MedalTimes MedalsFor(int boat) => Medals[Math.Clamp(boat, 1, Medals.Count) - 1];

    /// <summary>
    /// A run that takes this long for the boat (three times its bronze time, at least two minutes) is abandoned; it also
    /// sizes the ghost recording.
    /// </summary>
    public int TimeLimitMs(int boat) => Math.Max(120_000, MedalsFor(boat).BronzeMs * 3);

    /// <summary>Shortest distance (m) from a point on the water to the course's line through its gate centres.</summary>
    public float DistanceToLine(Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < Gates.Count; i++)
        {
            var a = Gates[i].Centre;
            var ab = Gates[i + 1].Centre - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return Gates.Count == 1 ? Vector2.Distance(p, Gates[0].Centre) : best;
    }
}
