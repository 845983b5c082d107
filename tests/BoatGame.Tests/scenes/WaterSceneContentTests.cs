/*
 * Checks what the water scene is built from and how it behaves as simulated time passes. Most
 * tests create a WaterSceneFixture, move the simulation on with Step, Steps or Seconds, and then
 * compare live scene objects with the WaterWorld constants and the meshes held by SceneContent.
 * The sea mesh and warm-up tests need no running scene and work on the generated data directly.
 * Tests that leave the scene and load it again must call Rebind before they read the fixture's
 * player or boat.
 */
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
    /// <summary>
    /// Runs once per boat number, so each model is checked both as a template and as the chosen
    /// boat.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheBoatObject_CarriesTheChosenModelFromTheKeptTemplates(int boat)
    {
        using var f = new WaterSceneFixture(boat);
        var templates = ObjectSaver.Instance!.listBoatVisualize;
        Assert.Equal(3, templates.Count);
        // Boats are numbered from 1 while the template list starts at 0, hence the n - 1 below.
        for (int n = 1; n <= 3; n++)
        {
            Assert.False(templates[n - 1].ActiveSelf);
            // Same compares references: a template holding an equal but separately built mesh
            // would fail.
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
        // The two queue checks together fix the order: the body must lie strictly below the
        // transparent threshold and the glass at or above it.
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
        // Deep enough for any hull, and high enough that a boat flying off a crest is still in the water.
        Assert.Equal(-6f, b.Min.Y, 3);
        Assert.Equal(4f, b.Max.Y, 3);
        // The sailing area is at least 2 × 2 km, and the volume reaches past its edge.
        Assert.True(2f * WaterWorld.EdgeHalfSize >= 2000f);
        // The volume must overlap the edge by more than 30 m on all four sides, so a boat that
        // slides a little past the edge is still inside the trigger.
        Assert.True(b.Min.X < -WaterWorld.EdgeHalfSize - 30f && b.Max.X > WaterWorld.EdgeHalfSize + 30f);
        Assert.True(b.Min.Z < -WaterWorld.EdgeHalfSize - 30f && b.Max.Z > WaterWorld.EdgeHalfSize + 30f);
        Assert.True(b.Contains(WaterWorld.StartPosition));
        // Every island, rock, buoy and turbine one can bump into lies inside the edge.
        var inside = WaterWorld.Islands.Where(i => SailingAreaEdge.DistanceToEdge(i.Position) > 0f).ToList();
        // Islands at or beyond the edge were filtered out above. The count keeps the next loop
        // from passing on a nearly empty list.
        Assert.True(inside.Count >= 10, $"{inside.Count} islands to find");
        // The distance is taken from the island's centre, so adding the radius leaves over 50 m
        // between shore and edge: an island of radius 14 must be centred more than 64 m inside.
        foreach (var spot in inside) Assert.True(SailingAreaEdge.DistanceToEdge(spot.Position) > spot.Radius + 50f, $"island at {spot.Position}");
        foreach (var spot in WaterWorld.Rocks) Assert.True(SailingAreaEdge.DistanceToEdge(spot.Position) > 100f);
        foreach (var (position, _) in WaterWorld.Buoys) Assert.True(SailingAreaEdge.DistanceToEdge(position) > 100f);
        foreach (var spot in WaterWorld.WindFarm) Assert.True(SailingAreaEdge.DistanceToEdge(spot) > 100f);
    }

    [Fact]
    public void WhereverTheBoatIs_TheChaseCameraSeesAtMostFortyThousandTriangles()
    {
        using var f = new WaterSceneFixture(3);
        var renderers = f.Rt.FindObjectsOfType<MeshRenderer>();
        var sky = f.Scene.World.Sky;
        // The extremes start at opposite ends so that the first view counted replaces both.
        int worst = 0, best = int.MaxValue;
        string where = "";
        // Boat positions across the sailing area and around its busiest places, looking four ways.
        var spots = new List<Vector3>();
        // Nine values on each axis give 81 grid points. The five added below make 86 spots, and
        // eight headings at each make 688 views.
        for (float x = -1000f; x <= 1000f; x += 250f)
            for (float z = -1000f; z <= 1000f; z += 250f) spots.Add(new Vector3(x, 0f, z));
        spots.AddRange([Vector3.Zero, new(-385f, 0f, 145f), new(560f, 0f, 420f), new(260f, 0f, -250f), new(0f, 0f, -60f)]);
        foreach (var spot in spots)
            for (int heading = 0; heading < 360; heading += 45)
            {
                // Turns the camera offset round the boat: at heading 90 the offset (0, 5.2, -11.5)
                // becomes (-11.5, 5.2, 0).
                var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
                // The chase camera: 11.5 m behind and 3 m above the boat, looking a little down.
                var eye = spot + Vector3.Transform(new Vector3(0f, 3f + 2.2f, -11.5f), rotation);
                // In a quaternion product the right-hand factor acts first, so the camera is
                // pitched about its own X axis and then turned to the heading. Swapping the
                // factors would roll the view at most headings.
                var look = rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, WaterBoat.ChasePitch * MathF.PI / 180f);
                var view = new ViewVolume(eye, look, 55f, 16f / 9f, 0.2f, sky.FogEnd);
                int tris = 0;
                foreach (var r in renderers)
                {
                    if (r.Mesh is null || !r.IsActiveAndEnabled) continue;
                    // Everything but the sea stands where it stands; the sea and the boat's own parts go with the camera.
                    bool withBoat = r.GameObject.Name == "Sea" || r.Transform.IsChildOf(f.BoatTransform)
                        || r.GameObject.Name.StartsWith("Foam", StringComparison.Ordinal) || r.GameObject.Name == "Spray";
                    // The boat itself is not moved to the tested spot, so its own parts, the sea,
                    // the foam and the spray are counted in every view without a visibility test.
                    // Any other mesh counts with all its triangles as soon as its world-space box
                    // is seen.
                    if (withBoat || view.Sees(r.Mesh.Bounds.Transformed(r.Transform.LocalToWorldMatrix))) tris += r.Mesh.TriangleCount;
                }
                // Keeps the place with the count, so a failure names the view to look at.
                if (tris > worst) (worst, where) = (tris, $"{spot} heading {heading}");
                best = Math.Min(best, tris);
            }
        Assert.True(worst <= 40000, $"{worst} triangles from {where}");
        // The sea alone is about 19,000; there is always something to see.
        Assert.True(best > 20000, $"{best}");
    }

    [Fact]
    public void IslandsRocksAndThePier_HaveSolidColliders()
    {
        using var f = new WaterSceneFixture();
        // The seed is part of the object's name, so each entry in the list must have its own
        // object in the scene.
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
        // Single throws unless exactly one island has radius 14, so changing the island list can
        // break this test. Starting 60 m from the centre leaves 46 m of water to the nominal
        // shore.
        using var f = new WaterSceneFixture(2, at: island.Position + new Vector3(0f, 0.15f, -60f));
        f.Hud.Lever.Value = 1f;
        f.Seconds(12f);
        var p = f.BoatTransform.Position;
        // Height is left out, so a boat riding up the beach is still measured by how far inland it
        // got.
        float distance = new Vector2(p.X - island.Position.X, p.Z - island.Position.Z).Length();
        // Allows 3 m of overlap with the round outline: for radius 14 the boat must stay more than
        // 11 m from the centre.
        Assert.True(distance > island.Radius - 3f, $"the boat went {island.Radius - distance} m into the island");
        Assert.InRange(f.Tilt, 0f, 25f);
    }

    [Fact]
    public void OnlyTheBuoysNearTheBoatFloat_AndTheyRideTheWaves()
    {
        using var f = new WaterSceneFixture(1, sea: SeaState.Light);
        f.Seconds(1f);
        // ToList fixes both groups now. A lazy query would read Floating again later and could
        // regroup the buoys.
        var near = f.Scene.World.Buoys.Where(b => b.Floating).ToList();
        var far = f.Scene.World.Buoys.Where(b => !b.Floating).ToList();
        // The start's gates float; the Narrows' marks and the fairway, hundreds of metres off, rest.
        Assert.InRange(near.Count, 2, 8);
        Assert.True(far.Count >= 8, $"{far.Count} resting");
        Assert.All(far, b => Assert.False(b.GetComponent<Swimer>()!.Enabled));
        var restingAt = far.Select(b => b.Transform.Position).ToList();
        var ridingAt = near.Select(b => b.Transform.Position.Y).ToList();
        f.Seconds(2f);
        // Exact equality is intended: a resting buoy may not drift at all in the two seconds.
        Assert.Equal(restingAt, far.Select(b => b.Transform.Position));
        // One buoy moving over 2 cm is enough, because another may happen to be at the same height
        // at both moments.
        Assert.Contains(near.Select((b, i) => MathF.Abs(b.Transform.Position.Y - ridingAt[i])), d => d > 0.02f);

        // Driven out to the Narrows, its marks float and the start's gates rest.
        var narrows = f.Scene.World.Buoys.First(b => b.Transform.Position.X < -300f);
        Assert.False(narrows.Floating);
        // Places the boat there directly instead of driving; the three steps that follow let the
        // buoys switch over.
        f.BoatTransform.Position = new Vector3(-365f, 0.15f, 80f);
        f.Steps(3);
        Assert.True(narrows.Floating);
        Assert.False(f.Scene.World.Buoys.First(b => MathF.Abs(b.Transform.Position.X) < 30f).Floating);
    }

    [Fact]
    public void Buoys_FloatUprightByTheirOwnBuoyancy()
    {
        using var f = new WaterSceneFixture();
        // Gives the buoys time to settle before height, lean and speed are measured.
        f.Seconds(5f);
        for (int i = 1; i <= WaterWorld.Buoys.Count; i++)
        {
            var buoy = f.Rt.Find($"Buoy{i}")!;
            Assert.NotNull(buoy.GetComponent<Rigidbody>());
            Assert.NotNull(buoy.GetComponent<Collider>());
            Assert.NotNull(buoy.GetComponent<Swimer>());
            var t = buoy.Transform;
            Assert.InRange(t.Position.Y, -0.3f, 0.3f);
            // Up.Y is the cosine of the lean. Rounding can push it just above 1, where Acos
            // returns NaN, hence the clamp.
            Assert.InRange(MathF.Acos(Math.Clamp(t.Up.Y, -1f, 1f)) * 180f / MathF.PI, 0f, 10f);
            Assert.InRange(buoy.GetComponent<Rigidbody>()!.Velocity.Length(), 0f, 0.2f);
        }
    }

    [Fact]
    public void Turbines_StandOnTheirIslandAndInTheWindFarm_WithTurningRotors()
    {
        using var f = new WaterSceneFixture();
        var rotors = f.Rt.FindObjectsOfType<Windturbine>();
        Assert.Equal(WaterWorld.TurbineSpots.Count + WaterWorld.WindFarm.Count, rotors.Count);
        // ToArray copies the rotations now; a lazy query would read them after the second has
        // passed and find no turn.
        var before = rotors.Select(r => r.Transform.LocalRotation).ToArray();
        f.Seconds(1f);
        var island = WaterWorld.Islands[1];
        int onIsland = 0, atSea = 0;
        for (int i = 0; i < rotors.Count; i++)
        {
            Assert.Equal(PropMeshes.TurbineRotorMount, rotors[i].Transform.LocalPosition);
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so 0.999 demands a turn of roughly 5 degrees.
            Assert.True(Quaternion.Dot(before[i], rotors[i].Transform.LocalRotation) < 0.999f, "the rotor turns");
            var tower = rotors[i].Transform.Parent!;
            var p = tower.Position;
            if (new Vector2(p.X - island.Position.X, p.Z - island.Position.Z).Length() < island.Radius) onIsland++;
            else
            {
                // A tower in the sea stands on a solid foundation.
                atSea++;
                var foot = tower.GameObject.GetComponent<BoxCollider>();
                Assert.NotNull(foot);
                Assert.False(foot.IsTrigger);
            }
        }
        // Matching both counts shows that no tower has landed in the wrong group.
        Assert.Equal(WaterWorld.TurbineSpots.Count, onIsland);
        Assert.Equal(WaterWorld.WindFarm.Count, atSea);
    }

    [Fact]
    public void TheSea_FollowsTheBoatInWholeCells()
    {
        using var f = new WaterSceneFixture(at: new Vector3(-123.4f, 0.15f, 77.7f));
        f.Step();
        var sea = f.Rt.Find("Sea")!.Transform.Position;
        Assert.Equal(0f, sea.Y);
        // IEEERemainder measures to the nearest multiple, so a tiny error on either side stays
        // near 0. The % operator would give almost a whole cell for a value just below a multiple.
        Assert.Equal(0f, MathF.IEEERemainder(sea.X, WaterWorld.SeaCell), 3);
        Assert.Equal(0f, MathF.IEEERemainder(sea.Z, WaterWorld.SeaCell), 3);
        var boat = f.BoatTransform.Position;
        // Snapping to the nearest cell leaves the boat at most half a cell from the sea's centre;
        // the 0.01 covers rounding.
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
            // The cross product's Y is positive only for upward winding and is 0 for a triangle
            // without area, so the strict comparison catches both faults.
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, $"triangle {i / 3} faces down or is degenerate");
        }
        // No vertex is doubled, so the skirt shares the grid's border (no T-junction can open a crack).
        Assert.Equal(mesh.Vertices.Length, mesh.Vertices.Distinct().Count());
        // Each edge of a closed surface without holes is used by one or two triangles; border edges exactly once.
        var edges = new Dictionary<(int, int), int>();
        for (int i = 0; i < mesh.Indices.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                // The remainder closes the triangle: for k = 2 the second corner is corner 0
                // again.
                int a = mesh.Indices[i + k], b = mesh.Indices[i + (k + 1) % 3];
                // Neighbouring triangles walk their common edge in opposite directions. Putting
                // the smaller index first makes 7 to 3 and 3 to 7 the same key.
                var key = a < b ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        Assert.All(edges.Values, n => Assert.InRange(n, 1, 2));
        // The outer outline is a square with one undivided edge per side. A hole or an unshared
        // seam would add more edges that are used once.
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
        // Inactive objects are included, so a duplicate that was merely switched off fails too.
        Assert.Single(f.Rt.FindObjectsOfType<ObjectSaver>(includeInactive: true));
        Assert.Single(f.Rt.FindObjectsOfType<SoundController>(includeInactive: true));
        Assert.Same(SceneContent.For(f.Rt).BoatBody(2), f.Player.boat!.GetComponent<MeshRenderer>()!.Mesh);
        Assert.True(f.Player.boat.ActiveInHierarchy);
    }

    [Fact]
    public void TheWarmUp_MakesTheMeshesOverSeveralSteps_AndTakesNoStepForMeshesMadeAlready()
    {
        var fresh = new SceneContent();
        // ToList runs the warm-up to its end; each item is the share finished after one step.
        var shares = fresh.Warm().ToList();
        Assert.True(shares.Count > 3, $"{shares.Count} steps");
        // Equal to its own sorted copy means that the progress never goes backwards.
        Assert.Equal(shares.Order(), shares);
        Assert.Equal(1f, shares[^1]);
        // Everything is made by now, so a second warm-up has no steps to report.
        Assert.Empty(fresh.Warm());

        // The menus' backdrop makes the sea, the land and a boat: what is left takes fewer steps.
        var afterMenus = new SceneContent();
        // Reading the property is what makes the mesh, so the result can be discarded.
        _ = afterMenus.Sea;
        foreach (var spot in WaterWorld.Islands) _ = afterMenus.Island(spot.Seed, spot.Radius);
        _ = afterMenus.BoatBody(1);
        int left = afterMenus.Warm().Count();
        // Some work must remain, yet at least two steps fewer than from scratch: after 12 full
        // steps, at most 10.
        Assert.InRange(left, 1, shares.Count - 2);
    }

    [Fact]
    public void TheAsynchronousLoad_WithTheMeshesMade_SwitchesWithinAFrameOrTwo()
    {
        using var f = new WaterSceneFixture();
        f.Tap(f.Hud.BackButton);
        f.Steps(2);
        var op = f.Rt.LoadSceneAsync(SceneIndex.Water);
        int frames = 0;
        // The cap of 200 frames turns a load that never finishes into a failed assertion instead
        // of a hang.
        while (!op.IsDone && frames < 200) { f.Step(); frames++; }
        Assert.True(op.IsDone);
        // The fixture's first visit has already made the meshes, so only the switch itself is left
        // to wait for.
        Assert.InRange(frames, 1, 2);
        Assert.Equal((int)SceneIndex.Water, f.Rt.ActiveScene.BuildIndex);
        f.Rebind();
        Assert.True(f.Player.boat.Exists());
    }
}
