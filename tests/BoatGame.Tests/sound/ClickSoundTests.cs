/*
 * Pins down which AudioSource a ClickSound plays through once its object has run a frame. Each
 * case assigns no source, one on another object or one on its own object, runs a frame, then
 * checks the source's owner and clip and the playback. Without that frame there is no source, and
 * Play must stay silent.
 */
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Tests.Sound;

public sealed class ClickSoundTests : SoundFixture
{
    public enum Authored { None, OnAnotherObject, OnOwnObject }

    [Theory]
    [InlineData(Authored.None, true)]
    [InlineData(Authored.OnAnotherObject, true)]
    [InlineData(Authored.OnOwnObject, false)]
    public void FirstActive_UsesASourceOnItsOwnObjectWithTheClickClip(Authored authored, bool addsOne)
    {
        var click = Clip("click", 0.05);
        var own = Rt.CreateObject("button");
        AudioSource? authoredSource = authored switch
        {
            Authored.OnAnotherObject => Rt.CreateObject("other").AddComponent<AudioSource>(),
            Authored.OnOwnObject => own.AddComponent<AudioSource>(),
            _ => null,
        };
        var cs = own.AddComponent<ClickSound>();
        cs.source = authoredSource;
        cs.click = click;
        // The source is settled in this frame, so the fields must be filled in before it.
        Host.Frame();

        Assert.Single(own.GetComponents<AudioSource>());
        Assert.Same(own, cs.source!.GameObject);
        Assert.Equal(addsOne, !ReferenceEquals(cs.source, authoredSource));
        Assert.Same(click, cs.source.Clip);

        cs.Play();
        Assert.True(cs.source.IsPlaying);
        Assert.Equal(1f, cs.source.Volume);
        // The other object's source is left alone: the click sounds only from the button's own.
        if (authoredSource is not null && addsOne) Assert.False(authoredSource.IsPlaying);
    }

    [Fact]
    public void PlayBeforeItWasActive_DoesNothing()
    {
        var cs = Rt.CreateObject("button").AddComponent<ClickSound>();
        cs.click = Clip("click");
        // No frame has run, so source is still null and the call must return without throwing.
        cs.Play();
        Assert.Null(cs.source);
    }
}
