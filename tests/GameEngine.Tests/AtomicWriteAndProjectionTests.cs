/*
 * Checks two separate things: that a file write replaces its target as a whole, and that a camera
 * maps world points to the right pixels. The write tests work on real files in a temporary folder,
 * which Dispose deletes. The camera tests build a camera on an object in a headless host and
 * compare WorldToScreen's result with angles worked out by hand.
 */
using System.Numerics;

namespace GameEngine.Tests;

public sealed class AtomicWriteTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives every test its own folder
    /// and the directory listings below see only that test's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "atomic-write-" + Guid.NewGuid().ToString("N"));

    public AtomicWriteTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void AWrite_ReplacesTheFileWhole_AndLeavesNoTempFile()
    {
        var path = Path.Combine(_dir, "run.bin");
        SafeFiles.WriteAllAtomic(path, [1, 2, 3]);
        SafeFiles.WriteAllAtomic(path, [4, 5]);
        Assert.Equal([4, 5], File.ReadAllBytes(path));
        // The full listing is what shows that no temp file stayed beside the target.
        Assert.Equal(["run.bin"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void ALinkAtThePath_IsReplaced_NotWrittenThrough()
    {
        var elsewhere = Path.Combine(_dir, "elsewhere.txt");
        File.WriteAllText(elsewhere, "keep me");
        var path = Path.Combine(_dir, "run.bin");
        File.CreateSymbolicLink(path, elsewhere);
        SafeFiles.WriteAllAtomic(path, [7]);
        Assert.Equal("keep me", File.ReadAllText(elsewhere));
        // LinkTarget is null for an ordinary file, so the link itself was replaced.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal([7], File.ReadAllBytes(path));
    }

    [Fact]
    public void AWriteThatCannotBeDone_Throws_AndLeavesNothingBehind()
    {
        // The path is a folder with something in it: the rename over it fails after the temp file was written.
        var path = Path.Combine(_dir, "taken");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "x");
        Assert.ThrowsAny<IOException>(() => SafeFiles.WriteAllAtomic(path, [1]));
        // GetFiles skips subfolders, so "taken" and its content don't count; a leftover temp file
        // would.
        Assert.Empty(Directory.GetFiles(_dir));
    }
}

public sealed class CameraProjectionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Camera Camera(Vector3 at, float yawDegrees)
    {
        var host = _host;
        var o = host.Runtime.CreateObject("Camera");
        // Yaw turns about +Y: 0° looks along +Z (north), 90° along +X (east).
        o.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        var c = o.AddComponent<Camera>();
        c.FieldOfView = 60f;
        return c;
    }

    private static readonly Vector2 Screen = new(1280, 720);

    [Fact]
    public void APointAhead_IsDrawnAtTheMiddle_OneToTheRightAndAboveAtItsAngle()
    {
        var c = Camera(Vector3.Zero, 0f);
        Assert.True(c.WorldToScreen(new Vector3(0, 0, 10), Screen, out var middle));
        Assert.Equal(new Vector2(640, 360), middle);
        // Half the vertical field of view up (30°): the top edge; as far to the right: 360 px right of the middle.
        float t = MathF.Tan(30f * MathF.PI / 180f) * 10f;
        Assert.True(c.WorldToScreen(new Vector3(t, t, 10), Screen, out var corner));
        // 360 px stand for tan 30°, so X is 640 + 360 = 1000. Y is 360 + 360 = 720, counted
        // upwards.
        Assert.Equal(1000f, corner.X, 2);
        Assert.Equal(720f, corner.Y, 2);
    }

    [Theory]
    [InlineData(0f, -10f)]    // behind
    [InlineData(0f, 0.05f)]   // nearer than the near plane
    public void APointBehindOrAtTheCamera_IsNotOnTheScreen(float x, float z) =>
        Assert.False(Camera(Vector3.Zero, 0f).WorldToScreen(new Vector3(x, 0, z), Screen, out _));

    [Fact]
    public void ACameraTurnedEast_SeesThePointsEastOfIt_AndNorthToItsLeft()
    {
        var c = Camera(new Vector3(5, 2, 5), 90f);
        Assert.True(c.WorldToScreen(new Vector3(25, 2, 5), Screen, out var ahead));
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        // 10 to the side at depth 20 is 0.5 / tan 30° × 360 ≈ 312 px, so X is about 328.
        Assert.True(c.WorldToScreen(new Vector3(25, 2, 15), Screen, out var north));
        Assert.True(north.X < 640f);
    }
}
