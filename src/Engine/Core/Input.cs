using System.Numerics;

namespace GameEngine;

/// <summary>Keys the engine knows. Escape is the device's back key.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Escape, Enter, Space, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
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

    public bool GetKeyDownRaw(Key k) => _down[(int)k] && !_wasDown[(int)k];
    public bool GetKeyUpRaw(Key k) => !_down[(int)k] && _wasDown[(int)k];

    public void SetKey(Key k, bool down) => _down[(int)k] = down;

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
    private Vector2 _stick;
    private float _lt, _rt;
    public bool GamepadConnected { get; set; }

    internal void EndFrame()
    {
        Array.Copy(_down, _wasDown, _down.Length);
        PointerWasDown = PointerDown;
    }
}
