using System.Runtime.CompilerServices;
using static Raylib_cs.Raylib;

namespace GameEngine.Raylib.Tests;

public sealed record TextureCacheResult : HostResult
{
    public int CountBefore { get; init; }
    public int CountAfter { get; init; }
    public uint KeptId { get; init; }
    public uint KeptIdAfter { get; init; }
    public bool KeptValid { get; init; }
}

/// <summary>
/// A texture nothing holds any more (a scene's own picture once the scene is gone) leaves the GPU; one still held keeps its
/// upload, and a picture that could not load (drawn white) is never freed with it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextureCacheTests
{
    [WindowFact]
    public void ATextureNothingHolds_IsUnloadedAndAHeldOneKept()
    {
        var r = WindowProcess.RunInTempFolder<TextureCacheResult>("texture-cache");
        Assert.Equal(2, r.CountBefore);
        Assert.Equal(1, r.CountAfter);
        Assert.NotEqual(0u, r.KeptId);
        Assert.Equal(r.KeptId, r.KeptIdAfter);
        Assert.True(r.KeptValid);
    }

    /// <summary>In the window's own process; the folder is only where the result goes.</summary>
    internal static HostResult InWindow(string folder, string? display)
    {
        return WindowProcess.InHiddenWindow(display, 64, 64, "texture cache test", () =>
        {
            using var log = new Log { ToConsole = false };
            var cache = new TextureCache(log);
            var kept = Texture.Solid("kept", Color.White);
            uint keptId = cache.Get(kept).Id;
            UploadOneNobodyKeeps(cache);
            // A file that is not there: one error line, drawn with the shared white texture, which must stay.
            var missing = Texture.FromPngBytes(Path.Combine(folder, "missing.png"), PngHeader());
            bool white = cache.Get(missing).Id == cache.White.Id;
            int before = cache.Count;
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            cache.ReleaseCollected();
            var result = new TextureCacheResult
            {
                CountBefore = before, CountAfter = cache.Count, KeptId = keptId, KeptIdAfter = cache.Get(kept).Id,
                KeptValid = white && IsTextureValid(cache.Get(kept)) && IsTextureValid(cache.White),
            };
            GC.KeepAlive(kept); GC.KeepAlive(missing);
            cache.Unload();
            return result;
        });
    }

    // A PNG file's first 33 bytes for a 4 × 4 picture: enough for its size, not for its pixels.
    private static byte[] PngHeader()
    {
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 4, 0, 0, 0, 4 }.CopyTo(b, 0);
        return b;
    }

    // Not inlined, so no local of the caller's frame keeps the texture alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void UploadOneNobodyKeeps(TextureCache cache) => cache.Get(Texture.Solid("dropped", Color.White));
}
