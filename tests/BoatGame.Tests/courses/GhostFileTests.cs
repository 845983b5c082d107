/*
 * Exercises the ghost file format and the store that keeps ghosts beside the preferences. Minute
 * fills a recorder with a computed arc, GhostFile.Write turns its quantized poses into bytes, and
 * GhostFile.Read gives back a run or null with a reason. Damaged supplies the bad inputs for the
 * refusal tests, and one of the store tests borrows it too. Store opens CourseSaves over the
 * test's own temporary folder, so calling it twice in one test stands for closing the game and
 * starting it again.
 */
using System.Buffers.Binary;
using System.Numerics;
using BoatGame.Courses;
using GameEngine;

namespace BoatGame.Tests.Courses;

public sealed class GhostFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID gives each its own folder
    /// and no best time or ghost leaks from one case into another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ghost-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Milliseconds since the start, rising, one entry per gate. The length, 7, is the gate count
    /// the reads ask for, and the last entry equals the 33,333 ms result used in most tests.
    /// </summary>
    private static readonly int[] Splits = [0, 4100, 9020, 15015, 21999, 27500, 33333];

    public GhostFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A boat's minute: a wide arc at 12 m/s with a little pitch and roll, one pose a 20 ms step.</summary>
    private static GhostRecorder Minute(int poses = 3000)
    {
        var r = new GhostRecorder(poses);
        for (int i = 0; i < poses; i++)
        {
            // At 20 ms a pose, 3000 poses make 60 s. Turning at 0.08 rad/s on a radius of 150
            // gives the 12 m/s.
            float t = i * 0.02f, heading = t * 0.08f;
            var p = new Vector3(150f * MathF.Sin(heading), 0.2f + 0.05f * MathF.Sin(t * 1.7f), 150f * (1 - MathF.Cos(heading)));
            var q = Quaternion.CreateFromYawPitchRoll(heading, 0.01f * MathF.Sin(t * 2.3f), 0.02f * MathF.Sin(t * 1.1f));
            r.Record(p, q);
        }
        return r;
    }

    [Fact]
    public void AGhost_ReadsBackAsTheVeryPosesItsRecordingHolds_InAFewKilobytesAMinute()
    {
        var rec = Minute();
        var bytes = GhostFile.Write("pier", 2, 33_333, Splits, rec.Quantized);
        var back = GhostFile.Read(bytes, "pier", 2, Splits.Length, out var why);
        Assert.Null(why);
        Assert.NotNull(back);
        // The expected run comes from the same quantized poses, not from the raw vectors, so exact
        // equality can be asked for; the loss from quantizing is measured in the next test.
        var expected = GhostRun.From("pier", 2, 33_333, Splits, rec.Quantized);
        Assert.Equal(expected.Positions, back.Positions);
        Assert.Equal(expected.Rotations, back.Rotations);
        Assert.Equal(Splits, back.SplitsMs);
        Assert.Equal(33_333, back.ResultMs);
        // 8 KB for 3000 poses is under 3 bytes a pose, where seven raw floats would take 28, so
        // the upper bound fails if the packing stops working.
        Assert.InRange(bytes.Length, 500, 8 * 1024);
    }

    [Fact]
    public void TheKeptPoses_StayWithinHalfAStepOfTheRecordedOnes()
    {
        var rec = Minute(200);
        var run = GhostRun.From("pier", 1, 1, Splits, rec.Quantized);
        for (int i = 0; i < 200; i++)
        {
            // These formulas repeat those in Minute and must change together with them, or the
            // comparison is made against a different path.
            float t = i * 0.02f, heading = t * 0.08f;
            var p = new Vector3(150f * MathF.Sin(heading), 0.2f + 0.05f * MathF.Sin(t * 1.7f), 150f * (1 - MathF.Cos(heading)));
            Assert.True(Vector3.Distance(p, run.Positions[i]) <= 0.0087f, $"pose {i}: {p} kept as {run.Positions[i]}");
            var q = Quaternion.CreateFromYawPitchRoll(heading, 0.01f * MathF.Sin(t * 2.3f), 0.02f * MathF.Sin(t * 1.1f));
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // dot product is the cosine of half the angle between them, so 0.99999 allows about
            // half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(q, run.Rotations[i])) > 0.99999f, $"pose {i}");
        }
    }

    public enum Damage { Truncated, FlippedByte, NotAGhost, OtherCourse, OtherBoat, OtherGates, NewerVersion, OtherStep, GarbledPoses, FarAway, Empty }

    [Theory]
    [InlineData(Damage.Truncated, "checksum")]
    [InlineData(Damage.FlippedByte, "checksum")]
    [InlineData(Damage.NotAGhost, "not a ghost file")]
    [InlineData(Damage.OtherCourse, "of course 'slalom' with boat 2")]
    [InlineData(Damage.OtherBoat, "with boat 3")]
    [InlineData(Damage.OtherGates, "7 gates, the course has 9")]
    [InlineData(Damage.NewerVersion, "version 2")]
    [InlineData(Damage.OtherStep, "every 10 ms")]
    [InlineData(Damage.GarbledPoses, "damaged")]
    [InlineData(Damage.FarAway, "no boat's pose")]
    [InlineData(Damage.Empty, "not a ghost file")]
    public void ADamagedOrForeignGhost_IsRefusedWithTheReason(Damage damage, string reason)
    {
        var bytes = Damaged(damage);
        // Here the file stays good and the caller's expectation changes: it holds 7 splits and is
        // read for a course of 9 gates.
        int gates = damage == Damage.OtherGates ? 9 : Splits.Length;
        int boat = damage == Damage.OtherBoat ? 2 : 2;
        string course = "pier";
        // These two replace the bytes with well-formed files for another course or boat. Their
        // checksums match, so the refusal has to come from comparing the identity in the file with
        // what was asked for.
        if (damage == Damage.OtherCourse) bytes = GhostFile.Write("slalom", 2, 33_333, Splits, Minute(50).Quantized);
        if (damage == Damage.OtherBoat) bytes = GhostFile.Write("pier", 3, 33_333, Splits, Minute(50).Quantized);
        Assert.Null(GhostFile.Read(bytes, course, boat, gates, out var why));
        Assert.Contains(reason, why);
    }

    private static byte[] Damaged(Damage damage)
    {
        var good = GhostFile.Write("pier", 2, 33_333, Splits, Minute(50).Quantized);
        var b = (byte[])good.Clone();
        switch (damage)
        {
            // With the last 9 bytes gone, the final four are no longer the stored checksum.
            case Damage.Truncated: return b[..^9];
            // One bit changes and the checksum is left alone, which is what must give it away.
            case Damage.FlippedByte: b[b.Length / 2] ^= 0x10; return b;
            case Damage.NotAGhost: return "hello, I am a text file"u8.ToArray();
            case Damage.Empty: return [];
            // Byte 6 holds the version. Without resealing, the checksum would be reported first
            // and the version check never reached.
            case Damage.NewerVersion: b[6] = 2; return Sealed(b);
            // The offset adds up to 13, so bytes 13 to 16 get a step of 10 ms in place of the
            // recorder's own.
            case Damage.OtherStep: BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(6 + 1 + 1 + 4 + 1), 10); return Sealed(b);
            // Overwrites the 36 bytes just before the four-byte checksum, leaving the header
            // readable so that reading gets as far as unpacking the poses.
            case Damage.GarbledPoses:
                // A payload that is no Brotli stream, under a checksum that matches.
                for (int i = b.Length - 40; i < b.Length - 4; i++) b[i] = (byte)(i * 37);
                return Sealed(b);
            // Goes through the ordinary writer, so the file is sound in form and only the
            // position, 50,000 out along X, gives a reason to refuse it.
            case Damage.FarAway:
                var far = new GhostRecorder(3);
                for (int i = 0; i < 3; i++) far.Record(new Vector3(50_000f, 0, 0), Quaternion.Identity);
                return GhostFile.Write("pier", 2, 33_333, Splits, far.Quantized);
            default: return b;
        }
    }

    // The same bytes with their checksum made to match again: what survives the checksum must still be refused.
    private static byte[] Sealed(byte[] b)
    {
        // The checksum is FNV-1a over everything but the last four bytes, stored there in
        // little-endian order. The array is changed in place and the same one returned.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(b.Length - 4), GhostFile.Fnv1a(b.AsSpan(0, b.Length - 4)));
        return b;
    }

    // ---------------------------------------------------------------- where the ghost is kept

    private (CourseSaves Saves, Preferences Prefs, Log Log) Store()
    {
        // Lines are captured rather than printed, so the tests can count what an operation logged.
        var log = new Log { Capture = true, ToConsole = false };
        var prefs = new Preferences(Path.Combine(_dir, "preferences.json"), log);
        return (new CourseSaves(prefs, log), prefs, log);
    }

    private static Course Pier => CourseBook.Pier;

    [Fact]
    public void ANewBest_IsSavedWithItsGhostBesideThePreferences_AndReadBack()
    {
        var (saves, prefs, log) = Store();
        var rec = Minute(400);
        Assert.True(saves.SaveBest(Pier, 2, 33_333, Splits, rec.Quantized));
        Assert.Equal(33_333, prefs.GetInt("best_time_pier_boat2"));
        Assert.True(File.Exists(Path.Combine(_dir, "ghosts", "pier-boat2.ghost")));
        // A leftover .tmp file would mean the save did not complete its last step.
        Assert.DoesNotContain(Directory.GetFiles(Path.Combine(_dir, "ghosts")), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        // A second store over the same folder: the time and the ghost now have to come from disk.
        var (again, _, againLog) = Store();
        var ghost = again.LoadGhost(Pier, 2);
        Assert.NotNull(ghost);
        Assert.Equal(GhostRun.From("pier", 2, 33_333, Splits, rec.Quantized).Positions, ghost.Positions);
        Assert.Equal(33_333, again.Best(Pier, 2));
        Assert.Null(again.Best(Pier, 1));
        Assert.DoesNotContain(againLog.Lines, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void NoGhostFile_OrNoBestTime_MeansNoGhostAndNoLine()
    {
        var (saves, prefs, log) = Store();
        Assert.Null(saves.LoadGhost(Pier, 1));
        // First neither time nor file exists, then a time without a file; both are ordinary states
        // and must not log an error.
        prefs.SetInt(CourseSaves.BestKey(Pier, 1), 40_000);
        Assert.Null(saves.LoadGhost(Pier, 1));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("other run")]
    [InlineData("folder")]
    public void AGhostThatCannotBeUsed_CostsOneLineAndIsLeftAsItIs(string kind)
    {
        var (saves, prefs, log) = Store();
        prefs.SetInt(CourseSaves.BestKey(Pier, 2), 33_333);
        var path = saves.GhostPath(Pier, 2);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        byte[]? written = null;
        switch (kind)
        {
            case "damaged": File.WriteAllBytes(path, written = Damaged(Damage.FlippedByte)); break;
            // A sound file whose result, 40,000 ms, is not the saved best of 33,333 ms, so it
            // belongs to another run.
            case "other run": File.WriteAllBytes(path, written = GhostFile.Write("pier", 2, 40_000, Splits, Minute(50).Quantized)); break;
            // A directory at the file's own path makes the read itself fail. Nothing is written,
            // so the byte comparison at the end is skipped.
            default: Directory.CreateDirectory(path); break;
        }
        Assert.Null(saves.LoadGhost(Pier, 2));
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains(path, errors[0].Text);
        Assert.Contains("ignored", errors[0].Text);
        if (written is not null) Assert.Equal(written, File.ReadAllBytes(path));
    }

    [Fact]
    public void AGhostThatCannotBeWritten_CostsOneLine_TheTimeIsSavedAndNoStaleGhostStays()
    {
        var (saves, prefs, log) = Store();
        // "ghosts" is a file: the folder cannot be made.
        File.WriteAllText(Path.Combine(_dir, "ghosts"), "in the way");
        // False reports that the ghost was not kept, although the best time was.
        Assert.False(saves.SaveBest(Pier, 1, 39_000, Splits, Minute(20).Quantized));
        Assert.Equal(39_000, prefs.GetInt(CourseSaves.BestKey(Pier, 1)));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("not saved", StringComparison.Ordinal));
        Assert.Null(saves.LoadGhost(Pier, 1));
    }
}
