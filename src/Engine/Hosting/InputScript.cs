using System.Globalization;
using System.Numerics;

namespace GameEngine;

public enum ScriptCommandKind { PointerDown, PointerMove, PointerUp, Click, KeyDown, KeyUp, KeyPress, Tilt, Quit, PadDown, PadUp, PadPress, Stick, Trigger }

/// <summary>One timed line of an input script.</summary>
public readonly record struct ScriptCommand(
    ScriptCommandKind Kind, double Time, int Line, Vector2? Point = null, string? Target = null, Key Key = Key.None, float Value = 0,
    PadButton Button = PadButton.None);

/// <summary>
/// Timed input read from a text file, one command a line, replayed against the run's time (seconds since start, not slowed
/// by pauses). Points are in the 1280×720 UI reference with the origin at the top-left (x right, y down), or "@Name" for the
/// centre of the named object's rectangle. Commands:
/// <c>wait S</c>, <c>at S</c>, <c>down X Y|@Name</c>, <c>move X Y|@Name</c>, <c>up [X Y|@Name]</c>, <c>click X Y|@Name</c>,
/// <c>key down|up|press KEY</c>, <c>tilt X</c> (sideways acceleration in g), <c>pad down|up|press BUTTON</c> (gamepad 0),
/// <c>stick X Y</c> (its left stick, −1…1, y up), <c>trigger left|right V</c> (0…1), <c>quit</c>; "#" starts a comment.
/// </summary>
public sealed class InputScript
{
    public IReadOnlyList<ScriptCommand> Commands { get; }

    private InputScript(List<ScriptCommand> commands) { Commands = commands; }

    /// <summary>Scripts are a few KiB; a larger file is refused before it is read.</summary>
    public const long MaxBytes = 1024 * 1024;
    /// <summary>Longest line, characters (the longest command with a long object name is well under a hundred).</summary>
    public const int MaxLineLength = 1000;
    /// <summary>No command may come later than this after the start, seconds (a day).</summary>
    public const double MaxSeconds = 24 * 3600;
    /// <summary>Characters of a bad line quoted in its error.</summary>
    public const int ExcerptLength = 60;

    /// <exception cref="IOException">The file cannot be read, is not a regular file or is over <see cref="MaxBytes"/>.</exception>
    /// <exception cref="FormatException">A bad line, with its number and what was wrong.</exception>
    public static InputScript Load(string path)
    {
        var read = SafeFiles.ReadAll(path, MaxBytes, followLinks: true);
        if (!read.Ok) throw new IOException(read.Reason);
        return Parse(Resources.Decode(read.Bytes!));
    }

    /// <summary>At most <see cref="ExcerptLength"/> characters of a line, for a log line.</summary>
    public static string Excerpt(string s)
    {
        s = s.Trim();
        return s.Length <= ExcerptLength ? s : string.Concat(s.AsSpan(0, ExcerptLength), $"… ({s.Length} characters)");
    }

    /// <exception cref="FormatException">With the line number and what was wrong.</exception>
    public static InputScript Parse(string text)
    {
        var list = new List<ScriptCommand>();
        double time = 0;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            if (raw.Length > MaxLineLength)
                throw new FormatException($"script line {lineNo}: longer than {MaxLineLength} characters: '{Excerpt(raw)}'");
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            string Fail(string why) => throw new FormatException($"script line {lineNo}: {why}: '{Excerpt(raw)}'");
            double Seconds(string s) =>
                double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && double.IsFinite(v)
                    ? v : throw new FormatException($"script line {lineNo}: not a time in seconds: '{Excerpt(s)}'");
            double Later(double t) => t <= MaxSeconds
                ? t : throw new FormatException($"script line {lineNo}: the script would run past {MaxSeconds:0} s: '{Excerpt(raw)}'");
            (Vector2? p, string? name) Where(int from, bool optional)
            {
                if (w.Length == from) return optional ? (null, null) : throw new FormatException($"script line {lineNo}: a point (X Y or @Name) is missing");
                if (w[from].StartsWith('@') && w.Length == from + 1 && w[from].Length > 1) return (null, w[from][1..]);
                if (w.Length == from + 2 &&
                    float.TryParse(w[from], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
                    float.TryParse(w[from + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) && float.IsFinite(x) && float.IsFinite(y))
                    return (new Vector2(x, y), null);
                throw new FormatException($"script line {lineNo}: expected X Y or @Name: '{Excerpt(raw)}'");
            }
            ScriptCommand Pointer(ScriptCommandKind kind, bool optional)
            {
                var (p, name) = Where(1, optional);
                return new ScriptCommand(kind, time, lineNo, p, name);
            }

            switch (w[0].ToLowerInvariant())
            {
                case "wait" when w.Length == 2: time = Later(time + Seconds(w[1])); break;
                case "at" when w.Length == 2: time = Later(Math.Max(time, Seconds(w[1]))); break;
                case "down": list.Add(Pointer(ScriptCommandKind.PointerDown, false)); break;
                case "move": list.Add(Pointer(ScriptCommandKind.PointerMove, false)); break;
                case "up": list.Add(Pointer(ScriptCommandKind.PointerUp, true)); break;
                case "click": list.Add(Pointer(ScriptCommandKind.Click, false)); break;
                case "key" when w.Length == 3:
                    // One name only: the enum parser also takes numbers and comma lists (ORed into a key past the table).
                    if (!w[2].All(char.IsAsciiLetterOrDigit) || int.TryParse(w[2], out _) || !Enum.TryParse<Key>(w[2], true, out var key)
                        || !Enum.IsDefined(key) || key is Key.None or Key.Count)
                        Fail($"unknown key '{Excerpt(w[2])}'");
                    var kind = w[1].ToLowerInvariant() switch
                    {
                        "down" => ScriptCommandKind.KeyDown, "up" => ScriptCommandKind.KeyUp, "press" => ScriptCommandKind.KeyPress,
                        _ => (ScriptCommandKind)(-1),
                    };
                    if ((int)kind < 0) Fail("expected key down, key up or key press");
                    list.Add(new ScriptCommand(kind, time, lineNo, Key: key));
                    break;
                case "pad" when w.Length == 3:
                    if (!w[2].All(char.IsAsciiLetter) || !Enum.TryParse<PadButton>(w[2], true, out var button)
                        || !Enum.IsDefined(button) || button is PadButton.None or PadButton.Count)
                        Fail($"unknown gamepad button '{Excerpt(w[2])}'");
                    var padKind = w[1].ToLowerInvariant() switch
                    {
                        "down" => ScriptCommandKind.PadDown, "up" => ScriptCommandKind.PadUp, "press" => ScriptCommandKind.PadPress,
                        _ => (ScriptCommandKind)(-1),
                    };
                    if ((int)padKind < 0) Fail("expected pad down, pad up or pad press");
                    list.Add(new ScriptCommand(padKind, time, lineNo, Button: button));
                    break;
                case "stick" when w.Length == 3:
                    if (!float.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var sx) ||
                        !float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var sy) || !(MathF.Abs(sx) <= 1) || !(MathF.Abs(sy) <= 1))
                        Fail("expected a stick position X Y from -1 to 1");
                    list.Add(new ScriptCommand(ScriptCommandKind.Stick, time, lineNo, Point: new Vector2(sx, sy)));
                    break;
                case "trigger" when w.Length == 3:
                    bool right = w[1].Equals("right", StringComparison.OrdinalIgnoreCase);
                    if (!right && !w[1].Equals("left", StringComparison.OrdinalIgnoreCase)) Fail("expected trigger left or trigger right");
                    if (!float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var pull) || !(pull is >= 0 and <= 1))
                        Fail("expected a trigger pull from 0 to 1");
                    list.Add(new ScriptCommand(ScriptCommandKind.Trigger, time, lineNo, Value: pull, Button: right ? PadButton.RightShoulder : PadButton.LeftShoulder));
                    break;
                case "tilt" when w.Length == 2:
                    if (!float.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !float.IsFinite(t)) Fail("not a number");
                    list.Add(new ScriptCommand(ScriptCommandKind.Tilt, time, lineNo, Value: t));
                    break;
                case "quit" when w.Length == 1: list.Add(new ScriptCommand(ScriptCommandKind.Quit, time, lineNo)); break;
                default: Fail("unknown command"); break;
            }
        }
        return new InputScript(list);
    }
}

/// <summary>
/// Plays an <see cref="InputScript"/> into <see cref="Input"/>. Call <see cref="Apply"/> once per frame, after the host's
/// own input and before <see cref="Runtime.BeginFrame"/>: what the script holds (pointer, its keys, tilt) wins over the device
/// until the script has run out.
/// A pointer or key that already changed this frame defers the next change of it to the next frame, so a press and
/// its release never cancel out.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript _script;
    private int _next;
    private bool _pointerOwned, _pointerDown, _pointerChanged, _tiltOwned;
    private Vector2 _pointer;
    private float _tilt;
    private readonly bool[] _keyOwned = new bool[(int)Key.Count];
    private readonly bool[] _keyDown = new bool[(int)Key.Count];
    private readonly bool[] _keyChanged = new bool[(int)Key.Count];
    private bool _releasePointer;
    private readonly List<Key> _releaseKeys = new();
    private readonly bool[] _padOwned = new bool[(int)PadButton.Count];
    private readonly bool[] _padDown = new bool[(int)PadButton.Count];
    private readonly bool[] _padChanged = new bool[(int)PadButton.Count];
    private readonly List<PadButton> _releasePad = new();
    private bool _stickOwned, _triggersOwned;
    private Vector2 _stick;
    private float _leftTrigger, _rightTrigger;

    public InputScriptPlayer(InputScript script) { _script = script; }

    /// <summary>Every command has been applied (releases after clicks included).</summary>
    public bool Finished => _next >= _script.Commands.Count && !_releasePointer && _releaseKeys.Count == 0 && _releasePad.Count == 0;

    /// <param name="now">The run's time at the end of the coming frame, seconds.</param>
    public void Apply(Runtime runtime, double now)
    {
        if (_stopped) return;
        // Whatever goes wrong in a command ends the script, not the run.
        try { ApplyCommands(runtime, now); }
        catch (Exception e)
        {
            _stopped = true;
            _next = _script.Commands.Count;
            _releasePointer = false;
            _releaseKeys.Clear();
            _releasePad.Clear();
            runtime.Log.Error($"input script stopped: {e.GetType().Name}: {e.Message}");
        }
    }

    private bool _stopped;

    private void ApplyCommands(Runtime runtime, double now)
    {
        _pointerChanged = false;
        Array.Clear(_keyChanged);
        if (_releasePointer) { _releasePointer = false; _pointerDown = false; _pointerChanged = true; }
        foreach (var k in _releaseKeys) { _keyDown[(int)k] = false; _keyChanged[(int)k] = true; }
        _releaseKeys.Clear();
        Array.Clear(_padChanged);
        foreach (var b in _releasePad) { _padDown[(int)b] = false; _padChanged[(int)b] = true; }
        _releasePad.Clear();

        while (_next < _script.Commands.Count)
        {
            var c = _script.Commands[_next];
            if (c.Time > now) break;
            if (!Run(runtime, c)) break;
            _next++;
        }

        var input = runtime.Input;
        if (_pointerOwned)
        {
            input.PointerPosition = _pointer; input.PointerDown = _pointerDown;
            // Once the script has run out and let go, the devices have the pointer and keys back.
            if (Finished && !_pointerDown) _pointerOwned = false;
        }
        for (int k = 0; k < _keyOwned.Length; k++)
            if (_keyOwned[k])
            {
                input.SetKey((Key)k, _keyDown[k]);
                if (Finished && !_keyDown[k]) _keyOwned[k] = false;
            }
        if (_tiltOwned) input.Acceleration = input.RawAcceleration with { X = _tilt };
        for (int b = 0; b < _padOwned.Length; b++)
            if (_padOwned[b])
            {
                input.SetPadButton((PadButton)b, _padDown[b]);
                if (Finished && !_padDown[b]) _padOwned[b] = false;
            }
        if (_stickOwned) input.GamepadLeftStick = _stick;
        if (_triggersOwned) { input.GamepadLeftTrigger = _leftTrigger; input.GamepadRightTrigger = _rightTrigger; }
        if (_padTouched) input.GamepadConnected = true;
    }

    private bool _padTouched;

    // False: the command must wait for the next frame.
    private bool Run(Runtime runtime, ScriptCommand c)
    {
        switch (c.Kind)
        {
            case ScriptCommandKind.PointerDown or ScriptCommandKind.PointerUp or ScriptCommandKind.Click:
                if (_pointerChanged) return false;
                if (!Locate(runtime, c)) return true;
                _pointerOwned = true;
                _pointerDown = c.Kind != ScriptCommandKind.PointerUp;
                _pointerChanged = true;
                _releasePointer = c.Kind == ScriptCommandKind.Click;
                return true;
            case ScriptCommandKind.PointerMove:
                _pointerOwned = true;
                Locate(runtime, c);
                return true;
            case ScriptCommandKind.KeyDown or ScriptCommandKind.KeyUp or ScriptCommandKind.KeyPress:
                int i = (int)c.Key;
                if (_keyChanged[i]) return false;
                _keyOwned[i] = true;
                _keyDown[i] = c.Kind != ScriptCommandKind.KeyUp;
                _keyChanged[i] = true;
                if (c.Kind == ScriptCommandKind.KeyPress) _releaseKeys.Add(c.Key);
                return true;
            case ScriptCommandKind.Tilt:
                _tiltOwned = true; _tilt = c.Value;
                return true;
            case ScriptCommandKind.PadDown or ScriptCommandKind.PadUp or ScriptCommandKind.PadPress:
                int b = (int)c.Button;
                if (_padChanged[b]) return false;
                _padTouched = true;
                _padOwned[b] = true;
                _padDown[b] = c.Kind != ScriptCommandKind.PadUp;
                _padChanged[b] = true;
                if (c.Kind == ScriptCommandKind.PadPress) _releasePad.Add(c.Button);
                return true;
            case ScriptCommandKind.Stick:
                _padTouched = _stickOwned = true;
                _stick = c.Point!.Value;
                return true;
            case ScriptCommandKind.Trigger:
                _padTouched = _triggersOwned = true;
                if (c.Button == PadButton.RightShoulder) _rightTrigger = c.Value; else _leftTrigger = c.Value;
                return true;
            case ScriptCommandKind.Quit:
                runtime.Log.Info($"script: quit (line {c.Line})");
                runtime.RequestQuit();
                return true;
        }
        return true;
    }

    private bool Locate(Runtime runtime, ScriptCommand c)
    {
        if (c.Point is { } p)
        {
            var reference = runtime.FindObjectOfType<Canvas>()?.ReferenceResolution ?? new Vector2(1280, 720);
            _pointer = runtime.UI.ReferenceToScreen(new Vector2(p.X, reference.Y - p.Y));
            return true;
        }
        if (c.Target is { } name)
        {
            if (runtime.Find(name)?.Transform is RectTransform rt) { _pointer = rt.ScreenCenter; return true; }
            runtime.Log.Error($"script line {c.Line}: no active UI object named '{InputScript.Excerpt(name)}'");
            return false;
        }
        return true;   // "up" with no point: where the pointer is
    }
}
