using BoatGame.Boat;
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
        var entry = Inputmanager.Inst.ships[ship - 1];

        Assert.NotNull(p.boat);
        Assert.Equal("BoatModel" + ship, p.boat.name);
        Assert.NotSame(s.Templates[ship - 1], p.boat);
        Assert.Same(s.BoatObject.transform, p.boat.transform.parent);
        Assert.Equal(1, p.boat.transform.childCount);
        Assert.True(p.boat.activeSelf);
        Assert.False(s.Templates[ship - 1].activeSelf);
        Assert.Equal(BoatTestScene.MarkerPositions[ship - 1], p.boat.transform.localPosition);
        Assert.Equal(BoatTestScene.MarkerScales[ship - 1], p.boat.transform.localScale);
        Assert.Same(p, player.inst);
        Assert.Equal((entry.maxSpeed, entry.maxBackSpeeed, entry.sppedStep, entry.backspeedStep),
            (p.maxSpeed, p.maxBackSpeed, p.UpStep, p.backStep));
        Assert.Equal(0f, p.rotationAngular.Value);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void WithoutTheKeptTemplates_TheRestOfTheSetUpStillRuns()
    {
        using var s = new BoatTestScene(3, load: false);
        ObjectSaver.Instance = null;

        s.LoadWater();

        Assert.Null(s.Player.boat);
        Assert.Same(s.Player, player.inst);
        Assert.Equal(1.25f, s.Player.maxSpeed);
        Assert.Empty(s.Errors);
        s.Player.CabineChange();
        Assert.True(s.CabinLayer.activeSelf);
        Assert.Same(s.CabinPictures[2], s.CabinImage.sprite);
    }

    [Fact]
    public void ANewControllerHoldsItsConstructionValues()
    {
        using var host = new HeadlessHost();
        var p = new player();
        Assert.Equal((rotate.left, 0.1f, -0.2f, 2.5f), (p.WheelCollider_Status, p.speed, p.maxBackSpeed, p.RitateBUf));
        Assert.Equal((0f, 0f, 0f, 0f), (p.maxSpeed, p.maxAngular, p.UpStep, p.backStep));
        Assert.Equal((false, false, false, false), (p.Gaz, p.BackGaz, p.inWater, p.isCabine));
        Assert.Equal(0f, p.rotationAngular.Value);
        Assert.False(p.EngineOn.Value);
        Assert.Same(Inputmanager.Inst, p.HEAD);
    }

    [Fact]
    public void TheResetRestoresTheRotationRecordedAtCreation()
    {
        using var s = new BoatTestScene(inWater: false);
        var start = s.BoatObject.transform.rotation;
        s.BoatObject.transform.rotation = System.Numerics.Quaternion.Identity;

        s.Step(2);

        Assert.Equal(start, s.StartRotation);
        Assert.True(System.Numerics.Quaternion.Dot(start, s.BoatObject.transform.rotation) > 0.999999f);
    }

    [Fact]
    public void BoatTwo_TheCabinViewShowsTheSecondPicture_AndTwoTogglesReturnOutsideWithTwoClicks()
    {
        using var s = new BoatTestScene(2, withSound: true);
        var p = s.Player;
        var click = s.Source("click");

        p.CabineChange();
        Assert.True(click.isPlaying);
        Assert.True(p.isCabine);
        Assert.False(p.boat!.activeSelf);
        Assert.False(s.Cam1.gameObject.activeSelf);
        Assert.True(s.Cam2.gameObject.activeSelf);
        Assert.True(s.CabinLayer.activeSelf);
        Assert.Same(s.CabinPictures[1], s.CabinImage.sprite);

        click.Stop();
        p.CabineChange();
        Assert.True(click.isPlaying);
        Assert.False(p.isCabine);
        Assert.True(p.boat.activeSelf);
        Assert.True(s.Cam1.gameObject.activeSelf);
        Assert.False(s.Cam2.gameObject.activeSelf);
        Assert.False(s.CabinLayer.activeSelf);
    }

    [Fact]
    public void TheCabinViewLeavesTheMotionAlone()
    {
        using var s = new BoatTestScene(withSound: true);
        s.Player.EngineOn.Value = true;
        s.Lever.value = 1f;
        s.Player.CabineChange();

        s.Run(1.0);

        Assert.Equal(0.6f, s.Player.speed, 1e-5f);
    }

    [Fact]
    public void SetUp_StartsTheWaterAmbience()
    {
        using var s = new BoatTestScene(withSound: true);
        var wave = s.Source("wave");
        Assert.True(wave.isPlaying);
        Assert.True(wave.loop);
    }

    [Fact]
    public void Back_StopsTheSounds_Clicks_LoadsTheStartMenu_AndCountsALoadingAfterTheRequest()
    {
        using var s = new BoatTestScene(withSound: true);
        int before = s.Ads.loadingsCount;
        Assert.True(s.Source("wave").isPlaying);

        s.Player.Back();
        Assert.Equal((int)SceneIndex.Water, s.Runtime.activeScene.buildIndex);   // the load happens at the frame's end
        Assert.Equal(before + 1, s.Ads.loadingsCount);
        Assert.False(s.Source("wave").isPlaying);
        Assert.True(s.Source("click").isPlaying);
        Assert.False(s.Source("click").loop);

        s.Step();
        Assert.Equal((int)SceneIndex.Menu, s.Runtime.activeScene.buildIndex);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Back_WorksWithoutASoundController()
    {
        using var s = new BoatTestScene();
        Assert.Null(SoundController.inst);

        s.Player.Back();
        s.Step();

        Assert.Equal((int)SceneIndex.Menu, s.Runtime.activeScene.buildIndex);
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
        s.Runtime.Input.SetKey(Key.Escape, true);
        s.Step();
        Assert.Equal(1, s.Ads.loadingsCount);

        s.Runtime.Input.SetKey(Key.Escape, false);
        s.Host.Frame(0.1f);   // five physics steps in the frame the key comes up

        Assert.Equal(2, s.Ads.loadingsCount);
        Assert.Equal((int)SceneIndex.Menu, s.Runtime.activeScene.buildIndex);
    }

    [Fact]
    public void TheBackKeyReleasedInAFrameWithoutAPhysicsStep_LeavesAtTheNextStep()
    {
        using var s = new BoatTestScene();
        s.Runtime.Input.SetKey(Key.Escape, true);
        s.Step();
        s.Runtime.Input.SetKey(Key.Escape, false);
        // Short enough to run no physics step: the release is reported in this frame alone.
        float room = (1f - s.Runtime.Time.physicsInterpolation) * GameTime.FixedStep;
        s.Host.Frame(room / 2);
        Assert.Equal(1, s.Ads.loadingsCount);
        s.Host.Frame(GameTime.FixedStep);

        Assert.Equal(2, s.Ads.loadingsCount);
        Assert.Equal((int)SceneIndex.Menu, s.Runtime.activeScene.buildIndex);
    }
}
