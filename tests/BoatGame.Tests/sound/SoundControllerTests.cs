/*
 * Exercises the sound controller as a player of clips by name, apart from any boat. The first
 * controller becomes SoundController.inst, moves to the kept scene and builds one source per clip;
 * a later one destroys its own object. Play, PlayNotPlaying, OutPlay and Stop all act on the first
 * source whose clip name matches, and what they leave in its volume and loop flag carries over to
 * the next call. Several tests therefore depend on the exact order of calls.
 */
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Tests.Sound;

public sealed class SoundControllerTests : SoundFixture
{
    [Fact]
    public void FirstController_KeepsItsObject_AndBuildsOneStoppedSourcePerClipInOrder()
    {
        // The null entry must be skipped without leaving a gap: three entries give two sources.
        var c = Place(Clip("wave"), null, Clip("click"));
        Assert.Same(c, SoundController.inst);
        Assert.Same(Rt.KeptScene, c.GameObject.Scene);
        Assert.Equal(["wave", "click"], c.sourses.Select(s => s.Clip!.Name));
        Assert.All(c.sourses, s =>
        {
            Assert.Same(c.GameObject, s.GameObject);
            Assert.Equal((1f, 1f, false, false), (s.Volume, s.Pitch, s.Loop, s.IsPlaying));
        });
    }

    [Fact]
    public void AuthoredSources_StayAheadOfTheBuiltOnes()
    {
        var other = Rt.CreateObject("other").AddComponent<AudioSource>();
        other.Clip = Clip("wave");
        SoundController? c = null;
        // Both lists are filled inside Build, before the controller turns clips into sources; the
        // authored source plus the built one make the 2 checked below.
        Rt.Build(() =>
        {
            c = Rt.CreateObject("sound").AddComponent<SoundController>();
            c.sourses.Add(other);
            c.audioClips.Add(Clip("wave"));
        });
        Assert.Equal(2, c!.sourses.Count);
        Assert.Same(other, c.sourses[0]);
        // Both sources carry a clip named "wave", so list order decides and the authored one
        // plays.
        c.Play("wave", true);
        Assert.True(other.IsPlaying);
        Assert.False(c.sourses[1].IsPlaying);
    }

    [Fact]
    public void AControllerInALaterScene_DestroysItsWholeObject_WhileTheFirstPlaysOn()
    {
        SoundController? second = null;
        GameObject? secondsNeighbour = null;
        Rt.RegisterScene(new SceneDefinition(0, "a", _ => Place(GameClips())));
        Rt.RegisterScene(new SceneDefinition(1, "b", _ =>
        {
            second = Place(GameClips());
            // A child object shows that the whole hierarchy goes, not just the controller
            // component.
            secondsNeighbour = Rt.CreateObject("child", second.Transform);
        }));
        Rt.LoadSceneNow(0);
        var first = SoundController.inst!;
        first.Play("wave", true);

        Rt.LoadScene(1);
        // The requested load and the destruction of the second controller must both be complete
        // before the checks.
        Host.Frames(2);

        Assert.Same(first, SoundController.inst);
        Assert.True(second!.GameObject.IsDestroyed);
        Assert.True(secondsNeighbour!.IsDestroyed);
        Assert.Empty(second.sourses);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.True(Src(first, "wave").IsPlaying);
    }

    [Fact]
    public void DuplicateNames_OnlyTheFirstSourceIsEverUsed()
    {
        var c = Place(Clip("gaz"), Clip("gaz"));
        var (first, second) = (c.sourses[0], c.sourses[1]);

        c.Play("gaz", true);
        c.PlayNotPlaying("gaz");   // the first plays, so nothing happens, even though the second is free
        Assert.True(first.IsPlaying);
        Assert.True(first.Loop);
        c.Stop("gaz");
        c.PlayNotPlaying("gaz");
        c.OutPlay("gaz");
        Assert.True(first.IsPlaying);
        // Volume is the telling value: Play, Stop and OutPlay each leave 0.5 on the source they
        // touch, so 1 means no call reached the second.
        Assert.Equal((1f, false, false), (second.Volume, second.Loop, second.IsPlaying));
    }

    /// <summary>
    /// Case and trailing spaces count, and a name without a match is ignored without an exception.
    /// </summary>
    [Theory]
    [InlineData("wave")]
    [InlineData("Wave")]
    [InlineData("wave ")]
    [InlineData("")]
    public void NamesMatchExactly_OtherwiseNothingHappens(string name)
    {
        var c = Place(Clip("wave"));
        c.Play(name);
        c.OutPlay(name);
        Assert.Equal(name == "wave", c.sourses[0].IsPlaying);
    }

    [Fact]
    public void SourcesWithoutAClip_NeverMatch()
    {
        var c = Place(Clip("wave"));
        var clipless = Rt.CreateObject("o").AddComponent<AudioSource>();
        // Placed first, so the search has to get past a source with no clip before it reaches
        // "wave".
        c.sourses.Insert(0, clipless);
        c.Play("wave");
        Assert.True(c.sourses[1].IsPlaying);
    }

    [Fact]
    public void Play_RestartsAPlayingLoop_PlayNotPlayingLeavesItRunning()
    {
        var c = Place(Clip("m_gaz"));
        var s = c.sourses[0];
        c.Play("m_gaz", true);
        // No device clock is attached here, so advancing the host moves the source as well, to 0.5
        // s.
        Host.Advance(0.5);
        c.PlayNotPlaying("m_gaz", true);
        Assert.Equal(0.5f, s.Time, 2);
        c.Play("m_gaz", true);
        Assert.Equal(0f, s.Time);
        Assert.True(s.IsPlaying);
    }

    /// <summary>
    /// PlayNotPlaying does not set the volume itself. An untouched source still has its initial 1,
    /// while the three other operations leave 0.5 behind.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData("Play", 0.5f)]
    [InlineData("Stop", 0.5f)]
    [InlineData("OutPlay", 0.5f)]
    public void PlayNotPlaying_PlaysAtTheVolumeTheLastOperationLeft(string? touchedBy, float volume)
    {
        var c = Place(Clip("idle_gaz"));
        switch (touchedBy)
        {
            case "Play": c.Play("idle_gaz"); break;
            case "Stop": c.Stop("idle_gaz"); break;
            case "OutPlay": c.OutPlay("idle_gaz"); break;
        }
        // Stops the source directly, because the controller's Stop would set 0.5 and spoil the
        // untouched case.
        c.sourses[0].Stop();
        c.PlayNotPlaying("idle_gaz", true);
        Assert.True(c.sourses[0].IsPlaying);
        Assert.Equal(volume, c.sourses[0].Volume);
    }

    [Fact]
    public void Stop_OnAStoppedSource_StillSetsHalfVolume()
    {
        var c = Place(Clip("start"));
        // The volume is written even when there is nothing to stop, so Stop on an idle source
        // still affects a later PlayNotPlaying.
        c.Stop("start");
        Assert.Equal((0.5f, false), (c.sourses[0].Volume, c.sourses[0].IsPlaying));
    }

    [Fact]
    public void Play_SetsTheLoopFlagEachTime()
    {
        var c = Place(Clip("click", 0.1));
        c.Play("click", true);
        c.Play("click");
        // 0.2 s is past the end of the 0.1 s clip, so it would still be playing only if the loop
        // flag had survived the second call.
        Host.Advance(0.2);
        Assert.False(c.sourses[0].IsPlaying);
    }

    [Fact]
    public void OutPlay_OnASourceLastUsedLooping_KeepsLooping()
    {
        var c = Place(Clip("wave", 0.2));
        c.Play("wave", true);
        c.Stop("wave");
        c.OutPlay("wave");
        // OutPlay leaves the loop flag as it finds it: 0.5 s is more than twice the clip's 0.2 s,
        // yet it still plays.
        Host.Advance(0.5);
        var s = c.sourses[0];
        Assert.Equal((true, true, 0.5f), (s.IsPlaying, s.Loop, s.Volume));
    }

    [Fact]
    public void StopAllSRC_StopsEveryLiveSource_SkippingDestroyedOnes()
    {
        var elsewhere = Rt.CreateObject("elsewhere").AddComponent<AudioSource>();
        var c = Place(GameClips());
        c.sourses.Insert(0, elsewhere);
        foreach (var n in SoundController.ClipNames) c.Play(n, true);
        // Destroying its object leaves a dead entry at the head of the list, which StopAllSRC must
        // step over to reach the live ones.
        Rt.Destroy(elsewhere.GameObject);
        Host.Frame();
        c.StopAllSRC();
        Assert.All(c.sourses, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void REinitialize_WithoutARoutine_ReplacesTheBagAndStopsEverySource()
    {
        var c = Place(GameClips());
        c.Play("wave", true);
        c.Play("click");
        var oldBag = c.disp;
        var handle = new Probe();
        // Stands in for a subscription: disposing the old bag must dispose what it holds.
        oldBag.Add(handle);

        c.REinitialize();

        Assert.NotSame(oldBag, c.disp);
        Assert.True(oldBag.IsDisposed);
        Assert.True(handle.Disposed);
        // The new bag has to be live and empty, ready for the next Initialize to add its
        // subscription.
        Assert.False(c.disp.IsDisposed);
        Assert.Equal(0, c.disp.Count);
        Assert.All(c.sourses, s => Assert.False(s.IsPlaying));
    }

    private sealed class Probe : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }
}
