/*
 * Covers what the boat controller does when the water scene is created, how it switches to the
 * cabin view, and how it returns to the menu. Each test builds a BoatTestScene, calls the
 * controller or simulates a key, and reads the objects, sounds and loading count that follow. A
 * scene load takes effect only at the end of a frame, so tests that leave must run one before they
 * check the active scene. Static references such as player.inst are read too, so each scene is
 * disposed when its test ends.
 */
using BoatGame.Boat;
using BoatGame.Scenes;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Tests.Boat;

public sealed class SetupAndExitTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AtCreation_TheChosenBoatsTemplateIsCopiedUnderTheController_AtItsMarker_WithItsLimits(int ship)
    {
        using var s = new BoatTestScene(ship);
        var p = s.Player;
        // Ships are numbered from 1 but stored from 0, so ship 3 uses index 2 here and in the
        // template and marker arrays.
        var entry = Inputmanager.Inst.ships[ship - 1];

        Assert.NotNull(p.boat);
        Assert.Equal("BoatModel" + ship, p.boat.Name);
        Assert.NotSame(s.Templates[ship - 1], p.boat);
        Assert.Same(s.BoatObject.Transform, p.boat.Transform.Parent);
        // Counts the copy's own children, which shows that the template's child was copied along
        // with it.
        Assert.Equal(1, p.boat.Transform.ChildCount);
        Assert.True(p.boat.ActiveSelf);
        // The template stays switched off while its copy is on, so the two are never visible
        // together.
        Assert.False(s.Templates[ship - 1].ActiveSelf);
        Assert.Equal(BoatTuning.For(ship).ModelOffset, p.boat.Transform.LocalPosition);
        Assert.Equal(BoatTestScene.MarkerScales[ship - 1], p.boat.Transform.LocalScale);
        Assert.Same(p, player.inst);
        Assert.Equal((entry.maxSpeed, entry.maxBackSpeeed, entry.sppedStep, entry.backspeedStep),
            (p.maxSpeed, p.maxBackSpeed, p.UpStep, p.backStep));
        Assert.Equal(0f, p.rotationAngular.Value);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void WithoutTheKeptTemplates_TheRestOfTheSetUpStillRuns()
    {
        using var s = new BoatTestScene(3, withTemplates: false);

        Assert.Null(s.Player.boat);
        Assert.Same(s.Player, player.inst);
        Assert.Equal(1.25f, s.Player.maxSpeed);
        Assert.Empty(s.Errors);
        // There is no boat model to hide here, so the switch to the cabin must cope with boat
        // being null.
        s.Player.CabineChange();
        Assert.True(s.CabinLayer.ActiveSelf);
        Assert.Same(s.CabinPictures[2], s.CabinImage.Sprite);
    }

    [Fact]
    public void TheResetRestoresTheRotationRecordedAtCreation()
    {
        // Starting out of the water is what makes the steps below run the reset.
        using var s = new BoatTestScene(inWater: false);
        var start = s.BoatObject.Transform.Rotation;
        s.BoatObject.Transform.Rotation = System.Numerics.Quaternion.Identity;

        s.Step(2);

        Assert.Equal(start, s.StartRotation);
        Assert.True(System.Numerics.Quaternion.Dot(start, s.BoatObject.Transform.Rotation) > 0.999999f);
    }

    [Fact]
    public void BoatTwo_TheCabinViewShowsTheSecondPicture_AndTwoTogglesReturnOutsideWithTwoClicks()
    {
        using var s = new BoatTestScene(2, withSound: true);
        var p = s.Player;
        var click = s.Source("click");

        p.CabineChange();
        Assert.True(click.IsPlaying);
        Assert.True(p.isCabine);
        Assert.False(p.boat!.ActiveSelf);
        Assert.False(s.Cam1.GameObject.ActiveSelf);
        Assert.True(s.Cam2.GameObject.ActiveSelf);
        Assert.True(s.CabinLayer.ActiveSelf);
        Assert.Same(s.CabinPictures[1], s.CabinImage.Sprite);

        // Silences the first click, so that IsPlaying after the second toggle can only come from a
        // new one.
        click.Stop();
        p.CabineChange();
        Assert.True(click.IsPlaying);
        Assert.False(p.isCabine);
        Assert.True(p.boat.ActiveSelf);
        Assert.True(s.Cam1.GameObject.ActiveSelf);
        Assert.False(s.Cam2.GameObject.ActiveSelf);
        Assert.False(s.CabinLayer.ActiveSelf);
    }

    [Fact]
    public void TheCabinViewLeavesTheMotionAlone()
    {
        using var s = new BoatTestScene(withSound: true);
        s.Player.EngineOn.Value = true;
        s.Lever.Value = 1f;
        s.Player.CabineChange();

        s.Run(1.0);

        // The command climbs from 0.1 to 0.6 in five increments of 0.1. They come 11 steps of 20
        // ms apart, the first at once, so the last falls at about 0.88 s, within the second that
        // was run.
        Assert.Equal(0.6f, s.Player.speed, 1e-5f);
    }

    [Fact]
    public void SetUp_StartsTheWaterAmbience()
    {
        using var s = new BoatTestScene(withSound: true);
        var wave = s.Source("wave");
        Assert.True(wave.IsPlaying);
        Assert.True(wave.Loop);
    }

    [Fact]
    public void Back_StopsTheSounds_Clicks_LoadsTheStartMenu_AndCountsALoadingAfterTheRequest()
    {
        using var s = new BoatTestScene(withSound: true);
        int before = s.Ads.loadingsCount;
        Assert.True(s.Source("wave").IsPlaying);

        // The sounds and the count change inside this call, while the scene change waits for the
        // step further down.
        s.Player.Back();
        Assert.Equal((int)SceneIndex.Water, s.Runtime.ActiveScene.BuildIndex);   // the load happens at the frame's end
        Assert.Equal(before + 1, s.Ads.loadingsCount);
        Assert.False(s.Source("wave").IsPlaying);
        // The click has to survive the stopping of the sounds, so the order within Back matters.
        Assert.True(s.Source("click").IsPlaying);
        Assert.False(s.Source("click").Loop);

        s.Step();
        Assert.Equal((int)SceneIndex.Menu, s.Runtime.ActiveScene.BuildIndex);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Back_WorksWithoutASoundController()
    {
        using var s = new BoatTestScene();
        // Confirms the precondition: a controller left in the static field would make this test
        // prove nothing.
        Assert.Null(SoundController.inst);

        s.Player.Back();
        s.Step();

        Assert.Equal((int)SceneIndex.Menu, s.Runtime.ActiveScene.BuildIndex);
        Assert.Equal(2, s.Ads.loadingsCount);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void EachVisitCountsTwoLoadings_OneAtSetUpAndOneOnLeaving()
    {
        using var s = new BoatTestScene(withSound: true);
        Assert.Equal(1, s.Ads.loadingsCount);
        s.Player.Back();
        s.Step();
        Assert.Equal(2, s.Ads.loadingsCount);

        // The count carries over from one visit to the next: 2 after the first, 3 at the second
        // set-up, 4 on leaving.
        s.LoadWater();
        Assert.Equal(3, s.Ads.loadingsCount);
        s.Player.Back();
        s.Step();

        Assert.Equal(4, s.Ads.loadingsCount);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void TheBackKeyReleased_LeavesOnce_EvenWhenSeveralPhysicsStepsRunInThatFrame()
    {
        using var s = new BoatTestScene();
        // The key must be down for a whole frame first, so that letting go is seen as a release.
        // The count checked after the step shows that the press alone does not leave.
        s.Runtime.Input.SetKey(Key.Escape, true);
        s.Step();
        Assert.Equal(1, s.Ads.loadingsCount);

        s.Runtime.Input.SetKey(Key.Escape, false);
        // With a step of 0.02 s, a frame of 0.1 s runs five. If each step acted on the release,
        // the count would reach 6 instead of 2.
        s.Host.Frame(0.1f);   // five physics steps in the frame the key comes up

        Assert.Equal(2, s.Ads.loadingsCount);
        Assert.Equal((int)SceneIndex.Menu, s.Runtime.ActiveScene.BuildIndex);
    }

    [Fact]
    public void TheBackKeyReleasedInAFrameWithoutAPhysicsStep_LeavesAtTheNextStep()
    {
        using var s = new BoatTestScene();
        s.Runtime.Input.SetKey(Key.Escape, true);
        s.Step();
        s.Runtime.Input.SetKey(Key.Escape, false);
        // Short enough to run no physics step: the release is reported in this frame alone.
        float room = (1f - s.Runtime.Time.PhysicsInterpolation) * GameTime.FixedStep;
        // If interpolation is 0.25, the room left is 0.75 * 0.02 = 0.015 s, and half of that
        // cannot reach the next step.
        s.Host.Frame(room / 2);
        Assert.Equal(1, s.Ads.loadingsCount);
        // A frame one full step long is sure to run a step. The release is no longer reported by
        // then, so the controller must have remembered it from the frame before.
        s.Host.Frame(GameTime.FixedStep);

        Assert.Equal(2, s.Ads.loadingsCount);
        Assert.Equal((int)SceneIndex.Menu, s.Runtime.ActiveScene.BuildIndex);
    }
}
