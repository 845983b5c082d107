using BoatGame.Courses;
using BoatGame.Desktop;
using GameEngine;
using GameEngine.Raylib;

namespace BoatGame.Tests.Courses;

/// <summary>Window tests of this assembly: one window at a time, and nothing else running beside them (they play in real time).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "windows";
}

/// <summary>A test that needs an X display (the suite runs under xvfb-run); skipped with the reason otherwise.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    private static readonly Lazy<bool> HasDisplay = new(() => DisplayCheck.Available());

    public WindowTheoryAttribute()
    {
        if (!HasDisplay.Value) Skip = "no X display: run under xvfb-run to include the window tests";
    }
}

/// <summary>
/// The courses driven in the game's real window, in real time, by the pilot through the window's own input (the keys
/// and the pointer as the devices give them): each course once in the ordinary run (a different boat and way of
/// steering each), every boat on every course by keys and by touch with COURSES_IN_WINDOW=all (about 25 minutes).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CourseWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<string, int, PilotControls> Runs()
    {
        var d = new TheoryData<string, int, PilotControls>();
        if (Environment.GetEnvironmentVariable("COURSES_IN_WINDOW") == "all")
        {
            foreach (var c in CourseBook.All)
                for (int boat = 1; boat <= 3; boat++)
                    foreach (var controls in new[] { PilotControls.Keys, PilotControls.Touch })
                        d.Add(c.Id, boat, controls);
            return d;
        }
        d.Add("pier", 1, PilotControls.Keys);
        d.Add("slalom", 2, PilotControls.Touch);
        d.Add("windfarm", 3, PilotControls.Keys);
        return d;
    }

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void ACourse_IsFinishedInTheWindow(string id, int boat, PilotControls controls)
    {
        var course = CourseBook.All.Single(c => c.Id == id);
        var dir = CourseDrive.NewDataDir();
        try
        {
            var (result, log) = WindowDrive.Run(course, boat, controls, dir);
            output.WriteLine(result?.LogLine() ?? "not finished");
            Assert.True(result is not null, $"{id} with boat {boat} by {controls} not finished in the window; the log and the boat's track:\n{string.Join('\n', log.TakeLast(60))}");
            Assert.Equal(result!.TimeMs, result.SplitsMs[^1]);
            Assert.Equal(course.Gates.Count, result.SplitsMs.Count(s => s >= 0));
            Assert.True(File.Exists(Path.Combine(dir, "ghosts", $"{id}-boat{boat}.ghost")));
            Assert.Contains(log, l => l.EndsWith(result.LogLine(), StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>
/// The picture of a run against its ghost for the README, taken with DOCS_PICTURE=docs/course-run-ghost.png: boat 2's
/// best run on the Pier Loop by touch is saved headless, then it is driven again by the keys (a little slower) in the
/// window and F2 is pressed as the fourth gate comes near, the third one's split still on the screen, the ghost just ahead.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CourseDocsPicture
{
    [WindowTheory]
    [InlineData("pier", 2)]
    public void ARunWithItsGhostAndASplit(string id, int boat)
    {
        if (Environment.GetEnvironmentVariable("DOCS_PICTURE") is not { Length: > 0 } target) return;
        var course = CourseBook.All.Single(c => c.Id == id);
        var dir = CourseDrive.NewDataDir();
        try
        {
            using (var d = new CourseDrive(boat, dir)) Assert.NotNull(d.Drive(CourseRoutes.Pilot(course, PilotControls.Touch)));
            double shootAt = double.MaxValue;
            bool shot = false;
            var (result, _) = WindowDrive.Run(course, boat, PilotControls.Keys, dir, (rt, trials) =>
            {
                if (shootAt == double.MaxValue && trials.Run is { NextGate: 3 }) shootAt = rt.Time.UnscaledTime + 2.6;
                if (!shot && rt.Time.UnscaledTime >= shootAt) { rt.Input.SetKey(Key.F2, true); shot = true; }
            });
            Assert.NotNull(result);
            var picture = Directory.GetFiles(dir, "screenshot-*.png").Single();
            File.Copy(picture, target, overwrite: true);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>One drive in the launcher's window host in this process, the pilot at its input; the log's lines kept.</summary>
internal static class WindowDrive
{
    /// <param name="eachFrame">Runs before every frame after the pilot (a screenshot key, say).</param>
    public static (CourseResult? Result, List<string> Log) Run(Course course, int boat, PilotControls controls, string dataDir,
        Action<Runtime, TimeTrials>? eachFrame = null, double limitSeconds = 420)
    {
        var pilot = CourseRoutes.Pilot(course, controls);
        var lines = new List<string>();
        CourseResult? result = null;
        double quitAt = double.MaxValue, trackAt = 0;
        var options = new HostOptions { DataDir = dataDir, Seed = 1, Language = "en", QuitAfter = limitSeconds };
        var app = new BoatGameApp(new GameSettings { Ads = AdsMode.Off, FirstScene = SceneIndex.Water, Boat = boat }, SimulatedPhone.For(AdsMode.Off));
        var host = new RaylibHost(options)
        {
            Title = "Boat Trip",
            Started = rt => rt.Log.LineWritten += l => { lock (lines) lines.Add(l.ToString()); },
            BeforeFrame = (rt, end, dt) =>
            {
                pilot.Apply(rt, end, dt);
                if (rt.FindObjectOfType<TimeTrials>() is not { } trials) return;
                // Where the boat went, for a run that does not finish.
                if (rt.Time.UnscaledTime >= trackAt && trials.Boat is { IsDestroyed: false } b)
                {
                    trackAt = rt.Time.UnscaledTime + 5.0;
                    lock (lines) lines.Add(FormattableString.Invariant($"track {rt.Time.UnscaledTime:0}s: boat at ({b.Position.X:0}, {b.Position.Z:0}), tilt {MathF.Acos(Math.Clamp(b.Up.Y, -1f, 1f)) * 180f / MathF.PI:0}°, {b.GameObject.GetComponent<Rigidbody>()?.Velocity.Length() ?? 0f:0.0} m/s, next gate {trials.Run?.NextGate.ToString() ?? "start"}"));
                }
                eachFrame?.Invoke(rt, trials);
                if (result is null && pilot.Finished(trials))
                {
                    result = trials.LastResult;
                    quitAt = rt.Time.UnscaledTime + 1.0;
                }
                if (rt.Time.UnscaledTime >= quitAt || pilot.Lost) rt.RequestQuit();
            },
        };
        int exit = host.Run(app);
        Assert.Equal(0, exit);
        lock (lines) return (result, new List<string>(lines));
    }
}
