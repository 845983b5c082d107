using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = GameEngine.Color;
using RColor = Raylib_cs.Color;

namespace GameEngine.Raylib;

/// <summary>
/// Whether a window can open at all: raylib crashes inside InitWindow when GLFW cannot reach the X server, so ask X first,
/// and keep asking's connection open until the window has its own.
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage = "no display: set DISPLAY or run under xvfb-run";

    /// <summary>How long a server that resets is waited for, seconds (a reset took up to 0.15 s on a loaded machine).</summary>
    private const double ResetWait = 3;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public static bool Available() => Available(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Whether X display <paramref name="display"/> (a DISPLAY value such as ":0") accepts a connection.</summary>
    public static bool Available(string? display)
    {
        using var connection = Connect(display);
        return connection is not null;
    }

    /// <summary>
    /// A connection to <paramref name="display"/>, or null when it takes none. An X server with no other client (a fresh
    /// Xvfb) resets when its last client leaves and drops every connection made while it resets; so a connection is tried
    /// again for up to <see cref="ResetWait"/> s, and the caller holds this one until the window is open: closing it just
    /// before GLFW connected set off exactly such a reset, and InitWindow crashed.
    /// </summary>
    internal static Connection? Connect(string? display)
    {
        if (!OperatingSystem.IsLinux()) return new Connection(IntPtr.Zero);
        if (string.IsNullOrEmpty(display)) return null;
        try
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (true)
            {
                var d = XOpenDisplay(display);
                if (d != IntPtr.Zero) return new Connection(d);
                if (waited.Elapsed.TotalSeconds >= ResetWait) return null;
                Thread.Sleep(50);
            }
        }
        catch (DllNotFoundException) { return null; }
    }

    /// <summary>An open X connection that does nothing but count as a client of the server.</summary>
    internal sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display != IntPtr.Zero) XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }
}

/// <summary>raylib's own log into the engine log: warnings and errors only, so the console stays quiet.</summary>
internal static unsafe class RaylibLog
{
    private static Log? _target;
    private static bool _muted;
    private static string? _firstError;
    private static string? _glfwError;

    /// <summary>
    /// Holds raylib's lines back while <paramref name="action"/> runs (a shader build logs several per failure) and returns
    /// the first error among them, for the caller's own single line.
    /// </summary>
    public static string? Muted(Action action)
    {
        _muted = true; _firstError = null;
        try { action(); }
        finally { _muted = false; }
        return _firstError;
    }

    public static void Install(Log log)
    {
        _target = log;
        SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        try
        {
            var msg = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            const string glfwDescription = "Description: ";
            if (msg.StartsWith("GLFW: Error:", StringComparison.Ordinal) && msg.IndexOf(glfwDescription, StringComparison.Ordinal) is int at and >= 0)
                _glfwError = msg[(at + glfwDescription.Length)..].Trim();
            if (msg.Contains("Failed to initialize GLFW", StringComparison.Ordinal))
            {
                // raylib goes on into GL calls that are not there and crashes: end the process first, with GLFW's reason.
                var line = $"the window cannot open: {_glfwError ?? msg}";
                try
                {
                    // The log echoes its errors on the error output.
                    if (_target is not null) _target.Error(line);
                    else Console.Error.WriteLine(line);
                }
                finally { Environment.Exit(3); }
            }
            if (_muted)
            {
                if (_firstError is null && msg.Contains("error", StringComparison.OrdinalIgnoreCase))
                    _firstError = msg.ReplaceLineEndings(" ").Trim();
                return;
            }
            if (level >= (int)TraceLogLevel.Error) _target?.Error("raylib: " + msg);
            else _target?.Info("raylib warning: " + msg);
        }
        catch (Exception) { /* nothing may escape into native code */ }
    }
}

/// <summary>
/// Every conversion between the engine's values and raylib's, and nowhere else. The world: raylib's is right-handed,
/// the engine's axes (see <see cref="Transform"/>) are shown with z into the screen, so z is mirrored, triangle winding
/// flips at upload and every model matrix gets the mirror appended. Matrices: raylib's layout is the transpose of
/// System.Numerics'. The screen: the engine's UI and pointer have the origin bottom-left, y up, angles counter-clockwise;
/// raylib's have it top-left, y down, angles clockwise. Also colours, keys and the gamepad's axes.
/// </summary>
internal static class Conv
{
    /// <summary>Row-vector mirror of z.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>A point or direction of the engine's world in raylib's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An engine world matrix (row vectors) as a raylib model matrix in raylib's world.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix4x4 Model(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * Mirror);

    /// <summary>Where a raylib model matrix puts the origin (raylib's world).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Translation(in Matrix4x4 raylibModel) => new(raylibModel.M14, raylibModel.M24, raylibModel.M34);

    /// <summary>A raylib-layout matrix (a view or a projection) as a System.Numerics one, and back: both are transposes.</summary>
    public static Matrix4x4 NumericsLayout(in Matrix4x4 raylib) => Matrix4x4.Transpose(raylib);

    public static Matrix4x4 RaylibLayout(in Matrix4x4 numerics) => Matrix4x4.Transpose(numerics);

    /// <summary>
    /// Which corner of an engine triangle becomes corner <paramref name="k"/> (0…2) of raylib's: (a, b, c) goes up as
    /// (a, c, b), since the mirror turns outward-facing triangles inward.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Corner(int k) => k == 0 ? 0 : 3 - k;

    /// <summary>A screen point between the engine's bottom-left origin and raylib's top-left one (the same both ways).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Screen(Vector2 p, float screenHeight) => new(p.X, screenHeight - p.Y);

    /// <summary>A turn on screen: the engine's degrees counter-clockwise as raylib's clockwise ones.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float ScreenAngle(float counterClockwiseDegrees) => -counterClockwiseDegrees;

    /// <summary>
    /// The pivot of an engine UI rectangle (<paramref name="local"/> is relative to the pivot, y up) measured from the
    /// rectangle's top-left corner, y down, at the given scale: raylib's rotation origin for it.
    /// </summary>
    public static Vector2 PivotFromTopLeft(in UIRect local, float scaleX, float scaleY) => new(-local.X * scaleX, local.YMax * scaleY);

    /// <summary>A gamepad stick: raylib's y grows downward, the engine's upward.</summary>
    public static Vector2 Stick(float x, float y) => new(x, -y);

    /// <summary>A gamepad trigger: raylib reads −1 released … 1 pulled, the engine 0 … 1.</summary>
    public static float Trigger(float axis) => (axis + 1) / 2;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RColor Color(EColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public static KeyboardKey Key(Key k) => k switch
    {
        >= GameEngine.Key.A and <= GameEngine.Key.Z => KeyboardKey.A + (k - GameEngine.Key.A),
        >= GameEngine.Key.Digit0 and <= GameEngine.Key.Digit9 => KeyboardKey.Zero + (k - GameEngine.Key.Digit0),
        >= GameEngine.Key.F1 and <= GameEngine.Key.F12 => KeyboardKey.F1 + (k - GameEngine.Key.F1),
        GameEngine.Key.Escape => KeyboardKey.Escape,
        GameEngine.Key.Enter => KeyboardKey.Enter,
        GameEngine.Key.Space => KeyboardKey.Space,
        GameEngine.Key.Backspace => KeyboardKey.Backspace,
        GameEngine.Key.Tab => KeyboardKey.Tab,
        GameEngine.Key.LeftShift => KeyboardKey.LeftShift,
        GameEngine.Key.RightShift => KeyboardKey.RightShift,
        GameEngine.Key.LeftControl => KeyboardKey.LeftControl,
        GameEngine.Key.RightControl => KeyboardKey.RightControl,
        GameEngine.Key.Up => KeyboardKey.Up,
        GameEngine.Key.Down => KeyboardKey.Down,
        GameEngine.Key.Left => KeyboardKey.Left,
        GameEngine.Key.Right => KeyboardKey.Right,
        GameEngine.Key.Minus => KeyboardKey.Minus,
        GameEngine.Key.Equal => KeyboardKey.Equal,
        GameEngine.Key.LeftBracket => KeyboardKey.LeftBracket,
        GameEngine.Key.RightBracket => KeyboardKey.RightBracket,
        GameEngine.Key.Backslash => KeyboardKey.Backslash,
        GameEngine.Key.Semicolon => KeyboardKey.Semicolon,
        GameEngine.Key.Apostrophe => KeyboardKey.Apostrophe,
        GameEngine.Key.Comma => KeyboardKey.Comma,
        GameEngine.Key.Period => KeyboardKey.Period,
        GameEngine.Key.Slash => KeyboardKey.Slash,
        GameEngine.Key.Grave => KeyboardKey.Grave,
        GameEngine.Key.Insert => KeyboardKey.Insert,
        GameEngine.Key.Delete => KeyboardKey.Delete,
        GameEngine.Key.Home => KeyboardKey.Home,
        GameEngine.Key.End => KeyboardKey.End,
        GameEngine.Key.PageUp => KeyboardKey.PageUp,
        GameEngine.Key.PageDown => KeyboardKey.PageDown,
        GameEngine.Key.CapsLock => KeyboardKey.CapsLock,
        GameEngine.Key.LeftAlt => KeyboardKey.LeftAlt,
        GameEngine.Key.RightAlt => KeyboardKey.RightAlt,
        >= GameEngine.Key.Keypad0 and <= GameEngine.Key.Keypad9 => KeyboardKey.Kp0 + (k - GameEngine.Key.Keypad0),
        GameEngine.Key.KeypadDecimal => KeyboardKey.KpDecimal,
        GameEngine.Key.KeypadDivide => KeyboardKey.KpDivide,
        GameEngine.Key.KeypadMultiply => KeyboardKey.KpMultiply,
        GameEngine.Key.KeypadMinus => KeyboardKey.KpSubtract,
        GameEngine.Key.KeypadPlus => KeyboardKey.KpAdd,
        GameEngine.Key.KeypadEnter => KeyboardKey.KpEnter,
        _ => KeyboardKey.Null,
    };

    /// <summary>The engine's key for a raylib key code (<see cref="Key.None"/> for one it has no name for).</summary>
    public static Key KeyOf(int raylibKey) => (uint)raylibKey < (uint)FromRaylib.Length ? FromRaylib[raylibKey] : GameEngine.Key.None;

    // raylib's key codes are below 512.
    private static readonly Key[] FromRaylib = BuildFromRaylib();

    private static Key[] BuildFromRaylib()
    {
        var t = new Key[512];
        for (var k = GameEngine.Key.A; k < GameEngine.Key.Count; k++)
            if (Key(k) is var rk and not KeyboardKey.Null) t[(int)rk] = k;
        return t;
    }

    /// <summary>Raylib names the pad's buttons by their place: the right face's bottom button is A on an Xbox pad.</summary>
    public static GamepadButton Pad(PadButton b) => b switch
    {
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        PadButton.Back => GamepadButton.MiddleLeft,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.LeftStick => GamepadButton.LeftThumb,
        PadButton.RightStick => GamepadButton.RightThumb,
        PadButton.DPadUp => GamepadButton.LeftFaceUp,
        PadButton.DPadDown => GamepadButton.LeftFaceDown,
        PadButton.DPadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DPadRight => GamepadButton.LeftFaceRight,
        _ => GamepadButton.Unknown,
    };
}
