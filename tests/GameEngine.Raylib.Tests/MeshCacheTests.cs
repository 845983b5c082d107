using System.Numerics;
using System.Runtime.CompilerServices;

namespace GameEngine.Raylib.Tests;

public sealed record MeshCacheResult : HostResult
{
    public int DroppedSlot { get; init; }
    public int KeptSlot { get; init; }
    /// <summary>The slot a mesh made after the dropped one was let go of.</summary>
    public int NextSlot { get; init; }
    public int KeptSlotAfter { get; init; }
    public uint KeptVao { get; init; }
    public uint KeptVaoAfter { get; init; }
}

/// <summary>
/// A mesh nothing holds any more (a scene's own particle mesh once the scene is gone) leaves the GPU, and its slot goes to
/// the next mesh; a mesh still held keeps its upload.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MeshCacheTests
{
    [WindowFact]
    public void AMeshNothingHolds_IsUnloadedAndItsSlotTakenAgain()
    {
        var r = WindowProcess.RunInTempFolder<MeshCacheResult>("mesh-cache");
        Assert.NotEqual(r.DroppedSlot, r.KeptSlot);
        Assert.Equal(r.DroppedSlot, r.NextSlot);
        Assert.Equal(r.KeptSlot, r.KeptSlotAfter);
        Assert.NotEqual(0u, r.KeptVao);
        Assert.Equal(r.KeptVao, r.KeptVaoAfter);
    }

    /// <summary>In the window's own process; the folder is only where the result goes.</summary>
    internal static HostResult InWindow(string _, string? display)
    {
        return WindowProcess.InHiddenWindow(display, 64, 64, "mesh cache test", () =>
        {
            var cache = new MeshCache();
            var kept = Triangle();
            int dropped = UploadOneNobodyKeeps(cache);
            int keptSlot = cache.Slot(kept);
            uint vao = cache.Get(keptSlot).VaoId;
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            cache.ReleaseCollected();
            var next = Triangle();
            var result = new MeshCacheResult
            {
                DroppedSlot = dropped, KeptSlot = keptSlot, NextSlot = cache.Slot(next),
                KeptSlotAfter = cache.Slot(kept), KeptVao = vao, KeptVaoAfter = cache.Get(keptSlot).VaoId,
            };
            GC.KeepAlive(next);
            cache.Unload();
            return result;
        });
    }

    // Not inlined, so no local of the caller's frame keeps the mesh alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int UploadOneNobodyKeeps(MeshCache cache) => cache.Slot(Triangle());

    private static Mesh Triangle() => new([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2]);
}
