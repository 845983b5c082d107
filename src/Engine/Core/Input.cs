using System.Numerics;

namespace GameEngine;

/// <summary>
/// Keys the engine knows. Escape is the device's back key. Games save these values (key bindings): new keys go at the
/// end, before <see cref="Count"/>, and no value ever changes.
/// </summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Escape, Enter, Space, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Grave,
    Insert, Delete, Home, End, PageUp, PageDown, CapsLock, LeftAlt, RightAlt,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter,
    Count,
}

/// <summary>
/// Buttons of gamepad 0, named by their place on an Xbox-style pad (A the bottom face button). Games save these values:
/// new buttons go at the end, before <see cref="Count"/>.
/// </summary>
public enum PadButton
{
    None,
    A, B, X, Y, LeftShoulder, RightShoulder, Back, Start, LeftStick, RightStick, DPadUp, DPadDown, DPadLeft, DPadRight,
    Count,
}

/// <summary>
/// Input as of the current frame. Hosts (window, script, tests) write it before <see cref="Runtime.BeginFrame"/>.
/// Screen coordinates are pixels with the origin at the bottom-left corner, y up.
/// </summary>
public sealed class Input
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _wasDown = new bool[(int)Key.Count];
    private readonly bool[] _keyConsumed = new bool[(int)Key.Count];
    private readonly bool[] _padDown = new bool[(int)PadButton.Count];
    private readonly bool[] _padWasDown = new bool[(int)PadButton.Count];
    private readonly bool[] _padConsumed = new bool[(int)PadButton.Count];

    /// <summary>
    /// While true the game sees no keys, tilt or gamepad (an overlay covers the whole game); the overlay reads the Raw forms.
    /// Pointer events are kept from the game by the overlay's own raycast target.
    /// </summary>
    public bool GameInputBlocked { get; set; }

    public bool GetKey(Key k) => !GameInputBlocked && _down[(int)k];
    /// <summary>Went down during this frame.</summary>
    public bool GetKeyDown(Key k) => !GameInputBlocked && GetKeyDownRaw(k);
    /// <summary>Went up during this frame.</summary>
    public bool GetKeyUp(Key k) => !GameInputBlocked && GetKeyUpRaw(k);

    public bool GetKeyDownRaw(Key k) => _down[(int)k] && !_wasDown[(int)k] && !_keyConsumed[(int)k];
    public bool GetKeyUpRaw(Key k) => !_down[(int)k] && _wasDown[(int)k] && !_keyConsumed[(int)k];
    /// <summary>Held now, whatever blocks the game.</summary>
    public bool GetKeyRaw(Key k) => _down[(int)k];

    public void SetKey(Key k, bool down) => _down[(int)k] = down;

    /// <summary>
    /// Hides this frame's press or release of <paramref name="k"/> from everyone who asks later in the frame: whoever acted
    /// on it (a dialog closed by the back key) keeps the screen beneath from acting on it too.
    /// </summary>
    public void ConsumeKey(Key k) => _keyConsumed[(int)k] = true;

    /// <summary>The first key (in the enumeration's order) that went down this frame, unconsumed; <see cref="Key.None"/> when none did.</summary>
    public Key FirstKeyDownRaw()
    {
        for (int k = 1; k < _down.Length; k++)
            if (GetKeyDownRaw((Key)k)) return (Key)k;
        return Key.None;
    }

    /// <summary>Pointer (mouse or touch) position in screen pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }
    public bool PointerWasDown { get; private set; }
    public bool PointerPressedThisFrame => PointerDown && !PointerWasDown;
    public bool PointerReleasedThisFrame => !PointerDown && PointerWasDown;

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Device acceleration in units of standard gravity; a flat device reads (0, 0, −1). Desktop hosts emulate it.</summary>
    public Vector3 Acceleration { get => GameInputBlocked ? Flat : _acceleration; set => _acceleration = value; }
    private Vector3 _acceleration = Flat;
    private static readonly Vector3 Flat = new(0, 0, -1);
    public Vector3 RawAcceleration => _acceleration;

    /// <summary>Gamepad 0: left stick (x right, y up) and the two triggers (0…1), zero when none is connected.</summary>
    public Vector2 GamepadLeftStick { get => GameInputBlocked ? default : _stick; set => _stick = value; }
    public float GamepadLeftTrigger { get => GameInputBlocked ? 0 : _lt; set => _lt = value; }
    public float GamepadRightTrigger { get => GameInputBlocked ? 0 : _rt; set => _rt = value; }
    /// <summary>The left stick whatever blocks the game (overlays navigate with it).</summary>
    public Vector2 RawGamepadLeftStick => _stick;
    private Vector2 _stick;
    private float _lt, _rt;
    public bool GamepadConnected { get; set; }

    /// <summary>Gamepad 0's buttons, as the keys: held, went down this frame, went up this frame.</summary>
    public bool GetPadButton(PadButton b) => !GameInputBlocked && _padDown[(int)b];
    public bool GetPadButtonDown(PadButton b) => !GameInputBlocked && GetPadButtonDownRaw(b);
    public bool GetPadButtonUp(PadButton b) => !GameInputBlocked && GetPadButtonUpRaw(b);
    public bool GetPadButtonRaw(PadButton b) => _padDown[(int)b];
    public bool GetPadButtonDownRaw(PadButton b) => _padDown[(int)b] && !_padWasDown[(int)b] && !_padConsumed[(int)b];
    public bool GetPadButtonUpRaw(PadButton b) => !_padDown[(int)b] && _padWasDown[(int)b] && !_padConsumed[(int)b];
    public void SetPadButton(PadButton b, bool down) => _padDown[(int)b] = down;
    /// <summary>As <see cref="ConsumeKey"/>, for a gamepad button.</summary>
    public void ConsumePadButton(PadButton b) => _padConsumed[(int)b] = true;

    /// <summary>The first gamepad button that went down this frame, unconsumed; <see cref="PadButton.None"/> when none did.</summary>
    public PadButton FirstPadButtonDownRaw()
    {
        for (int b = 1; b < _padDown.Length; b++)
            if (GetPadButtonDownRaw((PadButton)b)) return (PadButton)b;
        return PadButton.None;
    }

    internal void EndFrame()
    {
        Array.Copy(_down, _wasDown, _down.Length);
        Array.Copy(_padDown, _padWasDown, _padDown.Length);
        Array.Clear(_keyConsumed);
        Array.Clear(_padConsumed);
        PointerWasDown = PointerDown;
    }
}
