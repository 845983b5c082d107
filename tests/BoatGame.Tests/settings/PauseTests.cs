/*
 * Checks what pausing the water scene stops, what still works meanwhile, and the ways out of it.
 * Driving supplies a boat already under way, so that frozen time, position and sound can be told
 * from a boat at rest. The tests then pause by key, pad or button, and resume, open the settings
 * over the pause or leave for the menu. Time scale and audio pause are read from the runtime,
 * which outlives the scene, so each way out has to put them back.
 */
using BoatGame.Boat;
using BoatGame.Settings;
using BoatGame.Sound;
using BoatGame.Tests.Scenes;
using GameEngine;

namespace BoatGame.Tests.Settings;

/// <summary>The water scene's pause: game time stops, sounds hold, the pause screen offers resume, settings and the menu.</summary>
public class PauseTests
{
    /// <summary>
    /// Holds W for three seconds on the open lane, then releases it and steps once, so no key is
    /// down when a test pauses. The caller owns the fixture and disposes it.
    /// </summary>
    private static WaterSceneFixture Driving()
    {
        var f = new WaterSceneFixture(at: WaterSceneFixture.OpenLane);
        f.Input.SetKey(GameEngine.Key.W, true);
        f.Seconds(3);
        f.Input.SetKey(GameEngine.Key.W, false);
        f.Step();
        return f;
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("button")]
    public void PausingStopsGameTimeAndTheSounds_TheScreenOffersResumeFirst(string how)
    {
        using var f = Driving();
        // Single also demands that exactly one source carries the clip; none or two would throw.
        var wave = SoundController.inst!.sourses.Single(s => s.Clip?.Name == "wave");
        Assert.True(wave.IsPlaying);

        if (how == "key") f.PressKey(GameEngine.Key.P);
        else if (how == "pad") f.PressPad(PadButton.Start);
        else f.Tap(f.Hud.PauseButton);

        Assert.True(f.Hud.Pause.Paused);
        // Taken after the pause has begun and compared exactly two seconds later, with W held: any
        // physics step, clock tick or sound progress in between would show.
        var (at, steps, time, played) = (f.BoatTransform.Position, f.Rt.Time.PhysicsStepCount, f.Rt.Time.Time, wave.Time);
        f.Input.SetKey(GameEngine.Key.W, true);   // the keys do nothing while paused
        f.Seconds(2);
        f.Input.SetKey(GameEngine.Key.W, false);
        Assert.Equal((at, steps, time, played), (f.BoatTransform.Position, f.Rt.Time.PhysicsStepCount, f.Rt.Time.Time, wave.Time));
        // The source still counts as playing while its position stands still. It is held by the
        // pause of the whole audio, not stopped, and so can go on from the same place.
        Assert.True(wave.IsPlaying);
        Assert.True(f.Rt.Audio.Paused);
        Assert.True(f.Hud.Pause.Screen!.ActiveInHierarchy);
        Assert.Equal("ResumeButton", f.Rt.UI.Focused?.Name);
    }

    [Fact]
    public void ThePauseKeyAgainGoesOnWhereItStopped()
    {
        using var f = Driving();
        f.PressKey(GameEngine.Key.P);
        var speed = f.Body.Velocity.Length();
        f.PressKey(GameEngine.Key.P);
        Assert.False(f.Hud.Pause.Paused);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.False(f.Rt.Audio.Paused);
        Assert.False(f.Hud.Pause.Screen!.ActiveInHierarchy);
        long steps = f.Rt.Time.PhysicsStepCount;
        f.Seconds(0.5f);
        Assert.True(f.Rt.Time.PhysicsStepCount > steps);
        // The two speeds need not match, as the boat coasts for half a second without throttle.
        // Both must merely exceed 3, which a pause that killed the momentum would fail.
        Assert.True(speed > 3f && f.Body.Velocity.Length() > 3f, "the boat should still be under way");
    }

    [Fact]
    public void EnterOnResumeResumes_TheClickIsHeardThroughThePause()
    {
        using var f = Driving();
        f.PressKey(GameEngine.Key.P);
        var click = SoundController.inst!.sourses.Single(s => s.Clip?.Name == "click");
        // This flag lets the click sound while the rest of the audio is held. Enter then works
        // without moving the focus, because the pause screen opens with it on Resume.
        Assert.True(click.IgnoreListenerPause);
        f.PressKey(GameEngine.Key.Enter);
        Assert.False(f.Hud.Pause.Paused);
    }

    [Fact]
    public void TheBackKeyWhilePausedLeavesForTheMenu_WithTimeRunningAgain()
    {
        using var f = Driving();
        f.PressKey(GameEngine.Key.P);
        f.PressKey(GameEngine.Key.Escape);
        // Allows up to five steps for the scene change and stops early on arrival; the assertion
        // below catches the case where it never comes.
        for (int i = 0; i < 5 && f.Rt.ActiveScene.BuildIndex != (int)SceneIndex.Menu; i++) f.Step();
        Assert.Equal((int)SceneIndex.Menu, f.Rt.ActiveScene.BuildIndex);
        // A time scale or audio pause left over from the water scene would freeze or mute the
        // menu.
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.False(f.Rt.Audio.Paused);
    }

    [Fact]
    public void BackToMenuOnThePauseScreenLeavesForTheMenu()
    {
        using var f = Driving();
        f.PressKey(GameEngine.Key.P);
        f.Tap(f.Rt.Find("PauseMenuButton")!.GetComponent<Button>()!);
        f.Step();
        Assert.Equal((int)SceneIndex.Menu, f.Rt.ActiveScene.BuildIndex);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
    }

    [Fact]
    public void SettingsOpenOverThePause_TheBackKeyClosesThemFirst_ThenLeaves()
    {
        using var f = Driving();
        f.PressKey(GameEngine.Key.P);
        f.Tap(f.Rt.Find("PauseSettingsButton")!.GetComponent<Button>()!);
        var settings = SettingsScreen.Current(f.Rt)!;
        Assert.True(settings.IsOpen);

        // The first Escape is used up by the settings and leaves the pause beneath them standing;
        // only the second reaches the pause and leaves the scene.
        f.PressKey(GameEngine.Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.True(f.Hud.Pause.Paused);
        Assert.Equal((int)SceneIndex.Water, f.Rt.ActiveScene.BuildIndex);

        f.PressKey(GameEngine.Key.Escape);
        f.Step();
        Assert.Equal((int)SceneIndex.Menu, f.Rt.ActiveScene.BuildIndex);
    }

    [Fact]
    public void WhileDrivingTheBackKeyStillLeaves()
    {
        using var f = Driving();
        f.PressKey(GameEngine.Key.Escape);
        f.Step();
        Assert.Equal((int)SceneIndex.Menu, f.Rt.ActiveScene.BuildIndex);
    }

    [Fact]
    public void ASeaChosenOverThePause_IsTheWaterTheBoatRidesAndTheOneDrawn_OnceResumed()
    {
        using var f = Driving();
        f.PressKey(GameEngine.Key.P);
        f.Tap(f.Rt.Find("PauseSettingsButton")!.GetComponent<Button>()!);
        f.Tap(f.Rt.Find("Tab4")!.GetComponent<Button>()!);
        f.Tap(f.Rt.Find("SeaChoppy")!.GetComponent<Button>()!);
        // Escape closes the settings, then P ends the pause. The chosen sea has to survive both.
        f.PressKey(GameEngine.Key.Escape);
        f.PressKey(GameEngine.Key.P);
        Assert.False(f.Hud.Pause.Paused);

        Assert.Equal(SeaState.Choppy, f.Rt.Services.Get<Sea>()!.State);
        Assert.Equal((int)SeaState.Choppy, f.Rt.Preferences.GetInt(Sea.PreferenceKey));
        // The Y component of this uniform carries the amplitude of the first wave, so the drawn
        // water is compared with the same wave table the sea state uses.
        var drawn = f.Rt.Find("Sea")!.GetComponent<MeshRenderer>()!.SharedMaterials[0].Uniforms["wave0"];
        Assert.Equal(Sea.WavesOf(SeaState.Choppy)[0].Amplitude, drawn.Y);
        // Calm before: the boat sat still on the plane; now it rides the waves.
        float low = float.MaxValue, high = float.MinValue;
        // The first sample replaces both extremes, since low starts at the largest float and high
        // at the smallest. After 200 steps their difference is the heave, which must exceed 0.15.
        for (int i = 0; i < 200; i++)
        {
            f.Step();
            low = MathF.Min(low, f.BoatTransform.Position.Y);
            high = MathF.Max(high, f.BoatTransform.Position.Y);
        }
        Assert.True(high - low > 0.15f, $"the boat heaved {high - low:0.000} m in the choppy sea");
    }
}
