/*
 * Checks colliders in two roles: as shapes that answer Bounds and Raycast directly, and as members
 * of the physics world. The first kind of test needs no step, because those answers come from the
 * current transform. The second kind steps after each change and then looks at BodyCount,
 * WorldShapes or Role, since the world takes in added, removed and altered colliders at a step.
 * BodyCount includes static scenery as well as moving bodies. Distances are worked out by hand
 * from simple shapes, mostly unit cubes around the origin.
 */
using System.Numerics;

namespace GameEngine.Tests;

public sealed class PhysicsColliderTests
{
    /// <summary>
    /// Ray directions along the six axes. A test starts its ray at −d · 1000, so the ray runs
    /// toward the point under test.
    /// </summary>
    private static readonly Vector3[] Axes =
    [
        Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ,
    ];

    [Fact]
    public void Bounds_FollowTheTransform()
    {
        using var s = new PhysicsScene();
        var o = s.Object("thing", new Vector3(1, 2, 3), PhysicsScene.Yaw(90));
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 4);
        box.Center = new Vector3(0, 0, 1);
        // Turned 90°: local z runs along world x, local x (scaled ×2) along world −z.
        VectorAssert.Near(new Vector3(2, 2, 3), box.Bounds.Center);
        // The half sizes (0.5, 0.5, 2) become (1, 0.5, 2) with the scale, and the turn swaps x and
        // z.
        VectorAssert.Near(new Vector3(2, 0.5f, 1), box.Bounds.Extents);

        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        // A sphere stays a sphere under uneven scale: the largest factor, 2, applies to the
        // radius, giving 1 along all axes.
        VectorAssert.Near(new Vector3(1f), sphere.Bounds.Extents);

        var mesh = o.AddComponent<MeshCollider>();
        mesh.SharedMesh = Primitives.Cube(2f);
        // The cube reaches 1 from its centre. Scaling makes that (2, 1, 1), and the turn makes it
        // (1, 1, 2).
        VectorAssert.Near(new Vector3(1, 1, 2), mesh.Bounds.Extents);
    }

    /// <summary>
    /// The rows run against a unit cube at the origin, whose top face is at y = 0.5, so a ray from
    /// y = 5 travels 4.5. Distance is measured in world units: for the direction (0, −3, 0) it is
    /// still 4.5 and not 1.5. The maximum counts as a hit, and a ray that starts inside the box
    /// finds nothing.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool, float> BoxRays => new()
    {
        // name, origin, direction, max distance, hit, distance
        { "straight on", new Vector3(0, 5, 0), -Vector3.UnitY, 10f, true, 4.5f },
        { "unnormalised direction", new Vector3(0, 5, 0), new Vector3(0, -3, 0), 10f, true, 4.5f },
        { "too short", new Vector3(0, 5, 0), -Vector3.UnitY, 4f, false, 0f },
        { "ends on the face", new Vector3(0, 5, 0), -Vector3.UnitY, 4.5f, true, 4.5f },
        { "from inside", Vector3.Zero, Vector3.UnitX, 10f, false, 0f },
        { "pointing away", new Vector3(0, 5, 0), Vector3.UnitY, 10f, false, 0f },
        { "passing beside", new Vector3(2, 5, 0), -Vector3.UnitY, 10f, false, 0f },
    };

    [Theory]
    [MemberData(nameof(BoxRays))]
    public void BoxRaycast(string name, Vector3 origin, Vector3 direction, float maxDistance, bool hits, float distance)
    {
        using var s = new PhysicsScene();
        var box = s.StaticBox("box", Vector3.Zero, Vector3.One);
        bool hit = box.Raycast(new Ray(origin, direction), out var info, maxDistance);
        Assert.True(hit == hits, name);
        if (!hits) return;
        Assert.Equal(distance, info.Distance, 4);
        // This holds for all hitting rows because they all come down from above. A new row that
        // hits another face needs an expected normal of its own.
        VectorAssert.Near(Vector3.UnitY, info.Normal);
        Assert.Same(box, info.Collider);
    }

    [Fact]
    public void Raycast_UsesTheCurrentTransform_NotTheLastStep()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("boat", Vector3.Zero);
        var box = rb.GetComponent<BoxCollider>()!;
        s.Step();
        // There is no step after the move. At the old place the ray would start inside the box and
        // miss; at the new one it meets the near face at z = 9.5.
        rb.Transform.Position = new Vector3(0, 0, 10);
        Assert.True(box.Raycast(new Ray(new Vector3(0, 0, 0), Vector3.UnitZ), out var hit, 100f));
        Assert.Equal(9.5f, hit.Distance, 4);
    }

    [Fact]
    public void ScaledAndTurnedBox_IsHitOnItsScaledFace()
    {
        using var s = new PhysicsScene();
        var box = s.StaticBox("box", new Vector3(0, 0, 0), Vector3.One);
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Transform.Rotation = PhysicsScene.Yaw(90);
        // Local x (half-length 2 after scaling) now lies along world z.
        Assert.True(box.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out var hit, 100f));
        // From z = −10 to the face at −2 is 8. Without the scale, the face would be at −0.5 and
        // the distance 9.5.
        Assert.Equal(8f, hit.Distance, 4);
        VectorAssert.Near(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void SphereRaycast_HitsTheNearSurface()
    {
        using var s = new PhysicsScene();
        var sphere = s.Object("ball", new Vector3(0, 0, 5)).AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        Assert.True(sphere.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 10f));
        Assert.Equal(4f, hit.Distance, 4);
        VectorAssert.Near(-Vector3.UnitZ, hit.Normal);
        // A ray from the sphere's own centre misses, just as one from inside a box does.
        Assert.False(sphere.Raycast(new Ray(new Vector3(0, 0, 5), Vector3.UnitZ), out _, 10f));
    }

    [Fact]
    public void NonConvexMesh_IsHitFromEitherSideOfItsFaces()
    {
        using var s = new PhysicsScene();
        var plane = s.Object("shore").AddComponent<MeshCollider>();
        plane.SharedMesh = Primitives.Plane(4, 4);
        Assert.True(plane.Raycast(new Ray(new Vector3(0.3f, 5, 0.2f), -Vector3.UnitY), out var above, 10f));
        Assert.True(plane.Raycast(new Ray(new Vector3(0.3f, -5, 0.2f), Vector3.UnitY), out var below, 10f));
        Assert.Equal(5f, above.Distance, 4);
        Assert.Equal(5f, below.Distance, 4);
        // The normal faces the side the ray came from, so it flips with the ray and does not
        // depend on how the triangles are wound.
        VectorAssert.Near(Vector3.UnitY, above.Normal);
        VectorAssert.Near(-Vector3.UnitY, below.Normal);
    }

    [Fact]
    public void PointInsideACubeMesh_IsSeenFromAllSixSides_EvenThroughItsDiagonals()
    {
        // The six axis rays toward the cube's centre pass exactly through each face's shared diagonal edge.
        using var s = new PhysicsScene();
        var cube = s.Object("cube").AddComponent<MeshCollider>();
        cube.SharedMesh = Primitives.Cube(1f);
        foreach (var d in Axes)
        {
            // The ray covers 1000 to the centre and must meet the face 0.5 before it, at 999.5. A
            // gap along the diagonal would let it slip through to the far side, beyond the maximum
            // distance.
            Assert.True(cube.Raycast(new Ray(-d * 1000f, d), out var hit, 1000f), $"from {-d}");
            Assert.Equal(999.5f, hit.Distance, 2);
        }
        // Outside, at least one of the six rays meets nothing.
        var outside = new Vector3(0, 2, 0);
        // For the point at y = 2 the ray from above stops there, before the cube, and the four
        // level rays pass over it. The one from below does hit, so a single hit says nothing about
        // being inside.
        Assert.Contains(Axes, d => !cube.Raycast(new Ray(outside - d * 1000f, d), out _, 1000f));
    }

    [Fact]
    public void ConvexMesh_IsCastAgainstItsHull()
    {
        using var s = new PhysicsScene();
        var mesh = s.Object("hull").AddComponent<MeshCollider>();
        mesh.SharedMesh = Primitives.Sphere(1f, 12, 8);
        mesh.Convex = true;
        Assert.True(mesh.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var hit, 10f));
        // The flat facets lie on or slightly within the radius of 1, so the hit comes at 4 or a
        // little later.
        Assert.InRange(hit.Distance, 4f, 4.1f);
        Assert.False(mesh.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 10f));
        // Non-convex, the same mesh is met from inside as well.
        mesh.Convex = false;
        Assert.True(mesh.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var inner, 10f));
        Assert.InRange(inner.Distance, 0.9f, 1f);
    }

    [Fact]
    public void ConvexFlag_RebuildsTheWorldShapeAtTheNextStep()
    {
        using var s = new PhysicsScene();
        var mesh = s.Object("rock").AddComponent<MeshCollider>();
        mesh.SharedMesh = Primitives.Cube(1f);
        s.Body("body", new Vector3(10, 0, 0));
        s.Step();
        // A non-convex mesh puts one shape per triangle into the world: six faces of two triangles
        // make 12. The convex hull replaces them with a single shape.
        Assert.Equal(12, mesh.WorldShapes.Count);
        mesh.Convex = true;
        s.Step();
        Assert.Single(mesh.WorldShapes);
    }

    [Fact]
    public void MeshCollider_TakesTheRenderersMeshWhenItHasNone()
    {
        using var s = new PhysicsScene();
        var o = s.Object("hull");
        var cube = Primitives.Cube(1f);
        o.AddComponent<MeshRenderer>().Mesh = cube;
        // The collider hands out the very same mesh object, not a copy of it.
        Assert.Same(cube, o.AddComponent<MeshCollider>().SharedMesh);
    }

    [Fact]
    public void CollidersAndBodies_EnterAndLeaveTheWorldWithTheirObjects()
    {
        using var s = new PhysicsScene();
        var ground = s.StaticBox("ground", new Vector3(0, -1, 0), new Vector3(10, 1, 10));
        var rb = s.Body("box", new Vector3(0, 3, 0));
        s.Step();
        Assert.Equal(2, s.Rt.Physics.BodyCount);

        rb.Velocity = new Vector3(1, 0, 0);
        // Two ways out of the world are tried together: switching off the whole object and
        // disabling just the collider.
        rb.GameObject.SetActive(false);
        ground.Enabled = false;
        s.Step();
        Assert.Equal(0, s.Rt.Physics.BodyCount);

        rb.GameObject.SetActive(true);
        ground.Enabled = true;
        s.Step();
        Assert.Equal(2, s.Rt.Physics.BodyCount);
        // The velocity survives the time outside the world, so the body has to carry it over when
        // it comes back in.
        VectorAssert.Near(new Vector3(1, 0, 0), rb.Velocity);

        s.Rt.Destroy(rb.GameObject);
        s.Step();
        Assert.Equal(1, s.Rt.Physics.BodyCount);

        // The copy lies exactly on top of the original and still counts separately.
        var copy = s.Rt.Instantiate(ground.GameObject);
        s.Step();
        Assert.Equal(2, s.Rt.Physics.BodyCount);
        Assert.NotNull(copy.GetComponent<BoxCollider>());
    }

    [Fact]
    public void SceneLoad_EmptiesTheWorld()
    {
        using var s = new PhysicsScene();
        s.Rt.RegisterScene(new SceneDefinition(0, "water", rt =>
        {
            rt.CreateObject("ground").AddComponent<BoxCollider>();
            var o = rt.CreateObject("box");
            o.Transform.Position = new Vector3(0, 3, 0);
            o.AddComponent<BoxCollider>();
            o.AddComponent<Rigidbody>();
        }));
        s.Rt.RegisterScene(new SceneDefinition(1, "menu", _ => { }));
        s.Rt.LoadSceneNow(0);
        s.Step();
        Assert.Equal(2, s.Rt.Physics.BodyCount);
        s.Rt.LoadSceneNow(1);
        s.Step();
        Assert.Equal(0, s.Rt.Physics.BodyCount);
        // The scene is built again by its callback. A count of 2 shows that nothing from the first
        // load is still in the world.
        s.Rt.LoadSceneNow(0);
        s.Step();
        Assert.Equal(2, s.Rt.Physics.BodyCount);
    }

    [Fact]
    public void AddingABody_TurnsItsObjectsSceneryIntoItsShape()
    {
        using var s = new PhysicsScene();
        var o = s.Object("crate", new Vector3(0, 5, 0));
        var box = o.AddComponent<BoxCollider>();
        s.Step();
        Assert.Equal(ColliderRole.Static, box.Role);
        var rb = o.AddComponent<Rigidbody>();
        // Falling proves that the body really moves, and the count of 1 proves that its static
        // entry was replaced and not kept beside the new one.
        s.Step(10);
        Assert.Equal(ColliderRole.Dynamic, box.Role);
        Assert.True(rb.Transform.Position.Y < 5f);
        Assert.Equal(1, s.Rt.Physics.BodyCount);
    }

    [Fact]
    public void DisposingTheRuntime_FreesTheWorld_AndBodiesKeepTheirLastVelocity()
    {
        // Disposed by hand further down instead of with using, because the velocity has to be read
        // after the world is gone.
        var s = new PhysicsScene();
        var rb = s.Body("box", Vector3.Zero);
        rb.Velocity = new Vector3(2, 0, 0);
        s.Step();
        Assert.Equal(1, s.Rt.Physics.BodyCount);
        s.Dispose();
        VectorAssert.Near(new Vector3(2, 0, 0), rb.Velocity);
    }
}
