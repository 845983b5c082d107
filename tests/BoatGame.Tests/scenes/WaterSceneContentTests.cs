using System.Numerics;
using BoatGame.Boat;
using BoatGame.Content;
using BoatGame.Scenes;
using BoatGame.Services;
using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Tests.Scenes;

public sealed class WaterSceneContentTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheBoatObject_CarriesTheChosenModelFromTheKeptTemplates(int boat)
    {
        using var f = new WaterSceneFixture(boat);
        var templates = ObjectSaver.Instance!.listBoatVisualize;
        Assert.Equal(3, templates.Count);
        for (int n = 1; n <= 3; n++)
        {
            Assert.False(templates[n - 1].ActiveSelf);
            Assert.Same(SceneContent.For(f.Rt).BoatBody(n), templates[n - 1].GetComponent<MeshRenderer>()!.Mesh);
            Assert.Same(SceneContent.For(f.Rt).BoatGlass(n), templates[n - 1].Transform.GetChild(0).GetComponent<MeshRenderer>()!.Mesh);
        }
        Assert.Equal(3, f.Player.pointerList.Count);

        var model = f.Player.boat!;
        Assert.True(model.ActiveInHierarchy);
        Assert.Same(f.BoatTransform, model.Transform.Parent);
        Assert.Same(SceneContent.For(f.Rt).BoatBody(boat), model.GetComponent<MeshRenderer>()!.Mesh);
        // The windscreen is drawn with the transparent ones, after the body.
        var glass = model.Transform.GetChild(0).GetComponent<MeshRenderer>()!;
        Assert.True(glass.SharedMaterials[0].RenderQueue >= Material.TransparentQueue);
        Assert.True(model.GetComponent<MeshRenderer>()!.SharedMaterials[0].RenderQueue < Material.TransparentQueue);

        // One physics object: body, the shared hull box, buoyancy, the controller and the water detector's trigger.
        Assert.NotNull(f.Boat.Object.GetComponent<Rigidbody>());
        Assert.Equal(BoatMeshes.SharedCollider.Size, f.Boat.Hull.Size);
        Assert.NotNull(f.Boat.Object.GetComponent<Swimer>());
        Assert.True(f.Boat.Detector.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Same(f.Boat.Object.Transform, f.Boat.Detector.Transform.Parent);
        Assert.Same(f.Rt.Find("Water"), f.Boat.Detector.water);
    }

    [Fact]
    public void TheWaterVolume_IsATriggerOverTheDrivableArea()
    {
        using var f = new WaterSceneFixture();
        var water = f.Rt.Find("Water")!.GetComponent<BoxCollider>()!;
        Assert.True(water.IsTrigger);
        var b = water.Bounds;
        Assert.Equal(-5f, b.Min.Y, 3);
        Assert.Equal(1f, b.Max.Y, 3);
        Assert.True(b.Size.X >= 600f && b.Size.Z >= 600f);
        Assert.True(b.Contains(WaterWorld.StartPosition));
        // Every island, rock, buoy and the pier one can bump into lies inside it.
        foreach (var spot in WaterWorld.Islands.Where(i => i.Position.Length() < 300f))
            Assert.True(b.Contains(spot.Position), $"island at {spot.Position}");
        foreach (var (position, _) in WaterWorld.Buoys) Assert.True(b.Contains(position));
    }

    [Fact]
    public void TheScene_StaysWithinItsTriangleBudget()
    {
        using var f = new WaterSceneFixture(3);
        int sea = 0, boat = 0, props = 0, courses = 0;
        foreach (var r in f.Rt.FindObjectsOfType<MeshRenderer>())
        {
            // A renderer switched off (a course's gates far off) is not drawn.
            if (r.Mesh is null || !r.Enabled) continue;
            int tris = r.Mesh.TriangleCount;
            if (r.GameObject.Name == "Sea") sea += tris;
            else if (r.Transform.Parent?.Parent == f.BoatTransform || r.Transform.Parent == f.BoatTransform) boat += tris;
            else if (r.GameObject.Name.StartsWith("Foam", StringComparison.Ordinal)) boat += tris;
            else if (OfACourse(r.Transform)) courses += tris;
            else props += tris;
        }
        Assert.InRange(sea, 15000, 20000);
        Assert.InRange(props, 5000, 14999);
        // Every gate of the three courses in sight at once: two buoys with their poles and two flags a gate.
        Assert.InRange(courses, 1000, 5000);
        Assert.True(sea + boat + props + courses <= 40000, $"{sea} + {boat} + {props} + {courses}");

        static bool OfACourse(Transform? t)
        {
            for (; t is not null; t = t.Parent) if (t.GameObject.GetComponent<BoatGame.Courses.CourseMarks>() is not null) return true;
            return false;
        }
    }

    [Fact]
    public void IslandsRocksAndThePier_HaveSolidColliders()
    {
        using var f = new WaterSceneFixture();
        foreach (var spot in WaterWorld.Islands)
            Assert.False(f.Rt.Find($"Island{spot.Seed}")!.GetComponent<Collider>()!.IsTrigger);
        foreach (var spot in WaterWorld.Rocks)
            Assert.False(f.Rt.Find($"Rock{spot.Seed}")!.GetComponent<Collider>()!.IsTrigger);
        Assert.False(f.Rt.Find("Pier")!.GetComponent<Collider>()!.IsTrigger);
    }

    [Fact]
    public void DrivingIntoAnIsland_StopsTheBoatAtTheShore()
    {
        // Full ahead from 60 m south of the small island, straight at it.
        var island = WaterWorld.Islands.Single(i => i.Radius == 14f);
        using var f = new WaterSceneFixture(2, at: island.Position + new Vector3(0f, 0.15f, -60f));
        f.Hud.Lever.Value = 1f;
        f.Seconds(12f);
        var p = f.BoatTransform.Position;
        float distance = new Vector2(p.X - island.Position.X, p.Z - island.Position.Z).Length();
        Assert.True(distance > island.Radius - 3f, $"the boat went {island.Radius - distance} m into the island");
        Assert.InRange(f.Tilt, 0f, 25f);
    }

    [Fact]
    public void Buoys_FloatUprightByTheirOwnBuoyancy()
    {
        using var f = new WaterSceneFixture();
        f.Seconds(5f);
        for (int i = 1; i <= WaterWorld.Buoys.Count; i++)
        {
            var buoy = f.Rt.Find($"Buoy{i}")!;
            Assert.NotNull(buoy.GetComponent<Rigidbody>());
            Assert.NotNull(buoy.GetComponent<Collider>());
            Assert.NotNull(buoy.GetComponent<Swimer>());
            var t = buoy.Transform;
            Assert.InRange(t.Position.Y, -0.3f, 0.3f);
            Assert.InRange(MathF.Acos(Math.Clamp(t.Up.Y, -1f, 1f)) * 180f / MathF.PI, 0f, 10f);
            Assert.InRange(buoy.GetComponent<Rigidbody>()!.Velocity.Length(), 0f, 0.2f);
        }
    }

    [Fact]
    public void Turbines_StandOnTheirIslandWithTurningRotors()
    {
        using var f = new WaterSceneFixture();
        var rotors = f.Rt.FindObjectsOfType<Windturbine>();
        Assert.Equal(WaterWorld.TurbineSpots.Count, rotors.Count);
        var before = rotors.Select(r => r.Transform.LocalRotation).ToArray();
        f.Seconds(1f);
        var island = WaterWorld.Islands[1];
        for (int i = 0; i < rotors.Count; i++)
        {
            Assert.Equal(PropMeshes.TurbineRotorMount, rotors[i].Transform.LocalPosition);
            Assert.True(Quaternion.Dot(before[i], rotors[i].Transform.LocalRotation) < 0.999f, "the rotor turns");
            var tower = rotors[i].Transform.Parent!.Position;
            Assert.True(new Vector2(tower.X - island.Position.X, tower.Z - island.Position.Z).Length() < island.Radius);
        }
    }

    [Fact]
    public void TheSea_FollowsTheBoatInWholeCells()
    {
        using var f = new WaterSceneFixture(at: new Vector3(-123.4f, 0.15f, 77.7f));
        f.Step();
        var sea = f.Rt.Find("Sea")!.Transform.Position;
        Assert.Equal(0f, sea.Y);
        Assert.Equal(0f, MathF.IEEERemainder(sea.X, WaterWorld.SeaCell), 3);
        Assert.Equal(0f, MathF.IEEERemainder(sea.Z, WaterWorld.SeaCell), 3);
        var boat = f.BoatTransform.Position;
        Assert.True(MathF.Abs(sea.X - boat.X) <= WaterWorld.SeaCell / 2 + 0.01f);
        Assert.True(MathF.Abs(sea.Z - boat.Z) <= WaterWorld.SeaCell / 2 + 0.01f);
    }

    [Fact]
    public void TheSeaMesh_ReachesPastTheFogWithoutCracks()
    {
        var mesh = WaterWorld.SeaMesh();
        // Every triangle faces up.
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]]; var b = mesh.Vertices[mesh.Indices[i + 1]]; var c = mesh.Vertices[mesh.Indices[i + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, $"triangle {i / 3} faces down or is degenerate");
        }
        // No vertex is doubled, so the skirt shares the grid's border (no T-junction can open a crack).
        Assert.Equal(mesh.Vertices.Length, mesh.Vertices.Distinct().Count());
        // Each edge of a closed surface without holes is used by one or two triangles; border edges exactly once.
        var edges = new Dictionary<(int, int), int>();
        for (int i = 0; i < mesh.Indices.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = mesh.Indices[i + k], b = mesh.Indices[i + (k + 1) % 3];
                var key = a < b ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        Assert.All(edges.Values, n => Assert.InRange(n, 1, 2));
        Assert.Equal(4, edges.Count(e => e.Value == 1));
        Assert.Equal(WaterWorld.SeaReach, mesh.Bounds.Max.X, 3);
        Assert.Equal(-WaterWorld.SeaReach, mesh.Bounds.Min.Z, 3);
    }

    [Fact]
    public void LoadedDirectly_TheSceneHasItsSoundAndAdControllers()
    {
        using var f = new WaterSceneFixture(ads: BoatGame.AdsMode.Online);
        Assert.True(SoundController.inst.Exists());
        Assert.True(AdsController.Instance.Exists());
        // The boat's set-up counted this loading.
        Assert.Equal(1, AdsController.Instance!.loadingsCount);
        Assert.Contains(SoundController.inst!.sourses, s => s.Clip?.Name == "wave" && s.IsPlaying);
        Assert.True(f.Player.EngineOn.Value);
    }

    [Fact]
    public void ASecondVisit_KeepsTheFirstTemplatesAndControllers()
    {
        using var f = new WaterSceneFixture(2);
        var saver = ObjectSaver.Instance;
        var sound = SoundController.inst;
        f.Tap(f.Hud.BackButton);
        f.Steps(2);
        Assert.Equal((int)SceneIndex.Menu, f.Rt.ActiveScene.BuildIndex);
        f.Rt.LoadSceneNow(SceneIndex.Water);
        f.Rebind();
        f.Steps(2);

        Assert.Same(saver, ObjectSaver.Instance);
        Assert.Same(sound, SoundController.inst);
        Assert.Single(f.Rt.FindObjectsOfType<ObjectSaver>(includeInactive: true));
        Assert.Single(f.Rt.FindObjectsOfType<SoundController>(includeInactive: true));
        Assert.Same(SceneContent.For(f.Rt).BoatBody(2), f.Player.boat!.GetComponent<MeshRenderer>()!.Mesh);
        Assert.True(f.Player.boat.ActiveInHierarchy);
    }

    [Fact]
    public void TheAsynchronousLoad_PreparesTheMeshesOverSeveralFrames()
    {
        using var f = new WaterSceneFixture();
        f.Tap(f.Hud.BackButton);
        f.Steps(2);
        var op = f.Rt.LoadSceneAsync(SceneIndex.Water);
        int frames = 0;
        while (!op.IsDone && frames < 200) { f.Step(); frames++; }
        Assert.True(op.IsDone);
        Assert.True(frames > 3, $"switched after {frames} frames");
        Assert.Equal((int)SceneIndex.Water, f.Rt.ActiveScene.BuildIndex);
        f.Rebind();
        Assert.True(f.Player.boat.Exists());
    }
}
