/*
 * Exercises three scene props in a headless runtime: a turning rotor, a component that changes
 * material render queues, and an object that survives scene loads. Each test builds its objects by
 * hand, advances frames or loads scenes, and then reads the resulting state. xUnit creates a new
 * instance of the class for each test case, so no two cases share a host, and Dispose ends it.
 */
using System.Numerics;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Tests.Boat;

public sealed class PropsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    // speed (°/s), frame time (s), frames, angle (°)
    [InlineData(80f, 1f / 60f, 60, 80f)]
    [InlineData(-80f, 1f / 60f, 60, -80f)]
    [InlineData(80f, 1f / 60f, 600, 800f)]    // the angle itself is never wrapped
    [InlineData(800f, 1f, 1, 80f)]            // only each frame's step is: 800 % 360
    public void Turbine_TurnsAboutItsLocalZ_AtItsSpeedInDegreesPerSecond(float speed, float frameTime, int frames, float angle)
    {
        var mast = _host.Runtime.CreateObject("mast");
        // The mast is turned about Y so that the rotor's local Z differs from the world's. A turn
        // about world Z would give a different LocalRotation and fail the check below.
        mast.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var rotor = _host.Runtime.CreateObject("rotor", mast.Transform);
        var turbine = rotor.AddComponent<Windturbine>();
        turbine.speed = speed;
        _host.Frames(frames, frameTime);
        Assert.Equal(angle, turbine.Angle, 2);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rotor.Transform.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void SetRenderQueue_WithTheDefaultQueues_MovesOnlyTheFirstOfThreeMaterials()
    {
        var shared = new[] { new Material("hull"), new Material("glass"), new Material("deck") };
        var rt = _host.Runtime;
        MeshRenderer renderer = null!;
        rt.Build(() =>
        {
            var o = rt.CreateObject("boat");
            // Added before the renderer and its materials exist, so the expected result needs the
            // component to look them up later than the moment it is added.
            o.AddComponent<ShipDM.SetRenderQueue>();
            renderer = o.AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Cube();
            renderer.SharedMaterials.AddRange(shared);
        });
        Assert.Equal(new[] { 3000, 2000, 2000 }, renderer.Materials.Select(m => m.RenderQueue));
        // The renderer's own copies moved; the shared materials did not.
        Assert.All(shared, m => Assert.Equal(Material.GeometryQueue, m.RenderQueue));
    }

    [Fact]
    public void ObjectSaver_LoadedTwice_LeavesTheFirst_AndKeepsTheScreenOn()
    {
        var rt = _host.Runtime;
        var made = new List<ObjectSaver>();
        // The builder runs at each load of the menu, so made[0] comes from the first visit and
        // made[1] from the second.
        rt.RegisterScene(new SceneDefinition((int)SceneIndex.Menu, "menu", r =>
        {
            var holder = r.CreateObject("templates");
            var saver = holder.AddComponent<ObjectSaver>();
            saver.listBoatVisualize.Add(r.CreateObject("boat template", holder.Transform));
            made.Add(saver);
        }));
        rt.RegisterScene(new SceneDefinition((int)SceneIndex.Water, "water", _ => { }));
        // Without this check, the last assertion could pass on a setting that was there from the
        // start.
        Assert.NotEqual(IPlatform.NeverSleep, rt.Platform.SleepTimeout);

        rt.LoadSceneNow(SceneIndex.Menu);
        _host.Frame();
        rt.LoadSceneNow(SceneIndex.Water);
        _host.Frame();
        rt.LoadSceneNow(SceneIndex.Menu);
        _host.Frame();

        Assert.Equal(2, made.Count);
        var alive = rt.FindObjectsOfType<ObjectSaver>();
        Assert.Single(alive);
        Assert.Same(made[0], alive[0]);
        Assert.Same(made[0], ObjectSaver.Instance);
        Assert.True(made[1].IsDestroyed);
        Assert.Same(rt.KeptScene, made[0].GameObject.Scene);
        Assert.True(made[0].listBoatVisualize[0].Exists());
        // Each saver's template hangs under its own holder, so one survivor means the second
        // holder went together with its child.
        Assert.Single(rt.AllObjects, o => o.Name == "boat template" && !o.IsDestroyed);
        Assert.Equal(IPlatform.NeverSleep, rt.Platform.SleepTimeout);
    }
}
