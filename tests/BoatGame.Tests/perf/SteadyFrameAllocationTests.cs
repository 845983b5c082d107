using BoatGame.Courses;
using BoatGame.Sound;
using BoatGame.Tests.Courses;
using BoatGame.Tests.Scenes;
using GameEngine;

namespace BoatGame.Tests.Perf;

/// <summary>
/// A warm water-scene frame allocates nothing: the whole frame of the headless host (UI events and layout, physics
/// steps and their hooks, frame hooks, routines, the mixer rendering the frame's sound, the speed text) with the boat
/// driving the launcher's benchmark circle, ads on as in a plain run. Frames of 1/60 s hold no or one physics step.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void AWaterSceneFrame_WhileDriving_AllocatesNothingOnceWarm()
    {
        using var f = new WaterSceneFixture(ads: AdsMode.Online);
        var host = f.Host;
        host.FrameTime = 1f / 60f;
        // The launcher's benchmark drive: lever full ahead by the W key, the wheel hard to port by A.
        f.Input.SetKey(Key.W, true);
        f.Input.SetKey(Key.A, true);
        host.Advance(10.0);

        Assert.True(f.Player.EngineOn.Value, "the engine runs");
        Assert.True(f.Hud.Lever.Value > 0.99f, "the lever is full ahead");
        Assert.True(f.Body.Velocity.Length() > 5f, "the boat is under way");
        Assert.True(PlayingSounds() >= 2, "the engine sounds play");

        long allocated = Allocations.Least(() => host.Frames(1000), windows: 3);

        Assert.Equal(0, allocated);
        Assert.True(PlayingSounds() >= 2, "the engine sounds still play");
    }

    /// <summary>
    /// A frame of a course run against its ghost allocates nothing either: the judge and the recording at every step,
    /// the ghost moved to its pose, the running time, the gate count, the split at each gate, the arrow, the pulsing
    /// flags. Boat 1 on the long run by the keys (the wheel turned and let go as the pilot steers), measured in windows
    /// of 1,000 frames, each of which passes a gate or two. (A press of an on-screen steering button starts its
    /// steering ramp, a routine of its own, which costs 136 bytes a press.)
    /// </summary>
    [Fact]
    public void AFrameOfARunWithItsGhost_AllocatesNothingOnceWarm()
    {
        var course = CourseBook.WindFarm;
        var dir = CourseDrive.NewDataDir();
        try
        {
            using (var first = new CourseDrive(1, dir)) Assert.NotNull(first.Drive(CourseRoutes.Pilot(course, PilotControls.Keys)));

            using var d = new CourseDrive(1, dir);
            var pilot = CourseRoutes.Pilot(course, PilotControls.Keys);
            pilot.Record = false;
            var trials = d.Trials;
            void Drive(int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    pilot.Apply(d.Rt, d.Rt.Time.UnscaledTime + d.Host.FrameTime, d.Host.FrameTime);
                    d.Host.Frame();
                }
            }
            // Into the run and past its first gates, a split shown and gone.
            while (trials.Run is not { NextGate: >= 3 } && d.Rt.Time.UnscaledTime < 120) Drive(1);
            Assert.True(trials.Run is { NextGate: >= 3 }, "the run is under way");
            Assert.True(trials.Ghost!.Showing, "the ghost runs");
            int gateBefore = trials.Run!.NextGate;

            long allocated = Allocations.Least(() => Drive(1000), windows: 3);

            Assert.Equal(0, allocated);
            Assert.True(trials.Run is not null && trials.Run.NextGate > gateBefore, "gates were passed while measuring");
            Assert.True(trials.Ghost.Showing, "the ghost still runs");
            Assert.Equal(0, trials.Run!.MissedCount);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The live menus: the start menu and the selection screen on their 3D backdrop, camera drifting, boat bobbing.</summary>
    [Theory]
    [InlineData(SceneIndex.Menu)]
    [InlineData(SceneIndex.Selection)]
    public void AMenuFrameOnItsLiveBackdrop_AllocatesNothingOnceWarm(SceneIndex scene)
    {
        using var f = Menus.GameFixture.AtMenu();
        if (scene == SceneIndex.Selection) { f.Tap("PlayButton"); f.RunUntilScene(SceneIndex.Selection); }
        f.Host.Advance(8.0);

        // A steady allocation shows in every window; the runtime's own one-time work (a method recompiled on a busy
        // machine) may land in one of them.
        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.Frames(400);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(windows.Count(a => a == 0) >= 2, $"bytes allocated per 400 frames: {string.Join(", ", windows)}");
    }

    private static int PlayingSounds()
    {
        int n = 0;
        foreach (var s in SoundController.inst!.sourses) if (s.IsPlaying) n++;
        return n;
    }
}
