/*
 * Feeds simulated pad input into the water scene and checks what the player, the HUD or the active
 * scene makes of it. A test builds its own WaterSceneFixture, in some cases with a chosen steering
 * mode, so nothing carries over between tests. Buttons go through PressPad, while the stick and
 * the triggers are values assigned to the input and then given simulation steps to act. Settings
 * and bindings are changed through the PlayerSettings of the same runtime before the input they
 * affect.
 */
using System.Numerics;
using BoatGame.Boat;
using BoatGame.Settings;
using BoatGame.Tests.Scenes;
using GameEngine;

namespace BoatGame.Tests.Settings;

/// <summary>Every action of the water scene through the engine's gamepad input, as a pad player drives.</summary>
public class GamepadTests
{
    [Fact]
    public void XSwitchesTheEngine_YTheCabinView()
    {
        using var f = new WaterSceneFixture();
        Assert.True(f.Player.EngineOn.Value);
        f.PressPad(PadButton.X);
        Assert.False(f.Player.EngineOn.Value);
        f.PressPad(PadButton.Y);
        Assert.True(f.Player.isCabine);
        f.PressPad(PadButton.Y);
        Assert.False(f.Player.isCabine);
    }

    [Theory]
    [InlineData(PadButton.DPadLeft, WheelStatus.btn)]
    [InlineData(PadButton.DPadRight, WheelStatus.Gsens)]
    [InlineData(PadButton.DPadUp, WheelStatus.wheel)]
    public void TheDPadChoosesTheSteeringMode(PadButton b, WheelStatus mode)
    {
        // The scene starts in a mode other than the expected one (btn for the wheel row, wheel for
        // the other two), so the assertion cannot hold unless the press changed it.
        using var f = new WaterSceneFixture(mode: mode == WheelStatus.wheel ? WheelStatus.btn : WheelStatus.wheel);
        f.PressPad(b);
        Assert.Equal(mode, Inputmanager.Inst.wheelStatus.Value);
    }

    [Fact]
    public void BackShowsTheListOfKeys_StartPauses_BGoesBackToTheMenu()
    {
        using var f = new WaterSceneFixture();
        f.PressPad(PadButton.Back);
        Assert.True(f.Hud.Keys.HelpPanel?.ActiveInHierarchy);
        f.PressPad(PadButton.Start);
        Assert.True(f.Hud.Pause.Paused);
        f.PressPad(PadButton.Start);
        Assert.False(f.Hud.Pause.Paused);
        f.PressPad(PadButton.B);
        // The scene change needs a further step after the press before the active scene reads as
        // the menu.
        f.Step();
        Assert.Equal((int)SceneIndex.Menu, f.Rt.ActiveScene.BuildIndex);
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 0.5f, -0.5f)]
    public void TheTriggersSetTheThrottle(float right, float left, float command)
    {
        using var f = new WaterSceneFixture();
        f.Input.GamepadRightTrigger = right;
        f.Input.GamepadLeftTrigger = left;
        f.Step();
        // Both rows fit right trigger minus left: 1 - 0 gives 1, and 0 - 0.5 gives -0.5, which is
        // astern.
        Assert.Equal(command, f.Player.slidervalue.Value, 4);
    }

    [Fact]
    public void InButtonModeTheStickPressesTheSideButton()
    {
        using var f = new WaterSceneFixture(mode: WheelStatus.btn);
        f.Input.GamepadLeftStick = new Vector2(-0.8f, 0);
        f.Steps(10);
        Assert.Equal(rotate.left, f.Player.WheelCollider_Status);
        // In this mode the rotation builds up over the steps, so only a lower bound is checked
        // after ten of them; one step after the release it must be exactly zero.
        Assert.True(f.Player.rotationAngular.Value > 0.2f);
        f.Input.GamepadLeftStick = Vector2.Zero;
        f.Step();
        Assert.Equal((rotate.none, 0f), (f.Player.WheelCollider_Status, f.Player.rotationAngular.Value));
    }

    [Theory]
    [InlineData(0.5f, 100, rotate.right, 0.5f)]
    [InlineData(-0.5f, 100, rotate.left, 0.5f)]
    [InlineData(0.5f, 150, rotate.right, 0.75f)]
    [InlineData(1f, 150, rotate.right, 1f)]   // the wheel stops at full lock
    public void InWheelModeTheStickTurnsTheWheelToItsShareOfFullLock_TimesTheSensitivity(float x, int sensitivity, rotate side, float magnitude)
    {
        using var f = new WaterSceneFixture(mode: WheelStatus.wheel);
        var s = PlayerSettings.Of(f.Rt);
        s.Set(s.SteeringSensitivity, sensitivity);
        f.Input.GamepadLeftStick = new Vector2(x, 0);
        f.Steps(5);
        Assert.Equal(side, f.Player.WheelCollider_Status);
        // Stick times sensitivity over 100, capped at 1: 0.5 at 150 gives 0.75, while 1 at 150
        // would be 1.5 and stays at 1. The magnitude carries no sign, the side tells the
        // direction.
        Assert.Equal(magnitude, f.Player.rotationAngular.Value, 2);
        f.Input.GamepadLeftStick = Vector2.Zero;
        f.Step();
        Assert.Equal(0f, f.Player.rotationAngular.Value);   // let go, the wheel springs back
    }

    [Theory]
    [InlineData(-0.3f, 100, false, rotate.left, 0.3f)]
    [InlineData(-0.3f, 100, true, rotate.right, 0.3f)]
    [InlineData(0.4f, 150, false, rotate.right, 0.6f)]
    [InlineData(0.4f, 50, true, rotate.left, 0.2f)]
    public void InTiltModeTheStickTiltsTheDevice_TheSensitivityScalesTheSteering_AndInvertTurnsItRound(
        float x, int sensitivity, bool invert, rotate side, float magnitude)
    {
        using var f = new WaterSceneFixture(mode: WheelStatus.Gsens);
        var s = PlayerSettings.Of(f.Rt);
        s.Set(s.SteeringSensitivity, sensitivity);
        s.Set(s.InvertTilt, invert);
        f.Input.GamepadLeftStick = new Vector2(x, 0);
        f.Steps(2);
        // The tilt itself equals the raw stick. Sensitivity and inversion act later, on the
        // steering: 0.4 at 50 and inverted is still a tilt of 0.4, but steers left by 0.2.
        Assert.Equal(x, f.Input.Acceleration.X, 4);
        Assert.Equal(side, f.Player.WheelCollider_Status);
        Assert.Equal(magnitude, f.Player.rotationAngular.Value, 4);
    }

    [Fact]
    public void AReboundPadButtonActs_TheOldOneNoLonger()
    {
        using var f = new WaterSceneFixture();
        PlayerSettings.Of(f.Rt).Keys.Bind(GameAction.Engine, BindingSlot.Pad, (int)PadButton.RightShoulder, out _);
        // The engine starts on, so X must leave it on before the shoulder button switches it off.
        f.PressPad(PadButton.X);
        Assert.True(f.Player.EngineOn.Value);
        f.PressPad(PadButton.RightShoulder);
        Assert.False(f.Player.EngineOn.Value);
    }
}
