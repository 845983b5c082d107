using BoatGame.Courses;
using GameEngine;

namespace BoatGame.Tests.Courses;

/// <summary>
/// The route scripts in bench/scripts (boat 1 through each course by the keys, for demos and the frame benchmark):
/// each still drives its course to a clean finish when played headless as the launcher plays it. When the handling
/// changes they stop doing so; COURSE_ROUTES_OUT=bench/scripts writes them afresh from the pilot.
/// </summary>
public sealed class CourseScriptTests
{
    public static TheoryData<string> Courses() => new(CourseBook.All.Select(c => c.Id));

    public static string ScriptName(string course) => $"course-{course}-boat1.txt";

    [Theory]
    [MemberData(nameof(Courses))]
    public void ARouteScript_DrivesItsCourseToACleanFinish(string id)
    {
        var course = CourseBook.All.Single(c => c.Id == id);
        var dir = CourseDrive.NewDataDir();
        try
        {
            if (Environment.GetEnvironmentVariable("COURSE_ROUTES_OUT") is { Length: > 0 } folder)
            {
                using var d = new CourseDrive(1, dir);
                var pilot = CourseRoutes.Pilot(course, PilotControls.Keys);
                Assert.NotNull(d.Drive(pilot));
                File.WriteAllText(Path.Combine(folder, ScriptName(id)),
                    $"# Boat 1 through the {id} course by the keys, from the start on the water (--scene 3 --boat 1 --ads off --seed 1).\n" +
                    "# Written by the test pilot (tests/BoatGame.Tests/courses); replay with --headless --script.\n" +
                    pilot.Script(d.Rt.Time.UnscaledTime));
                Directory.Delete(dir, recursive: true);
            }
            using var replay = new CourseDrive(1, dir);
            var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "scripts", ScriptName(id)));
            var player = replay.Host.RunScript(script, maxSeconds: 900);
            Assert.True(player.Finished || replay.Rt.QuitRequested, "the script played to its end");
            var result = replay.Trials.LastResult;
            Assert.True(result is not null && result.Course == course, $"no finish of {id}: {replay.Trials.LastAbandon}, run {replay.Trials.Run?.NextGate}");
            Assert.Equal(0, result!.MissedGates);
            Assert.NotEqual(Medal.None, result.Medal);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
