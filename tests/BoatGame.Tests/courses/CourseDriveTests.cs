using System.Numerics;
using BoatGame.Courses;
using GameEngine;

namespace BoatGame.Tests.Courses;

/// <summary>
/// Every course driven to the finish by every boat, by keys and by the on-screen controls, in the headless host: the
/// time and splits, the saved best and ghost, and a second drive the same way that meets the ghost at every step.
/// </summary>
public sealed class CourseDriveTests
{
    public static TheoryData<string, int, PilotControls> Matrix()
    {
        var d = new TheoryData<string, int, PilotControls>();
        foreach (var c in CourseBook.All)
            for (int boat = 1; boat <= 3; boat++)
                foreach (var controls in new[] { PilotControls.Keys, PilotControls.Touch })
                    d.Add(c.Id, boat, controls);
        return d;
    }

    [Theory]
    [MemberData(nameof(Matrix))]
    public void EveryBoat_FinishesEveryCourse_AndTheNextAttemptMeetsItsGhostAtEveryStep(string id, int boat, PilotControls controls)
    {
        var course = CourseBook.All.Single(c => c.Id == id);
        var dir = CourseDrive.NewDataDir();
        try
        {
            // The first attempt: a clean run, saved as the best with its ghost.
            CourseResult first;
            int[] recorded;
            using (var d = new CourseDrive(boat, dir))
            {
                var pilot = CourseRoutes.Pilot(course, controls);
                first = d.Drive(pilot) ?? throw new Xunit.Sdk.XunitException($"not finished: {Describe(d, pilot)}");
                Assert.Equal(0, first.MissedGates);
                Assert.Equal(0, first.PenaltyMs);
                Assert.Equal(first.TimeMs, first.SplitsMs[^1]);
                for (int i = 1; i < first.SplitsMs.Length; i++) Assert.True(first.SplitsMs[i] > first.SplitsMs[i - 1], $"split {i}");
                Assert.True(first.NewBest);
                Assert.Null(first.PreviousBestMs);
                Assert.NotEqual(Medal.None, first.Medal);
                Assert.Equal(course.MedalsFor(boat).For(first.TimeMs), first.Medal);
                Assert.Contains(d.Rt.Log.Lines, l => l.Text == first.LogLine());
                Assert.Equal(first.TimeMs, d.Rt.Preferences.GetInt(CourseSaves.BestKey(course, boat)));
                Assert.True(d.Trials.Hud!.Result!.Showing);
                recorded = d.Trials.Recorder!.Quantized.ToArray();
                Assert.Equal(first.Poses, recorded.Length / GhostPoses.Channels);
            }

            var path = Path.Combine(dir, "ghosts", $"{id}-boat{boat}.ghost");
            var bytes = File.ReadAllBytes(path);
            var saved = GhostFile.Read(bytes, id, boat, course.Gates.Count, out var why) ?? throw new Xunit.Sdk.XunitException(why);
            var expected = GhostRun.From(id, boat, first.TimeMs, first.SplitsMs, recorded);
            Assert.Equal(expected.Positions, saved.Positions);
            Assert.Equal(expected.Rotations, saved.Rotations);
            Assert.Equal(first.SplitsMs, saved.SplitsMs);
            // A few kilobytes a run: about a byte a pose.
            Assert.True(bytes.Length < saved.Count * 1.5 + 512, $"{bytes.Length} bytes for {saved.Count} poses");

            // The second attempt, driven the same way, finds the ghost and runs alongside it.
            using (var d = new CourseDrive(boat, dir))
            {
                var trials = d.Trials;
                var ghost = trials.Ghost!;
                Assert.Empty(ghost.GameObject.GetComponentsInChildren<Collider>(includeInactive: true));
                Assert.Empty(ghost.GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true));

                int followed = 0;
                float worst = 0f;
                var pilot = CourseRoutes.Pilot(course, controls);
                var second = d.Drive(pilot, afterFrame: () =>
                {
                    if (trials.Run is null || !ghost.Showing) return;
                    int k = ghost.Index;
                    // Exactly the saved pose for the step the run has reached (a transform keeps its rotation normalized).
                    Assert.Equal(trials.Recorder!.Count, k);
                    Assert.Equal(saved.Positions[k], ghost.Transform.Position);
                    Assert.Equal(Quaternion.Normalize(saved.Rotations[k]), ghost.Transform.Rotation);
                    // And the boat, driven the same way, where the ghost is (within the centimetre poses are kept to).
                    worst = MathF.Max(worst, Vector3.Distance(trials.Boat!.Position, ghost.Transform.Position));
                    followed++;
                }) ?? throw new Xunit.Sdk.XunitException($"second attempt not finished: {Describe(d, pilot)}");
                Assert.True(followed >= saved.Count - 2, $"followed {followed} of {saved.Count} poses");
                Assert.True(worst <= 0.0087f, $"the boat strayed {worst} m from its ghost");
                Assert.Equal(first.TimeMs, second.TimeMs);
                Assert.Equal(first.SplitsMs, second.SplitsMs);
                Assert.False(second.NewBest);
                Assert.Equal(first.TimeMs, second.PreviousBestMs);
                Assert.Contains(d.Rt.Log.Lines, l => l.Text.StartsWith($"course {id} started by boat {boat}, ghost of {first.TimeMs} ms", StringComparison.Ordinal));
                Assert.False(ghost.Showing);
                int c = trials.Courses.IndexOf(course);
                Assert.Equal(first.TimeMs, trials.BestOf(c));
                Assert.Same(trials.GhostOf(c), ghost.Run ?? trials.GhostOf(c));
                Assert.Equal(saved.Positions, trials.GhostOf(c)!.Positions);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Frames of a tenth of a second (five physics steps each, as a window on a loaded machine draws them): gates are
    /// still judged at every step, and every course is still finished cleanly, by the fastest boat, either way.
    /// </summary>
    [Theory]
    [InlineData("pier", PilotControls.Touch)]
    [InlineData("slalom", PilotControls.Keys)]
    [InlineData("windfarm", PilotControls.Touch)]
    public void AtTenFramesASecond_TheFastestBoatStillFinishesCleanly(string id, PilotControls controls)
    {
        var course = CourseBook.All.Single(c => c.Id == id);
        var dir = CourseDrive.NewDataDir();
        try
        {
            using var d = new CourseDrive(3, dir);
            d.Host.FrameTime = 0.1f;
            var pilot = CourseRoutes.Pilot(course, controls);
            var result = d.Drive(pilot) ?? throw new Xunit.Sdk.XunitException($"not finished: {Describe(d, pilot)}");
            Assert.Equal(0, result.MissedGates);
            Assert.Equal(result.TimeMs, result.SplitsMs[^1]);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static string Describe(CourseDrive d, CoursePilot pilot)
    {
        var t = d.Trials;
        return $"lost {pilot.Lost}, run {t.Run?.Course.Id} at gate {t.Run?.NextGate}, last abandon {t.LastAbandon}, boat at {t.Position}";
    }
}
