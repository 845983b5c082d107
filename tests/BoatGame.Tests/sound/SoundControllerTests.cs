using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Tests.Sound;

public sealed class SoundControllerTests : SoundFixture
{
    [Fact]
    public void FirstController_KeepsItsObject_AndBuildsOneStoppedSourcePerClipInOrder()
    {
        var c = Place(Clip("wave"), null, Clip("click"));
        Assert.Same(c, SoundController.inst);
        Assert.Same(Rt.KeptScene, c.gameObject.scene);
        Assert.Equal(["wave", "click"], c.sourses.Select(s => s.clip!.name));
        Assert.All(c.sourses, s =>
        {
            Assert.Same(c.gameObject, s.gameObject);
            Assert.Equal((1f, 1f, false, false), (s.volume, s.pitch, s.loop, s.isPlaying));
        });
    }

    [Fact]
    public void AuthoredSources_StayAheadOfTheBuiltOnes()
    {
        var other = Rt.CreateObject("other").AddComponent<AudioSource>();
        other.clip = Clip("wave");
        SoundController? c = null;
        Rt.Build(() =>
        {
            c = Rt.CreateObject("sound").AddComponent<SoundController>();
            c.sourses.Add(other);
            c.audioClips.Add(Clip("wave"));
        });
        Assert.Equal(2, c!.sourses.Count);
        Assert.Same(other, c.sourses[0]);
        c.Play("wave", true);
        Assert.True(other.isPlaying);
        Assert.False(c.sourses[1].isPlaying);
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
            secondsNeighbour = Rt.CreateObject("child", second.transform);
        }));
        Rt.LoadSceneNow(0);
        var first = SoundController.inst!;
        first.Play("wave", true);

        Rt.LoadScene(1);
        Host.Frames(2);

        Assert.Same(first, SoundController.inst);
        Assert.True(second!.gameObject.IsDestroyed);
        Assert.True(secondsNeighbour!.IsDestroyed);
        Assert.Empty(second.sourses);
        Assert.False(first.gameObject.IsDestroyed);
        Assert.True(Src(first, "wave").isPlaying);
    }

    [Fact]
    public void DuplicateNames_OnlyTheFirstSourceIsEverUsed()
    {
        var c = Place(Clip("gaz"), Clip("gaz"));
        var (first, second) = (c.sourses[0], c.sourses[1]);

        c.Play("gaz", true);
        c.PlayNotPlaying("gaz");   // the first plays, so nothing happens, even though the second is free
        Assert.True(first.isPlaying);
        Assert.True(first.loop);
        c.Stop("gaz");
        c.PlayNotPlaying("gaz");
        c.OutPlay("gaz");
        Assert.True(first.isPlaying);
        Assert.Equal((1f, false, false), (second.volume, second.loop, second.isPlaying));
    }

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
        Assert.Equal(name == "wave", c.sourses[0].isPlaying);
    }

    [Fact]
    public void SourcesWithoutAClip_NeverMatch()
    {
        var c = Place(Clip("wave"));
        var clipless = Rt.CreateObject("o").AddComponent<AudioSource>();
        c.sourses.Insert(0, clipless);
        c.Play("wave");
        Assert.True(c.sourses[1].isPlaying);
    }

    [Fact]
    public void Play_RestartsAPlayingLoop_PlayNotPlayingLeavesItRunning()
    {
        var c = Place(Clip("m_gaz"));
        var s = c.sourses[0];
        c.Play("m_gaz", true);
        Host.Advance(0.5);
        c.PlayNotPlaying("m_gaz", true);
        Assert.Equal(0.5f, s.time, 2);
        c.Play("m_gaz", true);
        Assert.Equal(0f, s.time);
        Assert.True(s.isPlaying);
    }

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
        c.sourses[0].Stop();
        c.PlayNotPlaying("idle_gaz", true);
        Assert.True(c.sourses[0].isPlaying);
        Assert.Equal(volume, c.sourses[0].volume);
    }

    [Fact]
    public void Stop_OnAStoppedSource_StillSetsHalfVolume()
    {
        var c = Place(Clip("start"));
        c.Stop("start");
        Assert.Equal((0.5f, false), (c.sourses[0].volume, c.sourses[0].isPlaying));
    }

    [Fact]
    public void Play_SetsTheLoopFlagEachTime()
    {
        var c = Place(Clip("click", 0.1));
        c.Play("click", true);
        c.Play("click");
        Host.Advance(0.2);
        Assert.False(c.sourses[0].isPlaying);
    }

    [Fact]
    public void OutPlay_OnASourceLastUsedLooping_KeepsLooping()
    {
        var c = Place(Clip("wave", 0.2));
        c.Play("wave", true);
        c.Stop("wave");
        c.OutPlay("wave");
        Host.Advance(0.5);
        var s = c.sourses[0];
        Assert.Equal((true, true, 0.5f), (s.isPlaying, s.loop, s.volume));
    }

    [Fact]
    public void StopAllSRC_StopsEveryLiveSource_SkippingDestroyedOnes()
    {
        var elsewhere = Rt.CreateObject("elsewhere").AddComponent<AudioSource>();
        var c = Place(GameClips());
        c.sourses.Insert(0, elsewhere);
        foreach (var n in SoundController.ClipNames) c.Play(n, true);
        Rt.Destroy(elsewhere.gameObject);
        Host.Frame();
        c.StopAllSRC();
        Assert.All(c.sourses, s => Assert.False(s.isPlaying));
    }

    [Fact]
    public void REinitialize_WithoutARoutine_ReplacesTheBagAndStopsEverySource()
    {
        var c = Place(GameClips());
        c.Play("wave", true);
        c.Play("click");
        var oldBag = c.disp;
        var handle = new Probe();
        oldBag.Add(handle);

        c.REinitialize();

        Assert.NotSame(oldBag, c.disp);
        Assert.True(oldBag.IsDisposed);
        Assert.True(handle.Disposed);
        Assert.False(c.disp.IsDisposed);
        Assert.Equal(0, c.disp.Count);
        Assert.All(c.sourses, s => Assert.False(s.isPlaying));
    }

    private sealed class Probe : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }
}
