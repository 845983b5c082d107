using System.Numerics;
using System.Text;
using BoatGame.Boat;
using BoatGame.Localization;
using BoatGame.Scenes;
using BoatGame.Settings;
using GameEngine;

namespace BoatGame.Controls;

/// <summary>
/// Keyboard and gamepad for a desktop player, who has no touch screen and no accelerometer. The keys and pad buttons
/// are the player's bindings (<see cref="KeyBindings"/>). The throttle keys and the pad's triggers or stick write the
/// boat's throttle command, which the lever shows; every other key acts through an on-screen control's own path: the
/// steering keys and the pad's left stick press the steering buttons, turn the wheel as a finger would or tilt the
/// emulated device (by the current mode), and the other keys and buttons tap their buttons. The back key is the boat
/// controller's and pausing is the pause's; while the game is paused nothing here acts.
/// </summary>
public sealed class DesktopControls : Component, ILanguageFollower
{
    /// <summary>The boat whose throttle command the keys and the pad write; when empty, the scene's controller.</summary>
    public player? Boat;
    /// <summary>The on-screen steering buttons (their pointer handlers call the boat controller).</summary>
    public GameObject? LeftButton;
    public GameObject? RightButton;
    /// <summary>The on-screen wheel; when empty, the scene's active <see cref="Controls.Wheel"/>.</summary>
    public Wheel? Wheel;
    /// <summary>The steering-mode buttons; when empty, the scene's active ones.</summary>
    public List<Wheelbtn> ModeButtons = new();
    /// <summary>The engine button; when empty, the button of the scene's <see cref="Engine"/>.</summary>
    public Button? EngineButton;
    /// <summary>The button bound to the cabin view toggle.</summary>
    public Button? CabinButton;
    /// <summary>Where the key overlay goes; when empty, the scene's first canvas.</summary>
    public Transform? OverlayParent;

    /// <summary>Throttle command travel per second of frame time while a throttle key is held (the whole range in 2 s).</summary>
    public float LeverRate = 1f;
    /// <summary>Finger travel around the wheel while a steering key is held, degrees per second (full lock in 1 s).</summary>
    public float WheelRate = 180f;
    /// <summary>Emulated sideways tilt toward ±1 g while a steering key is held, g per second.</summary>
    public float TiltRate = 2f;
    /// <summary>Return of the emulated tilt to level once the keys are released, g per second.</summary>
    public float TiltReturnRate = 2f;
    /// <summary>Gamepad stick and trigger travel ignored around rest, 0…1.</summary>
    public float PadDeadZone = 0.1f;
    /// <summary>Sideways stick travel that presses a steering button, 0…1.</summary>
    public float StickPress = 0.35f;

    /// <summary>Text of the F1 overlay; when empty, the help lines of the global text source (English without one).</summary>
    public string? HelpText;

    /// <summary>
    /// The overlay's lines: text key and the English line used when the text source cannot give it; the markers stand for
    /// the keys bound to the actions (see <see cref="HelpMarkers"/>).
    /// </summary>
    internal static readonly (string Key, string English)[] HelpLines =
    [
        (TextKeys.HelpTitle, "Keyboard controls"),
        (TextKeys.HelpThrottle, "{ahead} / {astern}: throttle ahead / astern"),
        (TextKeys.HelpSteer, "{left} / {right}: steer left / right"),
        (TextKeys.HelpMode, "{buttons} / {wheel} / {tilt}: steer with buttons / wheel / tilt"),
        (TextKeys.HelpEngine, "{engine}: engine on / off"),
        (TextKeys.HelpCabin, "{cabin}: cabin view on / off"),
        (TextKeys.HelpBack, "{back}: back"),
        (TextKeys.HelpPause, "{pause}: pause"),
        (TextKeys.HelpHelp, "{help}: show / hide this help"),
        (TextKeys.HelpDebug, "F3: debug overlay"),
        (TextKeys.HelpFullscreen, "F11: full screen"),
    ];

    /// <summary>Each help marker and the action whose keys it stands for.</summary>
    internal static readonly (string Marker, GameAction Action)[] HelpMarkers =
    [
        ("{ahead}", GameAction.ThrottleAhead), ("{astern}", GameAction.ThrottleAstern),
        ("{left}", GameAction.SteerLeft), ("{right}", GameAction.SteerRight),
        ("{buttons}", GameAction.ModeButtons), ("{wheel}", GameAction.ModeWheel), ("{tilt}", GameAction.ModeTilt),
        ("{engine}", GameAction.Engine), ("{cabin}", GameAction.Cabin), ("{back}", GameAction.Back),
        ("{pause}", GameAction.Pause), ("{help}", GameAction.Help),
    ];

    // Per-frame state; the event is reused so holding a key allocates nothing.
    private readonly PointerEventData _event = new();
    private GameObject? _pressedButton;
    private Wheel? _heldWheel;
    private float _fingerAngle;
    // Degrees the finger has been moved clockwise round the held wheel since the press (the wheel itself stops at ±180).
    private float _turned;
    private float _tilt;
    private bool _tiltWritten;
    private bool _padThrottle;
    private WheelStatus _steerMode = (WheelStatus)(-1);
    private GameObject? _help;

    // Finger start on the wheel: at its top, degrees counter-clockwise from +x.
    private const float FingerStart = 90f;
    // Largest finger move per event, degrees: the wheel follows the shortest difference, so a move must stay under 180.
    private const float MaxFingerStep = 90f;

    protected override void OnFrame()
    {
        // Paused: the controls let go and wait; the throttle command and the emulated tilt stay where they are.
        if (GamePause.IsPaused(Runtime))
        {
            ReleaseButton();
            ReleaseWheel();
            return;
        }
        var input = Runtime.Input;
        float dt = Runtime.Time.DeltaTime;
        var settings = PlayerSettings.Of(Runtime);
        var keys = settings.Keys;

        if (keys.Pressed(input, GameAction.Engine)) Tap(EngineButtonInScene);
        if (keys.Pressed(input, GameAction.Cabin)) Tap(CabinButton);
        if (keys.Pressed(input, GameAction.ModeButtons)) TapMode(WheelStatus.btn);
        if (keys.Pressed(input, GameAction.ModeWheel)) TapMode(WheelStatus.wheel);
        if (keys.Pressed(input, GameAction.ModeTilt)) TapMode(WheelStatus.Gsens);
        if (keys.Pressed(input, GameAction.Help)) ToggleHelp();

        Throttle(input, keys, dt);

        int steer = (keys.Held(input, GameAction.SteerRight) ? 1 : 0) - (keys.Held(input, GameAction.SteerLeft) ? 1 : 0);
        float stick = DeadZone(input.GamepadLeftStick.X);
        var mode = Inputmanager.Inst.wheelStatus.Value;
        if (mode != _steerMode)
        {
            ReleaseButton();
            ReleaseWheel();
            _steerMode = mode;
        }
        if (mode == WheelStatus.btn) SteerButtons(steer != 0 ? steer : stick <= -StickPress ? -1 : stick >= StickPress ? 1 : 0);
        else if (mode == WheelStatus.wheel) SteerWheel(steer, stick, settings.SteeringFactor, dt);
        Tilt(input, mode == WheelStatus.Gsens ? steer : 0, mode == WheelStatus.Gsens, dt);
    }

    protected override void OnDisabled()
    {
        ReleaseButton();
        ReleaseWheel();
        _tilt = 0f;
        if (_tiltWritten) WriteTilt();
        _steerMode = (WheelStatus)(-1);
    }

    // ---------------------------------------------------------------- throttle

    private void Throttle(Input input, KeyBindings keys, float dt)
    {
        var p = Boat.Exists() ? Boat : player.inst;
        if (!p.Exists()) return;
        var command = p!.slidervalue;
        int dir = (keys.Held(input, GameAction.ThrottleAhead) ? 1 : 0) - (keys.Held(input, GameAction.ThrottleAstern) ? 1 : 0);
        if (dir != 0)
        {
            command.Value = Math.Clamp(command.Value + dir * LeverRate * dt, -1f, 1f);
            _padThrottle = false;
            return;
        }
        float trigger = input.GamepadRightTrigger - input.GamepadLeftTrigger;
        float stick = input.GamepadLeftStick.Y;
        float pad = DeadZone(MathF.Abs(trigger) >= MathF.Abs(stick) ? trigger : stick);
        if (pad != 0f)
        {
            command.Value = Math.Clamp(pad, -1f, 1f);
            _padThrottle = true;
        }
        else if (_padThrottle)
        {
            // The pad let go: the command comes back to neutral once, then keys and pointer own it again.
            command.Value = 0f;
            _padThrottle = false;
        }
    }

    // ---------------------------------------------------------------- steering buttons

    private void SteerButtons(int steer)
    {
        var target = steer < 0 ? LeftButton : steer > 0 ? RightButton : null;
        if (target == _pressedButton) return;
        ReleaseButton();
        if (!target.Exists() || !target!.ActiveInHierarchy) return;
        Aim(target, ScreenCentre(target.Transform));
        SendDown(target);
        _pressedButton = target;
    }

    private void ReleaseButton()
    {
        if (_pressedButton is not { } b) return;
        _pressedButton = null;
        if (b.Exists()) SendUp(b);
    }

    // ---------------------------------------------------------------- wheel

    /// <summary>
    /// Keys turn the held wheel at <see cref="WheelRate"/> (times the steering sensitivity) while held; the stick holds it
    /// at its own share of full lock (times the sensitivity). Letting go of both lets the wheel spring back.
    /// </summary>
    private void SteerWheel(int steer, float stick, float sensitivity, float dt)
    {
        if (steer == 0 && stick == 0f) { ReleaseWheel(); return; }
        if (_heldWheel is null)
        {
            var w = Wheel.Exists() ? Wheel : Runtime.FindObjectOfType<Wheel>();
            if (!w.Exists() || !w!.IsActiveAndEnabled) return;
            _heldWheel = w;
            _turned = 0f;
            _fingerAngle = FingerStart;
            Aim(w.GameObject, Finger(w));
            SendDown(w.GameObject);
            return;
        }
        // Hidden while held by other means: it can hear nothing more, and a new key press starts afresh.
        if (!_heldWheel.Exists() || !_heldWheel.IsActiveAndEnabled) { _heldWheel = null; return; }
        float move;
        if (steer != 0)
        {
            float step = MathF.Min(WheelRate * sensitivity * dt, MaxFingerStep);
            if (step <= 0f) return;
            move = steer * step;
        }
        else
        {
            move = Math.Clamp(Math.Clamp(stick * 180f * sensitivity, -180f, 180f) - _turned, -MaxFingerStep, MaxFingerStep);
            if (move == 0f) return;
        }
        _turned += move;
        // Clockwise (a falling angle) turns the wheel right.
        _fingerAngle = (_fingerAngle - move) % 360f;
        _event.Delta = Finger(_heldWheel) - _event.Position;
        _event.Position = Finger(_heldWheel);
        SendDrag(_heldWheel.GameObject);
    }

    private void ReleaseWheel()
    {
        if (_heldWheel is not { } w) return;
        _heldWheel = null;
        if (w.Exists()) SendUp(w.GameObject);
    }

    private Vector2 Finger(Wheel w)
    {
        var centre = w.Transform.Position;
        float radius = 50f;
        if (w.Transform is RectTransform rt)
        {
            float r = MathF.Min(rt.Rect.Width, rt.Rect.Height) * 0.4f * MathF.Abs(rt.LossyScale.X);
            if (r >= 1f) radius = r;
        }
        float a = _fingerAngle * (MathF.PI / 180f);
        return new Vector2(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a));
    }

    // ---------------------------------------------------------------- tilt

    private void Tilt(Input input, int steer, bool tiltMode, float dt)
    {
        float stick = tiltMode ? DeadZone(input.GamepadLeftStick.X) : 0f;
        if (stick != 0f && steer == 0) _tilt = stick;
        else
        {
            float rate = steer != 0 ? TiltRate : TiltReturnRate;
            _tilt = MoveTowards(_tilt, steer, rate * dt);
        }
        if (_tilt != 0f || _tiltWritten) WriteTilt();
    }

    // Only the sideways axis is emulated; once level again the reading is left alone.
    private void WriteTilt()
    {
        var a = Runtime.Input.RawAcceleration;
        Runtime.Input.Acceleration = new Vector3(_tilt, a.Y, a.Z);
        _tiltWritten = _tilt != 0f;
    }

    // ---------------------------------------------------------------- taps

    private Button? EngineButtonInScene =>
        EngineButton.Exists() ? EngineButton : Runtime.FindObjectOfType<Engine>()?.GetComponent<Button>();

    private void TapMode(WheelStatus mode)
    {
        var buttons = ModeButtons.Count > 0 ? ModeButtons : Runtime.FindObjectsOfType<Wheelbtn>();
        foreach (var b in buttons)
        {
            if (!b.Exists() || b.value != mode || !b.IsActiveAndEnabled) continue;
            if (mode != Inputmanager.Inst.wheelStatus.Value)
            {
                // The tap hides the control in use, and a hidden control hears no release: let go first.
                ReleaseButton();
                ReleaseWheel();
            }
            Tap(b.GetComponent<Button>());
            return;
        }
    }

    // A tap reaches only a button the player could touch.
    private static void Tap(Button? b)
    {
        if (b.Exists() && b!.IsActiveAndEnabled && b.IsInteractable()) b.Click();
    }

    // ---------------------------------------------------------------- help overlay

    private void ToggleHelp()
    {
        if (_help.Exists())
        {
            _help!.SetActive(!_help.ActiveSelf);
            if (!_help.ActiveSelf) return;
            _help.Transform.SetAsLastSibling();
            // The keys may have been rebound since it was made.
            _helpText!.Value = string.IsNullOrEmpty(HelpText) ? LocalizedHelp() : HelpText;
            return;
        }
        var parent = OverlayParent.Exists() ? OverlayParent : Runtime.FindObjectOfType<Canvas>()?.Transform;
        if (parent is null) return;
        _help = Runtime.CreateObject("DesktopHelp", parent, ui: true);
        // In the middle, between the steering controls on the left and the lever on the right: it covers none of them.
        ((RectTransform)_help.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 380));
        var panel = _help.AddComponent<Image>();
        panel.Color = Color.FromHex("#0E2433CC");
        // The list only informs; clicks go through to the controls under it.
        panel.RaycastTarget = false;
        var label = Runtime.CreateObject("DesktopHelpText", _help.Transform, ui: true);
        ((RectTransform)label.Transform).Stretch(24, 24, 24, 24);
        var text = label.AddComponent<Text>();
        _helpText = text;
        text.Value = string.IsNullOrEmpty(HelpText) ? LocalizedHelp() : HelpText;
        text.FontSize = 19f;
        text.Alignment = TextAnchor.UpperLeft;
        text.Color = Color.White;
    }

    private Text? _helpText;

    /// <summary>The list again in the language chosen now, when it has been made.</summary>
    public void LanguageChanged()
    {
        if (_helpText.Exists() && string.IsNullOrEmpty(HelpText)) _helpText!.Value = LocalizedHelp();
    }

    private string LocalizedHelp()
    {
        var keys = PlayerSettings.Of(Runtime).Keys;
        DTextSource? source;
        try { source = DLocalizationManager.Instance; }
        catch (LocalizationResourceException) { source = null; }
        var sb = new StringBuilder();
        foreach (var (key, english) in HelpLines)
        {
            string line = "";
            if (source is not null)
            {
                try { line = source.GetLocalText(key); }
                catch (LocalizationResourceException) { source = null; }
            }
            if (sb.Length > 0) sb.Append('\n');
            if (string.IsNullOrEmpty(line)) line = english;
            foreach (var (marker, action) in HelpMarkers)
                if (line.Contains(marker, StringComparison.Ordinal)) line = line.Replace(marker, KeysOf(keys, action), StringComparison.Ordinal);
            sb.Append(line);
        }
        return sb.ToString();
    }

    /// <summary>An action's keys as the help writes them: "W, ↑", one key alone, or "—" when none is bound.</summary>
    internal static string KeysOf(KeyBindings keys, GameAction action)
    {
        Key a = keys.KeyOf(action), b = keys.OtherKeyOf(action);
        if (a == Key.None) (a, b) = (b, Key.None);
        return b == Key.None ? KeyBindings.KeyName(a) : KeyBindings.KeyName(a) + ", " + KeyBindings.KeyName(b);
    }

    /// <summary>The key overlay, once F1 has made it.</summary>
    internal GameObject? HelpPanel => _help;

    // ---------------------------------------------------------------- synthetic pointer

    private void Aim(GameObject target, Vector2 screen)
    {
        _event.Position = screen;
        _event.PressPosition = screen;
        _event.Delta = Vector2.Zero;
        _event.PressEventCamera = null;
        _event.PointerPress = target;
        _event.PointerDrag = target;
        _event.PointerEnter = target;
    }

    private void SendDown(GameObject target)
    {
        var cs = target.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is IPointerDownHandler && cs[i].IsActiveAndEnabled)
                Runtime.Call(cs[i], _event, static (c, e) => ((IPointerDownHandler)c).OnPointerDown(e), "pointer down");
    }

    private void SendDrag(GameObject target)
    {
        var cs = target.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is IDragHandler && cs[i].IsActiveAndEnabled)
                Runtime.Call(cs[i], _event, static (c, e) => ((IDragHandler)c).OnDrag(e), "drag");
    }

    private void SendUp(GameObject target)
    {
        var cs = target.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is IPointerUpHandler && cs[i].IsActiveAndEnabled)
                Runtime.Call(cs[i], _event, static (c, e) => ((IPointerUpHandler)c).OnPointerUp(e), "pointer up");
    }

    // ---------------------------------------------------------------- helpers

    private float DeadZone(float v) => MathF.Abs(v) <= PadDeadZone ? 0f : v;

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    private static Vector2 ScreenCentre(Transform t) =>
        t is RectTransform rt ? rt.ScreenCenter : new Vector2(t.Position.X, t.Position.Y);
}
