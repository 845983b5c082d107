using BoatGame.Scenes;
using BoatGame.Sound;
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
        Assert.True(f.Hud.Lever.value > 0.99f, "the lever is full ahead");
        Assert.True(f.Body.velocity.Length() > 5f, "the boat is under way");
        Assert.True(PlayingSounds() >= 2, "the engine sounds play");

        long allocated = Allocations.Least(() => host.Frames(1000), windows: 3);

        Assert.Equal(0, allocated);
        Assert.True(PlayingSounds() >= 2, "the engine sounds still play");
    }

    private static int PlayingSounds()
    {
        int n = 0;
        foreach (var s in SoundController.inst!.sourses) if (s.isPlaying) n++;
        return n;
    }
}
