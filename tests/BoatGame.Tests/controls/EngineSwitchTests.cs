/*
 * Checks that the engine button, its picture and the start and idle sounds follow the boat's
 * EngineOn value, whoever changes it, while the click sound belongs to taps alone. Most tests let
 * the scene set itself up, which leaves the engine on, and then act by a tap or a direct write.
 * The second class covers the two-picture button, which swaps its sprite on press and release.
 */
using GameEngine;

namespace BoatGame.Tests.Controls;

public class EngineSwitchTests
{
    [Fact]
    public void AfterTheSetUpTheEngineIsOn_WithStartPlayedOnceAndIdleLooping()
    {
        using var s = new ControlsScene();

        Assert.True(s.Player.EngineOn.Value);
        Assert.Equal(ControlsScene.On, Picture(s));
        Assert.True(s.Source("start").IsPlaying);
        Assert.False(s.Source("start").Loop);
        Assert.True(s.Source("idle_gaz").IsPlaying);
        Assert.True(s.Source("idle_gaz").Loop);
        Assert.False(s.Source("click").IsPlaying);
    }

    [Fact]
    public void TheSetUpShowsOffFirst_ThenOn()
    {
        // Subscribing delivers the current value at once, before any picture is set, which gives
        // "none". The next delivery comes when the set-up switches the engine on.
        var pictures = new List<string>();
        using var s = new ControlsScene(beforeStart: scene =>
            scene.Player.EngineOn.Subscribe(_ => pictures.Add(Picture(scene)?.Name ?? "none")));

        // The watcher subscribed before the button, so it sees the picture as it was before each switch handler ran.
        Assert.Equal(new[] { "none", "off" }, pictures);
        Assert.Equal(ControlsScene.On, Picture(s));
    }

    [Fact]
    public void ATapPlaysClick_AndSwitchesOff_StoppingStartAndIdle()
    {
        using var s = new ControlsScene();

        s.Tap(s.EngineSwitch);

        Assert.False(s.Player.EngineOn.Value);
        Assert.Equal(ControlsScene.Off, Picture(s));
        Assert.True(s.Source("click").IsPlaying);
        Assert.False(s.Source("start").IsPlaying);
        Assert.False(s.Source("idle_gaz").IsPlaying);
    }

    [Fact]
    public void TwoQuickTapsRestartStartFromItsBeginning_AndIdleAgain()
    {
        using var s = new ControlsScene();
        // One second of play; the scene's clips last 30 s, so the start sound is still running
        // when it is switched off.
        s.Frames(60);
        Assert.True(s.Source("start").Time > 0.9f);

        s.Tap(s.EngineSwitch);
        s.Tap(s.EngineSwitch);

        Assert.True(s.Player.EngineOn.Value);
        Assert.Equal(ControlsScene.On, Picture(s));
        Assert.True(s.Source("start").IsPlaying);
        // Without a rewind the position would still be above 0.9.
        Assert.True(s.Source("start").Time < 0.05f);
        Assert.True(s.Source("idle_gaz").IsPlaying);
    }

    [Fact]
    public void ASwitchByOtherCodeMovesPictureAndSoundsWithoutAClick()
    {
        using var s = new ControlsScene();

        // No frame runs before the checks, so the picture and the sounds must change within this
        // assignment.
        s.Player.EngineOn.Value = false;

        Assert.Equal(ControlsScene.Off, Picture(s));
        Assert.False(s.Source("start").IsPlaying);
        Assert.False(s.Source("idle_gaz").IsPlaying);
        Assert.False(s.Source("click").IsPlaying);
    }

    [Fact]
    public void DisablingTheButtonEndsItsWorkForGood()
    {
        using var s = new ControlsScene();
        // Enabling again does not restore the link: afterwards neither a tap reaches the engine
        // nor a change of EngineOn reaches the picture and sounds.
        s.EngineSwitch.Enabled = false;
        s.EngineSwitch.Enabled = true;

        s.Tap(s.EngineSwitch);
        Assert.True(s.Player.EngineOn.Value);

        s.Player.EngineOn.Value = false;
        Assert.Equal(ControlsScene.On, Picture(s));
        Assert.True(s.Source("idle_gaz").IsPlaying);
    }

    [Fact]
    public void WithoutASoundControllerTheSwitchStillToggles()
    {
        // Cleared before the first frame, so the switch also has to get through its own set-up
        // without sound.
        using var s = new ControlsScene(beforeStart: scene => BoatGame.Sound.SoundController.inst = null);

        s.Tap(s.EngineSwitch);

        Assert.False(s.Player.EngineOn.Value);
        Assert.Equal(ControlsScene.Off, Picture(s));
    }

    /// <summary>
    /// Null until the switch has set a picture, since the scene gives this button's image none.
    /// </summary>
    private static Sprite? Picture(ControlsScene s) => s.EngineSwitch.GetComponent<Image>()!.Sprite;
}

public class ButtonTwoActionTests
{
    /// <summary>
    /// With isNeed false the button leaves its image alone, so the sprite given by the scene stays
    /// in both states.
    /// </summary>
    [Theory]
    [InlineData(true, "pressed", "static")]
    [InlineData(false, "initial", "initial")]
    public void APressShowsPressed_AndTheReleaseStatic_OnlyWhenNeeded(bool isNeed, string whilePressed, string afterRelease)
    {
        using var s = new ControlsScene();
        s.TwoAction.isNeed = isNeed;
        var image = s.TwoAction.GetComponent<Image>()!;
        var centre = ((RectTransform)s.TwoAction.Transform).ScreenCenter;

        s.Pointer(centre, true);
        Assert.Equal(whilePressed, image.Sprite!.Name);
        // The widget is 100 pixels wide, so an offset of 500 puts the pointer well outside it; the
        // release must still reach the button that was pressed.
        s.Pointer(centre + new System.Numerics.Vector2(500, 0), true);   // dragged off: still held
        s.Pointer(centre + new System.Numerics.Vector2(500, 0), false);
        Assert.Equal(afterRelease, image.Sprite!.Name);
    }
}
