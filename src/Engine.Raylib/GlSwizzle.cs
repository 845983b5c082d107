using System.Runtime.InteropServices;
using Raylib_cs;

namespace GameEngine.Raylib;

/// <summary>
/// Sets a texture's channel swizzle, which raylib does not offer: a one-channel picture read as white with that channel
/// as alpha holds the font atlases in half the memory of raylib's grey-and-alpha pictures (whose grey is all white).
/// Reached through the system's OpenGL library; where that is not found the caller keeps the two-channel picture.
/// </summary>
internal static unsafe class GlSwizzle
{
    private const int Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv = Find();

    private static delegate* unmanaged<int, int, int*, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var f))
                return (delegate* unmanaged<int, int, int*, void>)f;
        return null;
    }

    /// <summary>Whether <see cref="AlphaFromRed"/> can work here.</summary>
    public static bool Available => TexParameteriv != null;

    /// <summary>Makes a one-channel texture sample as (1, 1, 1, red).</summary>
    public static void AlphaFromRed(Texture2D texture)
    {
        if (TexParameteriv == null) return;
        int* mask = stackalloc int[] { One, One, One, Red };
        Rlgl.EnableTexture(texture.Id);
        TexParameteriv(Texture2D, TextureSwizzleRgba, mask);
        Rlgl.DisableTexture();
    }
}
