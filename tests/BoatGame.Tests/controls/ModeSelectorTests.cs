/*
 * Checks how the shared steering mode in Inputmanager decides which controls are shown, which mode
 * button looks selected and whether the device's tilt steers the boat. The mode is set through the
 * scene's constructor, by tapping a mode button or by writing the value directly. Visibility and
 * pictures are then read from the scene, and steering from the player. Tilt tests set the
 * acceleration themselves and run frames or single physics steps.
 */
using System.Numerics;
using BoatGame.Boat;

namespace BoatGame.Tests.Controls;

public class ModeSelectorTests
{
    [Fact]
    public void TheFirstVisitOfARunShowsTheWheel_WithItsModeButtonSelected()
    {
        using var s = new ControlsScene();

        Assert.True(s.Wheel.GameObject.ActiveSelf);
        Assert.False(s.SteeringButtons.ActiveSelf);
        Assert.Equal(ControlsScene.Selected, Picture(s, WheelStatus.wheel));
        Assert.Equal(ControlsScene.Normal, Picture(s, WheelStatus.btn));
        Assert.Equal(ControlsScene.Normal, Picture(s, WheelStatus.Gsens));
    }

    /// <summary>
    /// Button mode shows only the steering buttons and wheel mode only the wheel; tilt mode needs
    /// neither on screen.
    /// </summary>
    [Theory]
    [InlineData(WheelStatus.btn, true, false)]
    [InlineData(WheelStatus.wheel, false, true)]
    [InlineData(WheelStatus.Gsens, false, false)]
    public void ALaterVisitShowsTheStoredModesControls(WheelStatus mode, bool buttons, bool wheel)
    {
        using var s = new ControlsScene(mode);

        Assert.Equal(buttons, s.SteeringButtons.ActiveSelf);
        Assert.Equal(wheel, s.Wheel.GameObject.ActiveSelf);
        foreach (var (m, _) in s.ModeButtons)
            Assert.Equal(m == mode ? ControlsScene.Selected : ControlsScene.Normal, Picture(s, m));
    }

    [Fact]
    public void AClickStoresTheMode_PlaysClick_AndSelectsThatButtonAlone()
    {
        using var s = new ControlsScene();

        s.Tap(s.ModeButtons[WheelStatus.btn]);

        Assert.Equal(WheelStatus.btn, Inputmanager.Inst.wheelStatus.Value);
        Assert.True(s.Source("click").IsPlaying);
        Assert.True(s.SteeringButtons.ActiveSelf);
        Assert.False(s.Wheel.GameObject.ActiveSelf);
        Assert.Equal(ControlsScene.Selected, Picture(s, WheelStatus.btn));
        Assert.Equal(ControlsScene.Normal, Picture(s, WheelStatus.wheel));
        Assert.Equal(ControlsScene.Normal, Picture(s, WheelStatus.Gsens));
    }

    [Fact]
    public void ClickingTheSelectedButtonAgainNotifiesNobody()
    {
        using var s = new ControlsScene();
        int deliveries = 0;
        // Subscribing delivers the current mode immediately, so the count is already 1 before the
        // tap. Storing an equal value must not raise it.
        using var watch = Inputmanager.Inst.wheelStatus.Subscribe(_ => deliveries++);

        s.Tap(s.ModeButtons[WheelStatus.wheel]);

        Assert.Equal(1, deliveries);   // the one made inside Subscribe
        Assert.Equal(ControlsScene.Selected, Picture(s, WheelStatus.wheel));
    }

    [Fact]
    public void TiltModeHidesBothControlSets_AndAFlatDeviceWritesNoneAndZero()
    {
        using var s = new ControlsScene();
        // Leftover steering from another control; the tilt reading has to overwrite both values,
        // or the boat would keep turning left at 0.4.
        s.Player.WheelCollider_Status = rotate.left;
        s.Player.rotationAngular.Value = 0.4f;

        s.Tap(s.ModeButtons[WheelStatus.Gsens]);
        s.Rt.Input.Acceleration = new Vector3(0, 0, -1);
        s.Frame();

        Assert.False(s.SteeringButtons.ActiveSelf);
        Assert.False(s.Wheel.GameObject.ActiveSelf);
        Assert.Equal(rotate.none, s.Player.WheelCollider_Status);
        Assert.Equal(0f, s.Player.rotationAngular.Value);
    }

    /// <summary>
    /// The sign of x picks the side and its absolute value is written without a limit, so 1.4 stays
    /// 1.4. The other two components have no influence on the result.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, rotate.left, 0.3f)]
    [InlineData(1.4f, rotate.right, 1.4f)]   // raw: more than 1 g sideways is more than full lock
    [InlineData(-1.2f, rotate.left, 1.2f)]
    public void TiltWritesTheRawSidewaysReadingEveryStep_WhileObserversSeeOneChange(float x, rotate direction, float magnitude)
    {
        using var s = new ControlsScene(WheelStatus.Gsens);
        var seen = new List<float>();
        // The first entry in the list is the 0 delivered on subscribing.
        using var watch = s.Player.rotationAngular.Subscribe(seen.Add);
        s.Rt.Input.Acceleration = new Vector3(x, -0.2f, -0.9f);

        for (int i = 0; i < 10; i++)
        {
            long steps = s.Rt.Time.PhysicsStepCount;
            s.Step();
            // Confirms that the frame held exactly one physics step, so each pass of the loop
            // tests one write.
            Assert.Equal(steps + 1, s.Rt.Time.PhysicsStepCount);
            Assert.Equal(direction, s.Player.WheelCollider_Status);
            Assert.Equal(magnitude, s.Player.rotationAngular.Value);
            // Overwritten between steps: the next step writes the reading again.
            s.Player.WheelCollider_Status = rotate.none;
        }

        // Ten steps write the same magnitude, but only the first differs from the stored value and
        // reaches observers.
        Assert.Equal(new[] { 0f, magnitude }, seen);
    }

    [Theory]
    [InlineData(WheelStatus.btn)]
    [InlineData(WheelStatus.wheel)]
    public void OutsideTiltModeTheReadingIsIgnored(WheelStatus mode)
    {
        using var s = new ControlsScene(mode);
        // This reading would also give left, so it is the steering value staying at 0 instead of
        // 0.5 that shows it was ignored.
        s.Rt.Input.Acceleration = new Vector3(-0.5f, 0, -1);

        s.Frames(5);

        Assert.Equal(rotate.left, s.Player.WheelCollider_Status);   // a new controller's value, untouched
        Assert.Equal(0f, s.Player.rotationAngular.Value);
    }

    [Fact]
    public void ADisabledAndReEnabledSelectorFollowsLaterChanges()
    {
        using var s = new ControlsScene();
        s.Selector.Enabled = false;
        // Changed while the selector is disabled, so the wheel must stay visible for now.
        Inputmanager.Inst.wheelStatus.Value = WheelStatus.btn;
        Assert.True(s.Wheel.GameObject.ActiveSelf);

        // Enabling applies the stored mode at once: the button controls appear without a frame or
        // a further change of mode.
        s.Selector.Enabled = true;
        Assert.True(s.SteeringButtons.ActiveSelf);
        Assert.False(s.Wheel.GameObject.ActiveSelf);

        Inputmanager.Inst.wheelStatus.Value = WheelStatus.wheel;
        Assert.False(s.SteeringButtons.ActiveSelf);
        Assert.True(s.Wheel.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADisabledSelectorNeitherSwitchesControlsNorReadsTheTilt()
    {
        using var s = new ControlsScene();
        s.Selector.Enabled = false;
        // The stored mode is tilt and the device is tilted, so only the disabled selector keeps
        // the wheel visible and the steering at 0.
        Inputmanager.Inst.wheelStatus.Value = WheelStatus.Gsens;
        s.Rt.Input.Acceleration = new Vector3(0.6f, 0, -1);

        s.Frames(3);

        Assert.True(s.Wheel.GameObject.ActiveSelf);
        Assert.Equal(0f, s.Player.rotationAngular.Value);
    }

    /// <summary>
    /// Reads the sprite from the button's Image, so the checks see what is drawn and not what the
    /// mode button was given.
    /// </summary>
    private static GameEngine.Sprite? Picture(ControlsScene s, WheelStatus m) =>
        s.ModeButtons[m].GetComponent<GameEngine.Image>()!.Sprite;
}
