using System.Numerics;
using BenchmarkDotNet.Attributes;
using BoatGame;
using BoatGame.Courses;
using GameEngine;
using MobilePlatform;

namespace Bench;

/// <summary>
/// One physics step of the water scene during a time-trial run against a ghost: everything of
/// <see cref="WaterScenePhysicsBenchmark"/>, plus the judge (gate crossings, the course area, the time limit), the pose
/// recorded and the ghost moved to its pose at every step. The boat drives the launcher's benchmark circle through a
/// wide start gate of a course whose finish lies far off, so the run goes on for as long as the benchmark does; the
/// ghost, an hour of circling, is saved beside the preferences before the scene starts. Targets: at most 50 µs and 0
/// bytes per step.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*CourseRunPhysics*' --job short
/// </summary>
[MemoryDiagnoser]
public class CourseRunPhysicsBenchmark
{
    private HeadlessHost _host = null!;
    private string _dir = "";

    /// <summary>A start gate 10 m ahead of the pier, 60 m wide, and a finish 3 km north; ten hours to the bronze.</summary>
    private static readonly Course Circle = new()
    {
        Id = "bench",
        NameKey = "course_pier",
        Colour = Color.White,
        AreaMargin = 500f,
        Gates = [new(0f, 10f, 0f, 60f), new(0f, 3000f, 0f, 20f)],
        Medals = [new(1, 2, 36_000_000)],
    };

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "course-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        SaveGhost();
        _host = new HeadlessHost(new BoatGameApp(new GameSettings { FirstScene = SceneIndex.Water, Boat = 1 },
            rt => MobileSimulation.Install(rt, new AdSimulationOptions())), _dir, captureLog: false);
        var trials = _host.Runtime.FindObjectOfType<TimeTrials>() ?? throw new InvalidOperationException("no time trials");
        trials.Courses.Clear();
        trials.Courses.Add(Circle);
        trials.Marks.Clear();
        var input = _host.Runtime.Input;
        input.SetKey(Key.W, true);
        // Through the start gate first, then the wheel hard to port: the circle west of the pier.
        _host.Advance(4.0);
        input.SetKey(Key.A, true);
        _host.Advance(10.0);
        if (trials.Run is null || !trials.Ghost!.Showing) throw new InvalidOperationException("no run against a ghost is going on");
        for (int i = 0; i < 5000; i++) _host.Runtime.StepPhysicsOnce();
    }

    /// <summary>The best time and an hour-long ghost of the course, as a finished run would leave them.</summary>
    private void SaveGhost()
    {
        const int poses = GhostFile.MaxPoses;
        var rec = new GhostRecorder(poses);
        for (int i = 0; i < poses; i++)
        {
            float a = i * 0.02f * 0.45f;
            rec.Record(new Vector3(-18f + 18f * MathF.Cos(a), 0.2f, 10f + 18f * MathF.Sin(a)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a));
        }
        var log = new Log { ToConsole = false };
        var saves = new CourseSaves(new Preferences(Path.Combine(_dir, "preferences.json"), log), log);
        int[] splits = [0, 3_600_000];
        if (!saves.SaveBest(Circle, 1, 3_600_000, splits, rec.Quantized)) throw new InvalidOperationException("the ghost was not saved");
    }

    [Benchmark]
    public void OneStepOfARunWithItsGhost() => _host.Runtime.StepPhysicsOnce();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
