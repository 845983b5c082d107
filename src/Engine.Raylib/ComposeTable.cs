using System.Runtime.InteropServices;

namespace GameEngine.Raylib;

/// <summary>
/// Xlib parses the locale's compose table (dead keys and compose-key sequences, about 6,000 lines for a UTF-8 locale)
/// each time the window's input method opens, twice while the window opens: 30–45 ms of a start here. The host reads
/// keys, never composed text, so while the window opens Xlib is pointed at an empty table; the variable is put back
/// right after, before anything else can start a process (child processes take .NET's own copy of the environment
/// anyway, which this never touches).
/// </summary>
internal static partial class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    [LibraryImport("libc.so.6", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnv(string name);

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    public static void SkippedWhile(Action openWindow)
    {
        if (!OperatingSystem.IsLinux()) { openWindow(); return; }
        var before = GetEnv(Variable);
        string? previous = before == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(before);
        SetEnv(Variable, "/dev/null", 1);
        try { openWindow(); }
        finally
        {
            if (previous is null) UnsetEnv(Variable);
            else SetEnv(Variable, previous, 1);
        }
    }
}
