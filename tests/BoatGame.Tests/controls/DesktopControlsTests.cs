/*
 * Drives DesktopControls through whole frames of a ControlsScene and checks what reaches the
 * lever, the boat's steering values, the device tilt and the HUD buttons. Keys and gamepad values
 * are set on the runtime's input and take effect when a frame runs, so each check follows a Hold,
 * Press, Frame or Step. Hold leaves its key down, and several tests rely on that to combine or
 * swap keys. Steering is checked separately for button, wheel and tilt mode, because the same key
 * works a different control in each.
 */
using System.Numerics;
using BoatGame.Boat;
using BoatGame.Controls;
using GameEngine;

namespace BoatGame.Tests.Controls;

/// <summary>
/// The scene's constructor has already run one frame before a test touches a key, so the frame
/// counts below start from a scene that is set up, with the engine on and the lever at 0.
/// </summary>
public class DesktopControlsTests
{
    /// <summary>
    /// Seconds in a frame run without an explicit length; the lever expectation multiplies it, so
    /// 30 frames give 0.5.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The lever travels one unit per second while a key is held, and the sign of its value decides
    /// whether the boat reports Gaz or BackGaz.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 1)]
    [InlineData(Key.Up, 1)]
    [InlineData(Key.S, -1)]
    [InlineData(Key.Down, -1)]
    public void ThrottleKeysMoveTheLeverSmoothly_AndTheBoatReadsIt(Key key, int sign)
    {
        using var s = new ControlsScene();

        s.Hold(key, 30);
        Assert.Equal(sign * 30 * Dt, s.Lever.Value, 3);
        Assert.Equal(sign > 0, s.Player.Gaz);
        Assert.Equal(sign < 0, s.Player.BackGaz);

        s.Key(key, false);
        s.Frames(10);
        Assert.Equal(sign * 30 * Dt, s.Lever.Value, 3);   // a lever stays where it was left

        // From 0.5 another full second would lead to 1.5, so the exact comparison also shows that
        // the lever stops at the end of its −1…1 range.
        s.Hold(key, 60);
        Assert.Equal(sign, s.Lever.Value);
    }

    /// <summary>
    /// The right trigger pushes ahead and the left astern, while the stick brings its own sign. The
    /// last row has 0.3 against 0.9 and expects 0.9, not a sum of 1.2.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0f, 0f, 0.8f)]
    [InlineData(0f, 0.6f, 0f, -0.6f)]
    [InlineData(0f, 0f, -0.5f, -0.5f)]
    [InlineData(0.3f, 0f, 0.9f, 0.9f)]   // the larger of triggers and stick
    public void GamepadTriggersOrStickSetTheLever_AndLettingGoBringsItToNeutral(float right, float left, float stickY, float lever)
    {
        using var s = new ControlsScene();
        s.Rt.Input.GamepadRightTrigger = right;
        s.Rt.Input.GamepadLeftTrigger = left;
        s.Rt.Input.GamepadLeftStick = new Vector2(0, stickY);
        s.Frame();
        Assert.Equal(lever, s.Lever.Value, 5);

        // Unlike a released key, a released gamepad takes the lever back to 0, and does so within
        // one frame.
        s.Rt.Input.GamepadRightTrigger = s.Rt.Input.GamepadLeftTrigger = 0;
        s.Rt.Input.GamepadLeftStick = Vector2.Zero;
        s.Frame();
        Assert.Equal(0f, s.Lever.Value);
    }

    /// <summary>
    /// Neutral is written on letting go, not on every idle frame; otherwise the 0.4 set here would
    /// be lost. The 0.05 deflection counts as rest.
    /// </summary>
    [Fact]
    public void AGamepadAtRestLeavesTheLeverToThePointer()
    {
        using var s = new ControlsScene();
        s.Lever.Value = 0.4f;
        s.Rt.Input.GamepadLeftStick = new Vector2(0.05f, 0.05f);

        s.Frames(5);

        Assert.Equal(0.4f, s.Lever.Value);
    }

    /// <summary>
    /// Compares two complete runs, one steered by the pointer and one by the key, so any difference
    /// in ramp, timing or release shows up as a differing entry.
    /// </summary>
    [Theory]
    [InlineData(Key.A, "left")]
    [InlineData(Key.Left, "left")]
    [InlineData(Key.D, "right")]
    [InlineData(Key.Right, "right")]
    public void InButtonModeASteeringKeyActsAsHoldingItsOnScreenButton(Key key, string button)
    {
        using var pointer = new ControlsScene(WheelStatus.btn);
        var centre = ((RectTransform)(button == "left" ? pointer.LeftButton : pointer.RightButton).Transform).ScreenCenter;
        var byPointer = Trace(pointer, down => pointer.Pointer(centre, down));

        // Built only after the pointer's trace is complete, because constructing a scene replaces
        // the shared steering mode and player.inst that the first one uses.
        using var keys = new ControlsScene(WheelStatus.btn);
        var byKey = Trace(keys, down => { keys.Key(key, down); keys.Frame(); });

        Assert.Equal(byPointer, byKey);
        Assert.Contains($"{button} 0.1", byKey[2]);   // the ramp ran: 0.05 per frame
        Assert.Equal("none 0", byKey[^1]);
    }

    // Eight frames held, then three released; the steering input after each frame.
    private static List<string> Trace(ControlsScene s, Action<bool> frame)
    {
        var trace = new List<string>();
        for (int i = 0; i < 11; i++)
        {
            frame(i < 8);
            // Two decimals keep float rounding in the ramp from making equal runs look different.
            trace.Add($"{s.Player.WheelCollider_Status} {s.Player.rotationAngular.Value:0.##}");
        }
        return trace;
    }

    [Fact]
    public void InButtonModeSwitchingKeysReleasesOneButtonAndPressesTheOther_AndBothTogetherPressNeither()
    {
        using var s = new ControlsScene(WheelStatus.btn);
        s.Hold(Key.A, 5);

        // Key only sets the state and runs no frame, so the release of A and the press of D are
        // seen together in the same frame.
        s.Key(Key.A, false);
        // The ramp reads 0, 0.05, 0.1 over three frames. Had it carried on from the five frames of
        // A, it would have started near 0.2.
        s.Hold(Key.D, 3);
        Assert.Equal(rotate.right, s.Player.WheelCollider_Status);
        Assert.Equal(0.1f, s.Player.rotationAngular.Value, 4);   // a fresh ramp

        // D is still down from the Hold above, so this frame has both keys pressed.
        s.Hold(Key.A, 1);
        Assert.Equal(rotate.none, s.Player.WheelCollider_Status);
        Assert.Equal(0f, s.Player.rotationAngular.Value);
    }

    /// <summary>
    /// Full lock is 180° of wheel turn, so 90° gives 0.5. A left turn is counter-clockwise and
    /// therefore positive in TurnOf.
    /// </summary>
    [Theory]
    [InlineData(Key.A, rotate.left, 1)]
    [InlineData(Key.Right, rotate.right, -1)]
    public void InWheelModeASteeringKeyTurnsTheWheelSteadily_AndReleasingLetsItSpringBack(Key key, rotate direction, int counterClockwise)
    {
        using var s = new ControlsScene(WheelStatus.wheel);

        s.Hold(key, 31);   // the press, then 30 drags of 3°
        Assert.Equal(direction, s.Player.WheelCollider_Status);
        Assert.Equal(0.5f, s.Player.rotationAngular.Value, 3);
        Assert.Equal(counterClockwise * 90f, ControlsScene.TurnOf(s.Wheel.Transform), 1);

        // Another 60 frames at 3° would make 270°, so this checks that the steering value stops at
        // 1.
        s.Frames(60);
        Assert.Equal(1f, s.Player.rotationAngular.Value, 4);

        // One frame is enough: the spring back is immediate, not a gradual return.
        s.Key(key, false);
        s.Frame();
        Assert.Equal(rotate.none, s.Player.WheelCollider_Status);
        Assert.Equal(0f, s.Player.rotationAngular.Value);
        Assert.Equal(Quaternion.Identity, s.Wheel.Transform.Rotation);
    }

    [Fact]
    public void InWheelModeReversingTheKeysTurnsTheWheelBackWithoutLettingGo()
    {
        using var s = new ControlsScene(WheelStatus.wheel);
        s.Hold(Key.A, 31);

        s.Key(Key.A, false);
        // All 45 frames are drags, because the grip is kept: 90° left minus 135° is 45° right, and
        // 45 / 180 = 0.25. Letting go first would start from straight and end near 0.73.
        s.Hold(Key.D, 45);   // 135° back: 45° right of straight

        Assert.Equal(rotate.right, s.Player.WheelCollider_Status);
        Assert.Equal(0.25f, s.Player.rotationAngular.Value, 3);
    }

    /// <summary>
    /// Keys change the sideways acceleration gradually and the boat's steering follows that reading
    /// in physics steps, which is why Step comes before the steering checks.
    /// </summary>
    [Theory]
    [InlineData(Key.D, 1)]
    [InlineData(Key.A, -1)]
    [InlineData(Key.Left, -1)]
    public void InTiltModeASteeringKeyTiltsTheDeviceAtTwoGPerSecond_AndReleasingLevelsIt(Key key, int sign)
    {
        using var s = new ControlsScene(WheelStatus.Gsens);
        var direction = sign > 0 ? rotate.right : rotate.left;

        s.Hold(key, 15);   // 0.25 s
        Assert.Equal(sign * 0.5f, s.Rt.Input.Acceleration.X, 3);
        s.Step();
        Assert.Equal(direction, s.Player.WheelCollider_Status);
        // A lower bound rather than an exact value, since the key is still held during the step
        // and the tilt keeps growing.
        Assert.True(s.Player.rotationAngular.Value > 0.45f);

        // The tilt would pass 1 g after another quarter second or so; it is held at exactly 1,
        // which is full steering.
        s.Frames(60);
        Assert.Equal(sign * 1f, s.Rt.Input.Acceleration.X);
        Assert.Equal(1f, s.Player.rotationAngular.Value);

        s.Key(key, false);
        // Levelling runs at the same 2 g per second, so 0.25 s takes 1 g down to 0.5.
        s.Frames(15);
        Assert.Equal(sign * 0.5f, s.Rt.Input.Acceleration.X, 3);
        // Twice the 15 frames still needed, to show that the tilt stops at level and does not
        // swing to the other side.
        s.Frames(30);
        s.Step();
        Assert.Equal(new Vector3(0, 0, -1), s.Rt.Input.Acceleration);
        Assert.Equal(rotate.none, s.Player.WheelCollider_Status);
        Assert.Equal(0f, s.Player.rotationAngular.Value);
    }

    [Fact]
    public void InTiltModeTheGamepadStickGivesTheTiltDirectly()
    {
        using var s = new ControlsScene(WheelStatus.Gsens);
        s.Rt.Input.GamepadLeftStick = new Vector2(-0.4f, 0);

        // The first frame turns the stick into a tilt, and the step then lets the steering read
        // it. No ramp is involved, so the values are compared exactly.
        s.Frame();
        s.Step();

        Assert.Equal(-0.4f, s.Rt.Input.Acceleration.X);
        Assert.Equal(rotate.left, s.Player.WheelCollider_Status);
        Assert.Equal(0.4f, s.Player.rotationAngular.Value);
    }

    /// <summary>
    /// Flat is (0, 0, −1). Both inputs are active at once here, and neither may change the reading
    /// while the wheel is the chosen control.
    /// </summary>
    [Fact]
    public void OutsideTiltModeTheStickAndKeysLeaveTheReadingAlone()
    {
        using var s = new ControlsScene(WheelStatus.wheel);
        s.Rt.Input.GamepadLeftStick = new Vector2(-0.4f, 0);
        s.Hold(Key.A, 10);

        Assert.Equal(new Vector3(0, 0, -1), s.Rt.Input.Acceleration);
    }

    [Fact]
    public void EngineKeyTapsTheEngineButton()
    {
        using var s = new ControlsScene();

        // The engine is already on after the set-up, so the first press switches it off and the
        // second switches it on again.
        s.Press(Key.E);
        Assert.False(s.Player.EngineOn.Value);
        Assert.True(s.Source("click").IsPlaying);
        Assert.Equal(ControlsScene.Off, s.EngineSwitch.GetComponent<Image>()!.Sprite);

        s.Press(Key.E);
        Assert.True(s.Player.EngineOn.Value);
        Assert.Equal(ControlsScene.On, s.EngineSwitch.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void CabinKeyClicksTheCabinButtonOncePerPress()
    {
        using var s = new ControlsScene();

        // Ten frames held must count as one click; the second click comes from the separate press
        // below.
        s.Hold(Key.C, 10);
        s.Key(Key.C, false);
        s.Frame();
        s.Press(Key.C);

        Assert.Equal(2, s.CabinClicks);
    }

    [Theory]
    [InlineData(Key.Digit1, WheelStatus.btn)]
    [InlineData(Key.Digit2, WheelStatus.wheel)]
    [InlineData(Key.Digit3, WheelStatus.Gsens)]
    public void DigitKeysTapTheModeButtons(Key key, WheelStatus mode)
    {
        // Starts in a mode other than the one being chosen, so that the key has a change to make.
        using var s = new ControlsScene(mode == WheelStatus.wheel ? WheelStatus.btn : WheelStatus.wheel);

        s.Press(key);

        Assert.Equal(mode, Inputmanager.Inst.wheelStatus.Value);
        Assert.True(s.Source("click").IsPlaying);
        foreach (var (m, b) in s.ModeButtons)
            Assert.Equal(m == mode ? ControlsScene.Selected : ControlsScene.Normal, b.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void ChangingModeWhileSteeringLetsGoOfTheOldControl()
    {
        using var s = new ControlsScene(WheelStatus.wheel);
        // One press and 19 drags turn the wheel 57°, a steering value of about 0.32.
        s.Hold(Key.A, 20);

        // A stays down throughout, so the key has to leave the wheel and take hold of the left
        // button as the mode changes.
        s.Press(Key.Digit1);

        Assert.Equal(Quaternion.Identity, s.Wheel.Transform.Rotation);
        Assert.Equal(0f, s.Wheel.GetRotation());
        Assert.Equal(rotate.left, s.Player.WheelCollider_Status);   // now the left button is held
        // The upper limit lies below the wheel's 0.32, so a value carried over from the old
        // control would fail.
        Assert.InRange(s.Player.rotationAngular.Value, 0.01f, 0.2f);
    }

    [Fact]
    public void DisablingTheKeysWhileSteeringLetsGo()
    {
        using var s = new ControlsScene(WheelStatus.btn);
        s.Hold(Key.D, 5);

        // D is still down, so the release must come from the disabling itself.
        s.Keys.Enabled = false;
        s.Frames(3);

        Assert.Equal(rotate.none, s.Player.WheelCollider_Status);
        Assert.Equal(0f, s.Player.rotationAngular.Value);
    }

    /// <summary>
    /// The third row points the content root at an empty folder, so Russian texts cannot be found
    /// and the list falls back to English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, false, "Keyboard controls", "W, ↑ / S, ↓: throttle ahead / astern")]
    [InlineData(SystemLanguage.Russian, false, "Управление с клавиатуры", "E — включить / выключить мотор")]
    [InlineData(SystemLanguage.Russian, true, "Keyboard controls", "E: engine on / off")]   // no texts: English
    [InlineData(SystemLanguage.English, false, "Keyboard controls", "Esc: back")]
    public void F1ShowsAndHidesTheListOfKeys_InTheDevicesLanguage(SystemLanguage language, bool withoutTexts, string title, string line)
    {
        var empty = Directory.CreateTempSubdirectory("controls-no-texts-");
        try
        {
            // Declared inside the try so that the scene is disposed before the finally block
            // deletes the folder it may be reading from.
            using var s = new ControlsScene(language: language, contentRoot: withoutTexts ? empty.FullName : null);

            s.Press(Key.F1);
            var panel = s.Keys.HelpPanel;
            Assert.NotNull(panel);
            Assert.True(panel.ActiveInHierarchy);
            var lines = panel.GetComponentInChildren<Text>()!.Value.Split('\n');
            Assert.Equal(DesktopControls.HelpLines.Length, lines.Length);
            Assert.Equal(title, lines[0]);
            Assert.Contains(line, lines);

            // The panel found after the first press is checked again, so the second press must
            // hide that same object.
            s.Press(Key.F1);
            Assert.False(panel.ActiveInHierarchy);
        }
        finally { empty.Delete(recursive: true); }
    }

    [Fact]
    public void WhileGameInputIsBlockedTheKeysDoNothing()
    {
        using var s = new ControlsScene();
        s.Rt.Input.GameInputBlocked = true;

        s.Hold(Key.W, 20);
        s.Press(Key.E);

        Assert.Equal(0f, s.Lever.Value);
        Assert.True(s.Player.EngineOn.Value);
    }

    /// <summary>
    /// Uses a bare host with none of the references that ControlsScene assigns, and runs the keys
    /// in all three steering modes. Success is judged by the log holding no Error line.
    /// </summary>
    [Fact]
    public void WithNothingToActOnEveryKeyIsHarmless()
    {
        using var host = new HeadlessHost();
        host.Runtime.RegisterScene(new SceneDefinition(0, "bare", rt => rt.CreateObject("desktop").AddComponent<DesktopControls>()));
        host.Runtime.LoadSceneNow(0);

        foreach (var mode in new[] { WheelStatus.btn, WheelStatus.wheel, WheelStatus.Gsens })
        {
            Inputmanager.Inst.wheelStatus.Value = mode;
            foreach (var key in new[] { Key.W, Key.S, Key.A, Key.D, Key.E, Key.C, Key.Digit1, Key.Digit3, Key.F1 })
            {
                host.Runtime.Input.SetKey(key, true);
                host.Frames(3);
                host.Runtime.Input.SetKey(key, false);
                host.Frame();
            }
        }

        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Compares a held key with the same scene at rest, so whatever a frame costs by itself cancels
    /// out.
    /// </summary>
    [Theory]
    [InlineData(WheelStatus.btn, Key.A)]
    [InlineData(WheelStatus.wheel, Key.D)]
    [InlineData(WheelStatus.Gsens, Key.A)]
    [InlineData(WheelStatus.wheel, Key.W)]
    public void HoldingAKeyAllocatesNothingPerFrame(WheelStatus mode, Key key)
    {
        using var s = new ControlsScene(mode);
        s.Frames(120);
        // Must be measured before Hold, which leaves the key down for the second measurement.
        long idle = AllocatedOver(s, 60);
        s.Hold(key, 120);   // past the steering ramp and warm-up

        long held = AllocatedOver(s, 60);

        Assert.Equal(idle, held);
    }

    private static long AllocatedOver(ControlsScene s, int frames) => Allocations.Least(() => s.Frames(frames));
}
