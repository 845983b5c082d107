using System.Runtime.InteropServices;

namespace GameEngine.Raylib;

/// <summary>Xlib's compose table, which the window host never needs (see <see cref="RaylibHost.PrepareProcess"/>).</summary>
internal static partial class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Points Xlib at an empty table from now on; only while no other thread runs.</summary>
    public static void Skip()
    {
        if (OperatingSystem.IsLinux()) SetEnv(Variable, "/dev/null", 1);
    }
}
