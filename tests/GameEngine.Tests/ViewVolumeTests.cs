using System.Numerics;

namespace GameEngine.Tests;

public sealed class ViewVolumeTests
{
    // At the origin looking along +z, 60° tall and 16:9 wide (about 91° across), from 0.1 m to 500 m.
    private static readonly ViewVolume Ahead = new(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.1f, 500f);

    [Theory]
    [InlineData(0f, 0f, 50f, true)]        // straight ahead
    [InlineData(0f, 0f, -50f, false)]      // behind the eye
    [InlineData(0f, 0f, 520f, false)]      // past the far end
    [InlineData(0f, 0f, 499f, true)]       // reaching over it
    [InlineData(60f, 0f, 50f, false)]      // right of the view (it ends at about 51 m across at 50 m ahead)
    [InlineData(-60f, 0f, 50f, false)]
    [InlineData(50f, 0f, 50f, true)]       // its corner pokes into the view
    [InlineData(0f, 35f, 50f, false)]      // above (the view ends about 29 m up)
    [InlineData(0f, -26f, 50f, true)]
    public void ABox_IsSeenUnlessWhollyOutsideOnePlane(float x, float y, float z, bool seen) =>
        Assert.Equal(seen, Ahead.Sees(new Bounds(new Vector3(x, y, z), new Vector3(2f))));

    [Fact]
    public void TheVolume_TurnsWithTheCamera()
    {
        // Turned 90° about y: it looks along +x.
        var turned = new ViewVolume(new Vector3(10f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), 60f, 1f, 0.1f, 100f);
        Assert.True(turned.Sees(new Bounds(new Vector3(60f, 0f, 0f), Vector3.One)));
        Assert.False(turned.Sees(new Bounds(new Vector3(10f, 0f, 50f), Vector3.One)));
        Assert.False(turned.Sees(new Bounds(new Vector3(-40f, 0f, 0f), Vector3.One)));
    }

    [Fact]
    public void ACamerasVolume_EndsWhereTheFogHidesEverything()
    {
        using var host = new HeadlessHost();
        var cam = host.Runtime.CreateObject("cam").AddComponent<Camera>();
        cam.FarClipPlane = 1000f;
        var far = new Bounds(new Vector3(0f, 0f, 800f), Vector3.One);
        Assert.True(ViewVolume.Of(cam, 1f).Sees(far));
        Assert.False(ViewVolume.Of(cam, 1f, fogEnd: 600f).Sees(far));
        Assert.True(ViewVolume.Of(cam, 1f, fogEnd: 900f).Sees(far));
    }
}
