/*
 * Floats boxes and meshes under a Swimer on a headless physics world and checks how it cuts a
 * shape into voxels and what force each voxel gets. Floater assembles the object and runs one step
 * in its constructor, so tests can read Voxels, LocalArchimedesForce and Forces at once.
 * SwimerSetUpTests covers slicing, welding, concave filtering, missing parts and invalid settings;
 * SwimerForceTests covers immersion, damping, settling, sinking and debug drawing. The water
 * surface is at y = 0, and gravity is off unless a test asks for it, so buoyancy can be read by
 * itself.
 */
using System.Numerics;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Tests.Boat;

/// <summary>A floating object on the real physics world; each frame is one 0.02 s physics step.</summary>
public sealed class Floater : IDisposable
{
    public const float Dt = GameTime.FixedStep;
    public const float G = 9.81f;

    public HeadlessHost Host { get; } = new();
    public GameObject Object { get; }
    public Swimer Swimer { get; }
    /// <summary>
    /// Looked up on each use, because with addBody false the body exists only after the swimmer's
    /// set-up has added it.
    /// </summary>
    public Rigidbody Body => Object.GetComponent<Rigidbody>()!;

    /// <param name="addCollider">Adds the collider before the swimmer; null leaves the object without one.</param>
    public Floater(Vector3 position, Action<GameObject>? addCollider, float mass = 500f, Action<Swimer>? configure = null,
        Quaternion? rotation = null, Vector3? scale = null, bool gravity = false, bool addBody = true)
    {
        var rt = Host.Runtime;
        Object = rt.CreateObject("floater");
        Object.Transform.Position = position;
        Object.Transform.Rotation = rotation ?? Quaternion.Identity;
        Object.Transform.LocalScale = scale ?? Vector3.One;
        // The collider has to be there before the first step: set-up that finds none adds a
        // MeshCollider with the renderer's mesh.
        addCollider?.Invoke(Object);
        if (addBody)
        {
            var rb = Object.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.UseGravity = gravity;
        }
        Swimer = Object.AddComponent<Swimer>();
        // Set-up waits for the first frame, so fields changed here, such as slicesPerAxis or
        // density, still count. Changing them after the constructor would come too late for the
        // slicing.
        configure?.Invoke(Swimer);
        // Starts the swimmer (set-up), then runs its first force step and the world step.
        Step();
    }

    public static Action<GameObject> Box(Vector3 size) => o => o.AddComponent<BoxCollider>().Size = size;

    public static Action<GameObject> Mesh(GameEngine.Mesh mesh, bool convex = false) => o =>
    {
        var m = o.AddComponent<MeshCollider>();
        m.SharedMesh = mesh;
        m.Convex = convex;
    };

    public void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) Host.Frame(Dt);
    }

    /// <summary>The buoyant force of the whole object fully under water (N).</summary>
    public float FullBuoyancy(float density = 500f) => Body.Mass / density * G * 1000f;

    public void Dispose() => Host.Dispose();

    /// <summary>Unit cubes at the given centres, merged into one mesh (inner faces stay; ray tests do not mind).</summary>
    public static GameEngine.Mesh Cubes(params Vector3[] centres)
    {
        var cube = Primitives.Cube(1f);
        var v = new List<Vector3>();
        var idx = new List<int>();
        foreach (var c in centres)
        {
            // The vertex count before this cube is added; its indices are shifted by it so that
            // they point at its own vertices and not at the first cube's.
            int b = v.Count;
            foreach (var p in cube.Vertices) v.Add(p + c);
            foreach (var i in cube.Indices) idx.Add(b + i);
        }
        return new GameEngine.Mesh(v.ToArray(), [], [], idx.ToArray());
    }
}

public sealed class SwimerSetUpTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void DefaultsOnABox_GiveTheEightOctantCentres_EachWithAnEighthOfTheForce()
    {
        var pose = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, -0.3f);
        using var f = new Floater(new Vector3(5, 30, -2), Floater.Box(new Vector3(2, 1, 4)), rotation: pose);
        // Voxels are compared by index, so the loops must nest as the slicing does, with z running
        // fastest. Two slices of a 2 × 1 × 4 box give 1 × 0.5 × 2 cells, centred at ±0.5, ±0.25
        // and ±1 in the object's own axes, whatever its rotation.
        var expected = new List<Vector3>();
        foreach (var x in new[] { -0.5f, 0.5f })
            foreach (var y in new[] { -0.25f, 0.25f })
                foreach (var z in new[] { -1f, 1f })
                    expected.Add(new Vector3(x, y, z));
        Assert.Equal(8, f.Swimer.Voxels!.Count);
        for (int i = 0; i < 8; i++) Near(expected[i], f.Swimer.Voxels[i]);
        Assert.Equal(0.25f, f.Swimer.VoxelHalfHeight);
        Assert.Equal(f.FullBuoyancy() / 8f, f.Swimer.LocalArchimedesForce.Y, 2);
        Assert.Equal(0f, f.Swimer.LocalArchimedesForce.X);
        // The set-up leaves the pose as it found it; the centre of mass sits at the bounds' centre.
        Near(new Vector3(5, 30, -2), f.Object.Transform.Position, 0.05f);
        Assert.True(Quaternion.Dot(pose, f.Object.Transform.Rotation) > 0.99999f);
        Near(Vector3.Zero, f.Body.CenterOfMass);
    }

    [Fact]
    public void ThreeSlices_Weld27SamplesTo16_By11Merges_EachAppendingItsMidpoint()
    {
        using var f = new Floater(new Vector3(0, 30, 0), Floater.Box(new Vector3(3, 3, 3)), configure: s => s.slicesPerAxis = 3);
        // Slicing again returns the samples before welding, so the loop below can replay the
        // welding and compare its result with the voxels made in set-up.
        var samples = f.Swimer.SliceIntoVoxels(false);
        Assert.Equal(27, samples.Count);
        Near(new Vector3(-1, -1, -1), samples[0]);
        Near(new Vector3(-1, -1, 0), samples[1]);
        Near(new Vector3(1, 1, 1), samples[26]);

        var list = new List<Vector3>(samples);
        for (int merge = 1; merge <= 11; merge++)
        {
            // Builds the expected list by hand. The second index is the larger one, so it is
            // removed first; removing the first would shift the second point down by one place.
            Swimer.FindClosestPoints(list, out int i, out int j);
            var rest = new List<Vector3>(list);
            var mid = (rest[i] + rest[j]) * 0.5f;
            rest.RemoveAt(j);
            rest.RemoveAt(i);
            // The limit falls by one each round, so each call makes exactly one merge.
            Swimer.WeldPoints(list, 27 - merge);
            Assert.Equal(27 - merge, list.Count);
            Assert.Equal(rest, list.GetRange(0, list.Count - 1));
            Assert.Equal(mid, list[^1]);
            // Grid neighbours tie at 1 m: the first merges take the first pairs in scan order.
            if (merge == 1) Near(new Vector3(-1, -1, -0.5f), mid);
            // The first merge used up (-1, -1, -1) and (-1, -1, 0), so the scan now starts at (-1,
            // -1, 1). Its first neighbour at 1 m is (-1, 0, 1), as the merged point lies 1.5 m
            // away.
            if (merge == 2) Near(new Vector3(-1, -0.5f, 1), mid);
        }
        Assert.Equal(list, f.Swimer.Voxels);
        // The force is shared by the voxels left after welding, so the total stays the full
        // buoyancy however many merges were made.
        Assert.Equal(f.FullBuoyancy() / 16f, f.Swimer.LocalArchimedesForce.Y, 2);
    }

    /// <summary>
    /// A limit below two switches welding off and does not mean "weld down to one": all 3 × 3 × 3 =
    /// 27 samples stay and each carries a 27th of the force.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void LimitsBelowTwo_WeldNothing(int limit)
    {
        using var f = new Floater(new Vector3(0, 30, 0), Floater.Box(Vector3.One), configure: s =>
        {
            s.slicesPerAxis = 3;
            s.voxelsLimit = limit;
        });
        Assert.Equal(27, f.Swimer.Voxels!.Count);
        Assert.Equal(f.FullBuoyancy() / 27f, f.Swimer.LocalArchimedesForce.Y, 2);
    }

    /// <summary>
    /// Pairs are scanned by first and then second index, and only a strictly shorter distance
    /// replaces the best so far. In the first row (1, 2) and (3, 4) are both 1 m apart, so (1, 2)
    /// stays; in the third, 0.5 m beats the earlier 1 m.
    /// </summary>
    public static TheoryData<string, Vector3[], int, int> ClosestPairs => new()
    {
        { "a tie goes to the smaller first index", [new(0, 0, 0), new(5, 0, 0), new(6, 0, 0), new(10, 0, 0), new(11, 0, 0)], 1, 2 },
        { "then to the smaller second index", [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(9, 9, 9)], 0, 1 },
        { "a strictly closer later pair wins", [new(0, 0, 0), new(1, 0, 0), new(5, 0, 0), new(5.5f, 0, 0)], 2, 3 },
        { "two points", [new(0, 0, 0), new(3, 4, 0)], 0, 1 },
    };

    [Theory]
    [MemberData(nameof(ClosestPairs))]
    public void FindClosestPoints_ScansInOrder(string name, Vector3[] points, int first, int second)
    {
        Swimer.FindClosestPoints(points.ToList(), out int i, out int j);
        Assert.True((first, second) == (i, j), $"{name}: got ({i}, {j})");
    }

    [Fact]
    public void WeldPoints_MergesClosestPairsIntoAppendedMidpoints()
    {
        var list = new List<Vector3> { new(0, 0, 0), new(5, 0, 0), new(6, 0, 0), new(10, 0, 0), new(11, 0, 0) };
        // 5 and 6 merge first and 5.5 goes to the end, giving 0, 10, 11, 5.5; then 10 and 11
        // become 10.5, again at the end.
        Swimer.WeldPoints(list, 3);
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(5.5f, 0, 0), new Vector3(10.5f, 0, 0) }, list);

        var two = new List<Vector3> { new(0, 0, 0), new(1, 0, 0) };
        Swimer.WeldPoints(two, 1);
        Assert.Equal(2, two.Count);
    }

    [Fact]
    public void MissingCollider_BecomesAMeshColliderOfTheRenderersMesh()
    {
        var cube = Primitives.Cube(1f);
        // The addCollider slot adds only a renderer here, so set-up finds no collider.
        using var f = new Floater(new Vector3(0, 30, 0), o => o.AddComponent<MeshRenderer>().Mesh = cube);
        var mc = f.Object.GetComponent<MeshCollider>();
        Assert.NotNull(mc);
        Assert.Same(cube, mc!.SharedMesh);
        Assert.True(f.Swimer.IsMeshCollider);
        Assert.Equal(8, f.Swimer.Voxels!.Count);
    }

    [Fact]
    public void MissingBody_IsAdded_WithItsCentreOfMassAtTheBoundsCentre()
    {
        // The cube sits 1 m above the object's origin, so a centre of mass left at the origin
        // would fail the test.
        var mesh = Floater.Cubes(new Vector3(0, 1, 0));
        using var f = new Floater(new Vector3(0, 30, 0), Floater.Mesh(mesh), addBody: false);
        Assert.NotNull(f.Object.GetComponent<Rigidbody>());
        Near(new Vector3(0, 1, 0), f.Body.CenterOfMass);
        // With addBody false the mass argument is not used and the added body has mass 1: 1 / 500
        // × 9810 / 8 ≈ 2.45 N per voxel.
        Assert.Equal(1f / 500f * Floater.G * 1000f / 8f, f.Swimer.LocalArchimedesForce.Y, 4);
    }

    /// <summary>
    /// The L's bounds are 2 × 2 × 1, so two slices per axis give eight cells. Two of them drop out
    /// only when isConcave is set and the collider is a mesh; a convex flag on the mesh does not
    /// stop this, while a box keeps all eight.
    /// </summary>
    public static TheoryData<string, Action<GameObject>, bool, int> ConcaveCases => new()
    {
        // An L of three unit cubes in x–y: the two cells of the notch at (+0.5, +0.5) lie outside the mesh.
        { "L mesh, concave", Floater.Mesh(Floater.Cubes(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0))), true, 6 },
        { "L mesh, not concave", Floater.Mesh(Floater.Cubes(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0))), false, 8 },
        { "L mesh flagged convex, concave", Floater.Mesh(Floater.Cubes(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0)), convex: true), true, 6 },
        { "box collider, concave", Floater.Box(new Vector3(2, 2, 1)), true, 8 },
    };

    [Theory]
    [MemberData(nameof(ConcaveCases))]
    public void ConcaveFiltering_NeedsAMeshColliderAndTheFlag(string name, Action<GameObject> collider, bool concave, int voxels)
    {
        // The object stands away from the origin and is turned, so the counts hold only if samples
        // and mesh are compared in the same space.
        using var f = new Floater(new Vector3(3, 30, 1), collider, configure: s => s.isConcave = concave, rotation: Quaternion.CreateFromYawPitchRoll(1, 0, 0));
        Assert.True(voxels == f.Swimer.Voxels!.Count, $"{name}: {f.Swimer.Voxels.Count} voxels");
    }

    [Fact]
    public void ConvexMeshCollider_KeepsItsFlagAfterConcaveSlicing()
    {
        using var f = new Floater(new Vector3(0, 30, 0), Floater.Mesh(Primitives.Cube(1f), convex: true), configure: s => s.isConcave = true);
        Assert.True(f.Object.GetComponent<MeshCollider>()!.Convex);
        Assert.Equal(8, f.Swimer.Voxels!.Count);
    }

    [Fact]
    public void ConcaveSlicingWithNoInsideSample_LeavesTheBoundsCentreAsTheOnlyVoxel()
    {
        // A flat sheet: no sample has mesh on all six sides.
        var sheet = Primitives.Plane(2, 2);
        // The shift moves the bounds' centre off the origin, which tells a voxel at that centre
        // from one at (0, 0, 0).
        sheet.Vertices = sheet.Vertices.Select(v => v + new Vector3(1, 0.5f, 2)).ToArray();
        sheet.MarkChanged();
        using var f = new Floater(new Vector3(4, 30, 4), Floater.Mesh(sheet), configure: s => s.isConcave = true);
        Assert.Single(f.Swimer.Voxels!);
        Near(new Vector3(1, 0.5f, 2), f.Swimer.Voxels![0]);
        // The only voxel carries the undivided force, so the object still floats with its full
        // buoyancy.
        Assert.Equal(f.FullBuoyancy(), f.Swimer.LocalArchimedesForce.Y, 2);
    }

    [Fact]
    public void ConcaveSlicingOfAScaledObject_TestsTheSamplesWhereTheyAre()
    {
        // A unit cube 3 m off the object's origin, scaled ×2: in the origin pose it spans x 5…7, far from the local samples.
        using var f = new Floater(new Vector3(0, 30, 0), Floater.Mesh(Floater.Cubes(new Vector3(3, 0, 0))),
            configure: s => s.isConcave = true, scale: new Vector3(2f));
        Assert.Equal(8, f.Swimer.Voxels!.Count);
        // Voxels stay in local, unscaled units: the cube spans x 2.5…3.5, so its cell centres are
        // at 2.75 and 3.25, not at the doubled 5.5 and 6.5.
        Near(new Vector3(2.75f, -0.25f, -0.25f), f.Swimer.Voxels[0]);
    }

    [Theory]
    [InlineData(0, 500f)]
    [InlineData(-1, 500f)]
    [InlineData(2, 0f)]
    [InlineData(2, -10f)]
    public void InvalidSlicesOrDensity_LogOneErrorAndPushNothing(int slices, float density)
    {
        // The box starts 5 m down without gravity, so any velocity could come only from the
        // swimmer. Eleven steps run in all, the constructor's included, yet the error must be
        // logged once; Forces is then empty, not null.
        using var f = new Floater(new Vector3(0, -5, 0), Floater.Box(Vector3.One), configure: s =>
        {
            s.slicesPerAxis = slices;
            s.density = density;
        });
        f.Step(10);
        var errors = f.Host.Runtime.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("Swimer", errors[0].Text);
        Assert.Empty(f.Swimer.Forces!);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
    }
}

public sealed class SwimerForceTests
{
    /// <summary>
    /// The share is √k with k = clamp(-y / 0.5 + 0.5, 0, 1) for a voxel centre at height y. At
    /// object height 0.499 the bottom centres are at 0.249, so k = 0.002 and the root is 0.0447. At
    /// height 0 they are at -0.25 and k = 1, while the top centres at 0.25 give k = 0 and get no
    /// entry.
    /// </summary>
    [Theory]
    // object height, forces applied, share fraction per force
    [InlineData(0.5f, 0, 0f)]            // bottom voxels' cells end exactly at the surface
    [InlineData(0.499f, 4, 0.0447214f)]  // just dipped: √0.002
    [InlineData(0.25f, 4, 0.7071068f)]   // bottom voxels' centres at the surface: √0.5
    [InlineData(0f, 4, 1f)]              // bottom centres at −voxelHalfHeight: full share; top cells touch from above
    [InlineData(-3f, 8, 1f)]
    public void EachImmersedVoxel_GetsTheRootOfItsImmersedFraction(float height, int count, float fraction)
    {
        using var f = new Floater(new Vector3(7, height, -4), Floater.Box(Vector3.One));
        var forces = f.Swimer.Forces!;
        Assert.Equal(count, forces.Count);
        float share = f.FullBuoyancy() / 8f;
        foreach (var (point, force) in forces)
        {
            // Precision 0 compares whole newtons; a full share is 9810 / 8 = 1226.25 N here.
            Assert.Equal(fraction * share, force.Y, 0);
            Assert.Equal(0f, force.X);
            Assert.True(point.Y - 0.25f < 0f);
        }
    }

    /// <summary>
    /// The total is 1000 / density times the weight, since the volume comes from mass and density
    /// and not from the collider's size: density 250 gives 4 × 300 × 9.81 = 11772 N.
    /// </summary>
    [Theory]
    [InlineData(500f, 2f)]
    [InlineData(250f, 4f)]
    [InlineData(1000f, 1f)]
    public void FullyImmersedAtRest_TotalForceIsTheDisplacedWatersWeight(float density, float timesWeight)
    {
        using var f = new Floater(new Vector3(0, -5, 0), Floater.Box(new Vector3(1.2f, 0.5f, 3.5f)), mass: 300f,
            configure: s => s.density = density, rotation: Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, 0f));
        var total = f.Swimer.Forces!.Aggregate(Vector3.Zero, (sum, p) => sum + p.force);
        Assert.Equal(timesWeight * 300f * Floater.G, total.Y, 0);
        Assert.Equal(0f, total.X, 3);
    }

    [Fact]
    public void Damping_ActsOnlyAtImmersedVoxels_AndScalesWithMass()
    {
        using var f = new Floater(new Vector3(0, 0.25f, 0), Floater.Box(Vector3.One), mass: 200f);
        // The constructor's step has already pushed the box, so its velocity is overwritten before
        // the step that is measured.
        f.Body.Velocity = new Vector3(1, -2, 0);
        f.Step();
        var forces = f.Swimer.Forces!;
        Assert.Equal(4, forces.Count);
        float share = f.FullBuoyancy() / 8f;
        foreach (var (point, force) in forces)
        {
            // Worked out from each point's own height, because the first step has lifted the box a
            // little and k is no longer exactly 0.5. Taking off √k of the share leaves only the
            // damping: -20 N along x and about 40 N along y.
            var k = Math.Clamp(-point.Y / 0.5f + 0.5f, 0f, 1f);
            var damping = force - MathF.Sqrt(k) * new Vector3(0, share, 0);
            // −v·0.1·mass, with the body's velocity at the time of the force step (before this step's world step).
            Assert.Equal(-0.1f * 200f * 1f, damping.X, 0);
            Assert.InRange(damping.Y, 0.1f * 200f * 1.5f, 0.1f * 200f * 2.5f);
        }
    }

    [Fact]
    public void ForcesHoldOnlyTheLatestStep()
    {
        using var f = new Floater(new Vector3(0, -3, 0), Floater.Box(Vector3.One));
        Assert.Equal(8, f.Swimer.Forces!.Count);
        // Moves the body out of the water between steps; entries left over from the previous step
        // would show up in the list.
        f.Body.Transform.Position = new Vector3(0, 10, 0);
        f.Step();
        Assert.Empty(f.Swimer.Forces!);
    }

    [Fact]
    public void BoxOfDensity500_DroppedOnTheWater_SettlesHalfImmersedAndAtRest()
    {
        // A flat, hull-like box (2 × 0.5 × 4 m, 2 t) dropped from 1 m, tilted a little, under gravity.
        using var f = new Floater(new Vector3(0, 1, 0), Floater.Box(new Vector3(2f, 0.5f, 4f)), mass: 2000f, gravity: true,
            rotation: Quaternion.CreateFromYawPitchRoll(0.3f, 0.15f, 0.1f));
        // 2000 steps are 40 s. At density 500 the 2000 kg stand for 4 m³, which is the box's real
        // volume, so it balances with half its height under water and its centre at y = 0.
        f.Step(40 * 50);
        var t = f.Body.Transform;
        // After 40 s: centre within 5 mm of the surface (half immersed), slower than 5 mm/s and 0.005 rad/s, level within 1°.
        Assert.InRange(t.Position.Y, -0.005f, 0.005f);
        Assert.True(f.Body.Velocity.Length() < 0.005f, $"velocity {f.Body.Velocity}");
        Assert.True(f.Body.AngularVelocity.Length() < 0.005f, $"spin {f.Body.AngularVelocity}");
        Assert.True(Vector3.Dot(t.Up, Vector3.UnitY) > MathF.Cos(1f * MathF.PI / 180f), $"up {t.Up}");
    }

    [Fact]
    public void SteadyFloatingSteps_AllocateNothing()
    {
        using var f = new Floater(new Vector3(0, 0.1f, 0), Floater.Box(new Vector3(1.2f, 0.5f, 3.5f)), gravity: true,
            configure: s => s.slicesPerAxis = 3);
        // Lets the box settle and the lists reach their working size before anything is measured.
        // The 16 voxels show that welded samples are in use, and the last check that forces were
        // really being applied.
        f.Step(200);
        Assert.Equal(16, f.Swimer.Voxels!.Count);
        Assert.Equal(0, Allocations.Least(() => f.Step(200)));
        Assert.NotEmpty(f.Swimer.Forces!);
    }

    [Fact]
    public void BoxHeavierThanWater_Sinks()
    {
        using var f = new Floater(new Vector3(0, 1, 0), Floater.Box(Vector3.One), mass: 2000f, gravity: true,
            configure: s => s.density = 2000f);
        // Five seconds. 2000 kg at density 2000 displace 1 m³, so 9810 N of lift meets 19620 N of
        // weight and the box keeps going down.
        f.Step(5 * 50);
        Assert.True(f.Body.Transform.Position.Y < -5f, $"at {f.Body.Transform.Position.Y}");
        Assert.True(f.Body.Velocity.Y < -1f);
    }

    [Fact]
    public void DebugDrawing_ShowsVoxelsYellowAndForcesCyan()
    {
        // At this height only the four bottom voxels are immersed: all eight voxels are drawn, but
        // only four forces.
        using var f = new Floater(new Vector3(0, 0.25f, 0), Floater.Box(Vector3.One), mass: 100f);
        var draw = new RecordingDraw();
        f.Host.Runtime.DrawDebug(draw);
        Assert.Equal(8, draw.Cubes.Count(c => c.Color == Color.Yellow));
        Assert.Equal(4, draw.Cubes.Count(c => c.Color == Color.Cyan));
        Assert.All(draw.Cubes, c => Assert.Equal(0.05f, c.Edge));
        var forces = f.Swimer.Forces!;
        // A force line is drawn as force / mass, here 100 kg, so its length does not grow with the
        // boat's mass. Lines must come in the order of Forces.
        Assert.Equal(forces.Select(p => (p.point, p.point + p.force / 100f)), draw.Lines.Select(l => (l.From, l.To)));
    }

    private sealed class RecordingDraw : IDebugDraw
    {
        public readonly List<(Vector3 From, Vector3 To, Color Color)> Lines = new();
        public readonly List<(Vector3 Center, float Edge, Color Color)> Cubes = new();
        public void Line(Vector3 from, Vector3 to, Color color) => Lines.Add((from, to, color));
        public void SolidCube(Vector3 center, float edge, Color color) => Cubes.Add((center, edge, color));
    }
}
