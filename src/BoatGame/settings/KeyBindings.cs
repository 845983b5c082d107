using GameEngine;

namespace BoatGame.Settings;

/// <summary>What a player does on the water; each has two keys and a gamepad button (see <see cref="KeyBindings"/>).</summary>
public enum GameAction
{
    ThrottleAhead,
    ThrottleAstern,
    SteerLeft,
    SteerRight,
    Engine,
    Cabin,
    ModeButtons,
    ModeWheel,
    ModeTilt,
    Help,
    Back,
    Pause,
}

/// <summary>Where a binding sits: the first key, the second key, or the gamepad button.</summary>
public enum BindingSlot
{
    Key,
    OtherKey,
    Pad,
}

/// <summary>
/// The keys and gamepad buttons of the water scene's actions. Each action has two keys and one pad button; a key or a
/// button is bound to one slot at most, so binding it elsewhere swaps it with what that slot had. Escape is always
/// the back key and the window's own keys (F2, F3, F11, F12) are never bound. The throttle and steering also follow
/// the gamepad's triggers and left stick, which are not bindings. Saved in the preferences, one integer a slot: the
/// engine's <see cref="Key"/> or <see cref="PadButton"/> value (0 for none), under "Key.", "Key2." or "Pad." and the
/// action's name.
/// </summary>
public sealed class KeyBindings
{
    public static readonly IReadOnlyList<GameAction> Actions = Enum.GetValues<GameAction>();

    /// <summary>Keys the window host owns, or Escape (the back key everywhere): never bound to an action.</summary>
    public static bool Reserved(Key k) => k is Key.None or Key.Escape or Key.F2 or Key.F3 or Key.F11 or Key.F12 or Key.Count;

    /// <summary>The first key, the second and the pad button of each action as the game ships.</summary>
    public static (Key Key, Key Other, PadButton Pad) Default(GameAction a) => a switch
    {
        GameAction.ThrottleAhead => (Key.W, Key.Up, PadButton.None),
        GameAction.ThrottleAstern => (Key.S, Key.Down, PadButton.None),
        GameAction.SteerLeft => (Key.A, Key.Left, PadButton.None),
        GameAction.SteerRight => (Key.D, Key.Right, PadButton.None),
        GameAction.Engine => (Key.E, Key.None, PadButton.X),
        GameAction.Cabin => (Key.C, Key.None, PadButton.Y),
        GameAction.ModeButtons => (Key.Digit1, Key.None, PadButton.DPadLeft),
        GameAction.ModeWheel => (Key.Digit2, Key.None, PadButton.DPadUp),
        GameAction.ModeTilt => (Key.Digit3, Key.None, PadButton.DPadRight),
        GameAction.Help => (Key.F1, Key.None, PadButton.Back),
        GameAction.Back => (Key.Escape, Key.None, PadButton.B),
        GameAction.Pause => (Key.P, Key.None, PadButton.Start),
        _ => (Key.None, Key.None, PadButton.None),
    };

    /// <summary>
    /// Slots the player cannot change: the back key's first key is Escape, and the throttle and steering have the
    /// triggers and the stick instead of a pad button.
    /// </summary>
    public static bool Fixed(GameAction a, BindingSlot slot) =>
        (a == GameAction.Back && slot == BindingSlot.Key) ||
        (slot == BindingSlot.Pad && a is GameAction.ThrottleAhead or GameAction.ThrottleAstern or GameAction.SteerLeft or GameAction.SteerRight);

    public static string PreferenceKey(GameAction a, BindingSlot slot) => slot switch
    {
        BindingSlot.Key => "Key." + a,
        BindingSlot.OtherKey => "Key2." + a,
        _ => "Pad." + a,
    };

    private readonly Key[] _keys = new Key[Actions.Count];
    private readonly Key[] _other = new Key[Actions.Count];
    private readonly PadButton[] _pads = new PadButton[Actions.Count];
    private readonly Preferences? _preferences;

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    /// <summary>The shipped bindings, saved nowhere.</summary>
    public KeyBindings() { ResetValues(); }

    /// <summary>The bindings saved in <paramref name="preferences"/>; a value that is no key or button of its kind, or a reserved one, falls back to the default with one line.</summary>
    public KeyBindings(Preferences preferences, Log log)
    {
        _preferences = preferences;
        ResetValues();
        foreach (var a in Actions)
            foreach (var slot in Enum.GetValues<BindingSlot>())
            {
                if (Fixed(a, slot)) continue;
                var name = PreferenceKey(a, slot);
                if (!preferences.HasKey(name)) continue;
                int v = preferences.GetInt(name);
                bool ok = slot == BindingSlot.Pad
                    ? v == 0 || (Enum.IsDefined((PadButton)v) && (PadButton)v != PadButton.Count)
                    : v == 0 || (Enum.IsDefined((Key)v) && !Reserved((Key)v));
                if (!ok)
                {
                    log.Error($"settings: '{name}' holds {v}, which is no {(slot == BindingSlot.Pad ? "gamepad button" : "key that can be bound")}; using the default {Name(slot, DefaultOf(a, slot))}");
                    continue;
                }
                Store(a, slot, v);
            }
    }

    public Key KeyOf(GameAction a) => _keys[(int)a];
    public Key OtherKeyOf(GameAction a) => _other[(int)a];
    public PadButton PadOf(GameAction a) => _pads[(int)a];

    /// <summary>The binding of a slot as its saved integer.</summary>
    public int Get(GameAction a, BindingSlot slot) => slot switch
    {
        BindingSlot.Key => (int)_keys[(int)a],
        BindingSlot.OtherKey => (int)_other[(int)a],
        _ => (int)_pads[(int)a],
    };

    // ---------------------------------------------------------------- input

    /// <summary>Either key or the pad button held (game input, so an overlay that blocks the game blocks this too).</summary>
    public bool Held(Input input, GameAction a)
    {
        int i = (int)a;
        return Down(input, _keys[i]) || Down(input, _other[i]) || (_pads[i] != PadButton.None && input.GetPadButton(_pads[i]));

        static bool Down(Input input, Key k) => k != Key.None && input.GetKey(k);
    }

    /// <summary>Either key or the pad button went down this frame.</summary>
    public bool Pressed(Input input, GameAction a)
    {
        int i = (int)a;
        return Edge(input, _keys[i]) || Edge(input, _other[i]) || (_pads[i] != PadButton.None && input.GetPadButtonDown(_pads[i]));

        static bool Edge(Input input, Key k) => k != Key.None && input.GetKeyDown(k);
    }

    /// <summary>Either key or the pad button went up this frame (the back key acts on release).</summary>
    public bool Released(Input input, GameAction a)
    {
        int i = (int)a;
        return Edge(input, _keys[i]) || Edge(input, _other[i]) || (_pads[i] != PadButton.None && input.GetPadButtonUp(_pads[i]));

        static bool Edge(Input input, Key k) => k != Key.None && input.GetKeyUp(k);
    }

    /// <summary>As <see cref="Released"/>, whatever blocks the game (a screen over it that reads the keys itself).</summary>
    public bool ReleasedRaw(Input input, GameAction a)
    {
        int i = (int)a;
        return Edge(input, _keys[i]) || Edge(input, _other[i]) || (_pads[i] != PadButton.None && input.GetPadButtonUpRaw(_pads[i]));

        static bool Edge(Input input, Key k) => k != Key.None && input.GetKeyUpRaw(k);
    }

    /// <summary>As <see cref="Pressed"/>, whatever blocks the game.</summary>
    public bool PressedRaw(Input input, GameAction a)
    {
        int i = (int)a;
        return Edge(input, _keys[i]) || Edge(input, _other[i]) || (_pads[i] != PadButton.None && input.GetPadButtonDownRaw(_pads[i]));

        static bool Edge(Input input, Key k) => k != Key.None && input.GetKeyDownRaw(k);
    }

    // ---------------------------------------------------------------- rebinding

    /// <summary>What a rebinding did: the slot that gave up the key or button, and what that slot has now.</summary>
    public readonly record struct Swap(GameAction Action, BindingSlot Slot, int Now);

    /// <summary>
    /// Binds a key (<see cref="BindingSlot.Key"/>, <see cref="BindingSlot.OtherKey"/>) or a pad button
    /// (<see cref="BindingSlot.Pad"/>) to a slot, saved at once. When another slot had it, that slot takes this one's
    /// old binding and is returned. False when the slot is fixed or the value cannot be bound there.
    /// </summary>
    public bool Bind(GameAction a, BindingSlot slot, int value, out Swap? swapped)
    {
        swapped = null;
        if (Fixed(a, slot)) return false;
        if (slot == BindingSlot.Pad ? !(value > 0 && value < (int)PadButton.Count) : Reserved((Key)value) || !Enum.IsDefined((Key)value)) return false;
        int old = Get(a, slot);
        if (old == value) return true;
        foreach (var b in Actions)
            foreach (var s in Enum.GetValues<BindingSlot>())
            {
                if ((b == a && s == slot) || (s == BindingSlot.Pad) != (slot == BindingSlot.Pad) || Get(b, s) != value) continue;
                // A fixed slot (Escape) never gives its key away: that case is refused above, as Escape is reserved.
                Set(b, s, old);
                swapped = new Swap(b, s, old);
            }
        Set(a, slot, value);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Back to the shipped bindings, saved at once.</summary>
    public void ResetToDefaults()
    {
        foreach (var a in Actions)
            foreach (var slot in Enum.GetValues<BindingSlot>())
                if (!Fixed(a, slot)) Set(a, slot, DefaultOf(a, slot));
        Changed?.Invoke();
    }

    private static int DefaultOf(GameAction a, BindingSlot slot)
    {
        var d = Default(a);
        return slot switch { BindingSlot.Key => (int)d.Key, BindingSlot.OtherKey => (int)d.Other, _ => (int)d.Pad };
    }

    private void ResetValues()
    {
        foreach (var a in Actions)
            foreach (var slot in Enum.GetValues<BindingSlot>()) Store(a, slot, DefaultOf(a, slot));
    }

    private void Set(GameAction a, BindingSlot slot, int value)
    {
        if (Get(a, slot) == value) return;
        Store(a, slot, value);
        _preferences?.SetInt(PreferenceKey(a, slot), value);
    }

    private void Store(GameAction a, BindingSlot slot, int value)
    {
        switch (slot)
        {
            case BindingSlot.Key: _keys[(int)a] = (Key)value; break;
            case BindingSlot.OtherKey: _other[(int)a] = (Key)value; break;
            default: _pads[(int)a] = (PadButton)value; break;
        }
    }

    // ---------------------------------------------------------------- names

    /// <summary>How a binding is written on screen: the key's or the button's label, or "—" for none.</summary>
    public static string Name(BindingSlot slot, int value) =>
        slot == BindingSlot.Pad ? PadName((PadButton)value) : KeyName((Key)value);

    /// <summary>The label on a key cap: letters and digits as printed, the rest by short English names and arrows.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.None => "—",
        >= Key.A and <= Key.Z => k.ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (k - Key.Keypad0),
        >= Key.F1 and <= Key.F12 => k.ToString(),
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.Space => "Space",
        Key.Backspace => "Backspace",
        Key.Tab => "Tab",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Grave => "`",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.CapsLock => "Caps Lock",
        Key.KeypadDecimal => "Num .",
        Key.KeypadDivide => "Num /",
        Key.KeypadMultiply => "Num *",
        Key.KeypadMinus => "Num -",
        Key.KeypadPlus => "Num +",
        Key.KeypadEnter => "Num Enter",
        _ => k.ToString(),
    };

    /// <summary>The label of a pad button, as printed on an Xbox-style pad.</summary>
    public static string PadName(PadButton b) => b switch
    {
        PadButton.None => "—",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        PadButton.DPadUp => "D-pad ↑",
        PadButton.DPadDown => "D-pad ↓",
        PadButton.DPadLeft => "D-pad ←",
        PadButton.DPadRight => "D-pad →",
        _ => b.ToString(),
    };

    /// <summary>What stands in a fixed pad slot: the analogue input the action follows.</summary>
    public static string FixedPadName(GameAction a) => a switch
    {
        GameAction.ThrottleAhead => "RT / L ↑",
        GameAction.ThrottleAstern => "LT / L ↓",
        GameAction.SteerLeft => "L ←",
        GameAction.SteerRight => "L →",
        _ => "—",
    };
}
