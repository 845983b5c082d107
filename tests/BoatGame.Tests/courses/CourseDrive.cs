using BoatGame.Courses;
using BoatGame.Tests.Services;
using GameEngine;

namespace BoatGame.Tests.Courses;

/// <summary>
/// The game started on the water with one boat, as <c>--scene 3 --boat N --ads off --seed 1</c> would start it, in
/// the headless host on a data folder of the test's choosing (kept, so a later drive finds the saved best and ghost).
/// </summary>
internal sealed class CourseDrive : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Rt => Host.Runtime;
    public TimeTrials Trials => Rt.FindObjectOfType<TimeTrials>() ?? throw new InvalidOperationException("no time trials in the scene");

    public CourseDrive(int boat, string dataDir)
    {
        var app = new BoatGameApp(new GameSettings { Ads = AdsMode.Off, FirstScene = SceneIndex.Water, Boat = boat }, SimulatedDevice.For(AdsMode.Off));
        Host = new HeadlessHost(app, dataDir);
    }

    /// <summary>
    /// Lets <paramref name="pilot"/> drive until its course is finished (and one more second), it gets lost, or
    /// <paramref name="maxSeconds"/> of run time pass; <paramref name="afterFrame"/> runs after each frame.
    /// </summary>
    public CourseResult? Drive(CoursePilot pilot, double maxSeconds = 900, Action? afterFrame = null)
    {
        double end = Rt.Time.UnscaledTime + maxSeconds, done = double.MaxValue;
        float dt = Host.FrameTime;
        while (Rt.Time.UnscaledTime < end && Rt.Time.UnscaledTime < done && !pilot.Lost)
        {
            pilot.Apply(Rt, Rt.Time.UnscaledTime + dt, dt);
            Host.Frame(dt);
            afterFrame?.Invoke();
            if (done == double.MaxValue && pilot.Finished(Trials)) done = Rt.Time.UnscaledTime + 1.0;
        }
        return pilot.Finished(Trials) ? Trials.LastResult : null;
    }

    public void Dispose()
    {
        Host.Dispose();
    }

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "boat-courses-" + Guid.NewGuid().ToString("N"));
}
