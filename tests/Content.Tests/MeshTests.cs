/*
 * Builds the game's procedural meshes and checks their geometry without rendering anything. The
 * closed solids share one table of factories, and three theories run over it for array
 * consistency, watertightness and normals; the sky, water, boats and props then get tests of their
 * own for size, colour, orientation and triangle budget. MeshChecks supplies the signed volume,
 * edge matching and ray casts that these rely on. A new closed mesh gets the shared checks once it
 * is added to the table.
 */
using System.Numerics;
using BoatGame.Content;
using GameEngine;

namespace Content.Tests;

public class MeshTests
{
    /// <summary>
    /// Factories rather than meshes, so each test case builds its own copy and an exception while
    /// building fails that case instead of the class's static initialisation. The key doubles as
    /// the test case's name.
    /// </summary>
    private static readonly Dictionary<string, Func<Mesh>> Closed = new()
    {
        ["runabout"] = BoatMeshes.Runabout,
        ["runabout glass"] = BoatMeshes.RunaboutGlass,
        ["sport boat"] = BoatMeshes.SportBoat,
        ["sport boat glass"] = BoatMeshes.SportBoatGlass,
        ["cruiser"] = BoatMeshes.Cruiser,
        ["cruiser glass"] = BoatMeshes.CruiserGlass,
        ["island small"] = () => PropMeshes.Island(1, 14),
        ["island large"] = () => PropMeshes.Island(7, 32),
        ["rock"] = () => PropMeshes.Rock(3),
        ["pier"] = PropMeshes.Pier,
        ["buoy red"] = () => PropMeshes.Buoy(Palette.BuoyRed),
        ["buoy green"] = () => PropMeshes.Buoy(Palette.BuoyGreen),
        ["turbine tower"] = PropMeshes.TurbineTower,
        ["turbine rotor"] = PropMeshes.TurbineRotor,
        ["palm"] = () => PropMeshes.PalmTree(2),
    };

    public static TheoryData<string> ClosedNames => new(Closed.Keys);

    [Theory, MemberData(nameof(ClosedNames))]
    public void Mesh_IsWellFormed(string name)
    {
        var m = Closed[name]();
        // Indices come in threes, one triangle each, and an empty mesh would otherwise pass the
        // per-triangle loops without checking anything.
        Assert.True(m.Indices.Length > 0 && m.Indices.Length % 3 == 0);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uvs.Length);
        Assert.NotNull(m.Colors);
        Assert.Equal(m.Vertices.Length, m.Colors!.Length);
        // The tolerance allows for float rounding after normalisation.
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        // Alpha may be below 1, because the glass meshes are in the table too, but a fully
        // invisible vertex is refused.
        Assert.All(m.Colors, c => Assert.True(c.R is >= 0 and <= 1 && c.G is >= 0 and <= 1 && c.B is >= 0 and <= 1 && c.A is > 0 and <= 1));
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
            // The cross product's length is twice the triangle's area, so zero means repeated or
            // collinear corners. Such a triangle has no face normal, which the normal test below
            // needs.
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 0, $"degenerate triangle {i / 3}");
        }
    }

    [Theory, MemberData(nameof(ClosedNames))]
    public void ClosedMesh_IsWatertightWithOutwardWinding(string name)
    {
        var m = Closed[name]();
        // Neighbouring triangles must run along their shared edge in opposite directions. Edges
        // are matched by rounded position, not by index, so vertices duplicated for a hard edge or
        // a colour change still pair up.
        Assert.Equal(0, MeshChecks.UnmatchedEdges(m));
        // The edge check alone would accept a mesh turned completely inside out, since its edges
        // still pair; the sign of the volume rules that out.
        Assert.True(MeshChecks.SignedVolume(m) > 0, "signed volume must be positive");
        // Volume depends only on winding, so the stored normals need this separate check. It is an
        // average, which leaves room for concave parts whose normals point towards the centroid.
        Assert.True(MeshChecks.OutwardBias(m) > 0, "normals should point away from the centroid on average");
    }

    [Theory, MemberData(nameof(ClosedNames))]
    public void VertexNormals_AgreeWithTheirTriangles(string name)
    {
        // Smoothing may bend a corner normal, but never past the face it belongs to.
        var m = Closed[name]();
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
            // The face normal follows from the winding, so this ties the stored normals to the
            // index order. A degenerate triangle would give NaN here, and the comparison below
            // would then fail.
            var fn = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(fn, m.Normals[m.Indices[i + k]]) > 0, $"triangle {i / 3} corner {k} normal points inward");
        }
    }

    [Fact]
    public void SkyDome_FacesItsCentre()
    {
        var m = SkyMesh.Dome(500);
        // The dome is seen from within, so its triangles wind the opposite way to the solids above
        // and the volume comes out negative.
        Assert.True(MeshChecks.SignedVolume(m) < 0);
        // The dome is centred on the origin, so a vertex's position is also its outward direction,
        // and a negative dot product means the normal points inward.
        Assert.All(Enumerable.Range(0, m.Vertices.Length), i => Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i]) < 0));
        var top = m.Vertices.Select((v, i) => (v, i)).MaxBy(p => p.v.Y).i;
        var low = m.Vertices.Select((v, i) => (v, i)).MinBy(p => p.v.Y).i;
        Assert.Equal(Palette.SkyZenith, m.Colors![top]);
        Assert.Equal(Palette.SkyHorizon, m.Colors[low]);
    }

    [Theory]
    [InlineData(200f, 100, 20000)]
    [InlineData(50f, 10, 200)]
    [InlineData(1f, 1, 2)]
    public void WaterGrid_IsFlatUpFacingAndSized(float size, int resolution, int triangles)
    {
        var m = WaterMesh.Grid(size, resolution);
        // Two triangles per cell: resolution 100 gives 100 * 100 * 2 = 20000 triangles on 101 *
        // 101 = 10201 vertices.
        Assert.Equal(triangles, m.TriangleCount);
        Assert.Equal((resolution + 1) * (resolution + 1), m.Vertices.Length);
        Assert.All(m.Vertices, v => Assert.Equal(0f, v.Y));
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(size, 0, size), m.Bounds.Size);
        Assert.Equal(Vector3.Zero, m.Bounds.Center);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0, "water triangles wind counter-clockwise seen from above");
        }
    }

    // Boat number, nominal overall length (m).
    [Theory]
    [InlineData(1, 4.5f)]
    [InlineData(2, 5.5f)]
    [InlineData(3, 7.0f)]
    public void Boat_FitsTheSharedColliderWithItsBowTowardPlusZ(int number, float length)
    {
        var body = BoatMeshes.Body(number);
        var b = body.Bounds;
        var box = BoatMeshes.SharedCollider;
        // The length may miss its nominal value by 0.4 m either way, so boat 1 passes from 4.1 to
        // 4.9 m.
        Assert.InRange(b.Size.Z, length - 0.4f, length + 0.4f);
        Assert.InRange(b.Size.X, 1.8f, 2.4f);
        // The hull (bottom, sides, ends) lies inside the box; only superstructure rises above its top.
        Assert.True(b.Min.X >= box.Min.X - 1e-3f && b.Max.X <= box.Max.X + 1e-3f, $"width {b.Min.X}..{b.Max.X}");
        Assert.True(b.Min.Z >= box.Min.Z - 1e-3f && b.Max.Z <= box.Max.Z + 1e-3f, $"length {b.Min.Z}..{b.Max.Z}");
        // The lowest point must lie within 10 cm above the box's floor, so that the collider and
        // the visible hull meet the water at nearly the same depth.
        Assert.InRange(b.Min.Y, box.Min.Y - 0.001f, box.Min.Y + 0.1f);
        // The deck edge (the widest vertices) sits around +0.3 m, under the box's top.
        float deck = body.Vertices.Where(v => MathF.Abs(v.X) > b.Extents.X - 0.02f).Max(v => v.Y);
        // Extents is half the size, so for a 2 m beam the filter above keeps vertices beyond 0.98
        // m from the centreline.
        Assert.InRange(deck, 0.25f, box.Max.Y);
        // The bow is the narrow end: near +z the hull is pointed, near −z it keeps its beam (the transom).
        float HalfWidthNear(float z) => body.Vertices.Where(v => MathF.Abs(v.Z - z) < 0.1f && v.Y < 0.5f).Max(v => MathF.Abs(v.X));
        // The slice is 0.1 m to either side, so this looks at the foremost 0.2 m of the boat. A
        // slice without vertices makes Max throw, which also fails the test.
        Assert.True(HalfWidthNear(b.Max.Z - 0.1f) < 0.35f * b.Extents.X, "bow should be pointed");
        // Measured from 0.5 to 0.7 m ahead of the rearmost point. With the bow check, this catches
        // a boat modelled facing backwards.
        Assert.True(HalfWidthNear(b.Min.Z + 0.6f) > 0.6f * b.Extents.X, "stern should be wide");
        // Seen from the side at y = 0.22 m amidships, the ray meets the topsides, not the far side's deck.
        Assert.NotNull(MeshChecks.Raycast(body, new Vector3(5, 0.22f, 0), -Vector3.UnitX));
        // Centred lengthwise to two decimals.
        Assert.Equal(0, body.Bounds.Center.Z, 2);
    }

    [Fact]
    public void Boats_AreDistinct()
    {
        var bodies = Enumerable.Range(1, 3).Select(n => BoatMeshes.Body(n)).ToArray();
        // Topsides seen from abeam, above any stripe: white, yellow and navy.
        Color Topside(Mesh m) => MeshChecks.Raycast(m, new Vector3(5, 0.22f, 0), -Vector3.UnitX)!.Value.Color;
        // Exact equality works because Raycast returns the stored colour of the hit triangle's
        // first corner, without blending or lighting.
        Assert.Equal(Palette.HullWhite, Topside(bodies[0]));
        Assert.Equal(Palette.SportYellow, Topside(bodies[1]));
        Assert.Equal(Palette.Navy, Topside(bodies[2]));
        // The cruiser's cabin stands well above the open boats' windscreens.
        Assert.True(bodies[2].Bounds.Max.Y > bodies[0].Bounds.Max.Y + 0.3f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Windscreen_IsSeeThroughAndAboveTheDeck(int number)
    {
        var glass = BoatMeshes.Glass(number);
        // The bounds keep the glass visible yet see-through, while the body must be fully opaque:
        // anything transparent belongs in the glass mesh.
        Assert.All(glass.Colors!, c => Assert.InRange(c.A, 0.1f, 0.9f));
        Assert.All(BoatMeshes.Body(number).Colors!, c => Assert.Equal(1f, c.A));
        Assert.True(glass.Bounds.Min.Y > 0.2f);
        Assert.True(glass.Bounds.Center.Z > 0, "the windscreen stands forward of amidships");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Boat_StaysUnderItsTriangleBudget(int number) =>
        Assert.True(BoatMeshes.Body(number).TriangleCount + BoatMeshes.Glass(number).TriangleCount < 1500);

    [Fact]
    public void SceneProps_StayUnderTheirBudget()
    {
        int tris = 0;
        float[] radii = [14, 20, 26, 32];
        // Seeds 1 to 4 are paired with the radii in order, so the first island is seed 1 at 14 m.
        for (int i = 0; i < radii.Length; i++) tris += PropMeshes.Island(i + 1, radii[i]).TriangleCount;
        for (int i = 0; i < 6; i++) tris += PropMeshes.Rock(i).TriangleCount;
        tris += PropMeshes.Pier().TriangleCount;
        tris += 4 * PropMeshes.Buoy(Palette.BuoyRed).TriangleCount + 4 * PropMeshes.Buoy(Palette.BuoyGreen).TriangleCount;
        tris += 3 * (PropMeshes.TurbineTower().TriangleCount + PropMeshes.TurbineRotor().TriangleCount);
        // The lower bound catches props that have lost their geometry, which an upper limit alone
        // would reward.
        Assert.InRange(tris, 1000, 15000);
        // Only the heaviest boat is counted, not the sum of the three.
        int boat = Enumerable.Range(1, 3).Max(n => BoatMeshes.Body(n).TriangleCount + BoatMeshes.Glass(n).TriangleCount);
        // The water grid alone takes 20000 of the 40000, leaving 20000 for the props and the boat
        // together.
        Assert.True(tris + boat + WaterMesh.Grid(200, 100).TriangleCount <= 40000);
    }

    [Fact]
    public void SeededProps_RepeatForASeedAndVaryAcrossSeeds()
    {
        // Covers positions and triangle order only; a change in colours or normals would go
        // unnoticed here.
        static string Key(Mesh m) => string.Join(";", m.Vertices.Select(v => v.ToString())) + "|" + string.Join(",", m.Indices);
        Assert.Equal(Key(PropMeshes.Island(5, 20)), Key(PropMeshes.Island(5, 20)));
        Assert.NotEqual(Key(PropMeshes.Island(5, 20)), Key(PropMeshes.Island(6, 20)));
        Assert.Equal(Key(PropMeshes.Rock(9)), Key(PropMeshes.Rock(9)));
        Assert.NotEqual(Key(PropMeshes.Rock(9)), Key(PropMeshes.Rock(10)));
        Assert.Equal(Key(BoatMeshes.Cruiser()), Key(BoatMeshes.Cruiser()));
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(30f)]
    public void Island_HasBeachGrassAndRockAroundItsRadius(float radius)
    {
        var m = PropMeshes.Island(3, radius);
        var colours = m.Colors!;
        // Sums the differences of the three channels, so a slightly varied shade still matches:
        // 0.05 off in each gives 0.15 and passes, 0.1 off in each gives 0.3 and does not.
        bool Near(Color c, Color target) => MathF.Abs(c.R - target.R) + MathF.Abs(c.G - target.G) + MathF.Abs(c.B - target.B) < 0.25f;
        Assert.Contains(colours, c => Near(c, Palette.Sand));
        Assert.Contains(colours, c => Near(c, Palette.Grass));
        Assert.Contains(colours, c => Near(c, Palette.Rock));
        // The shoreline (y = 0 crossing) lies near the given radius.
        var shore = m.Vertices.Where(v => MathF.Abs(v.Y) < 0.3f).Select(v => new Vector2(v.X, v.Z).Length()).Where(r => r > radius * 0.5f).ToArray();
        // The filter above drops low vertices in the inner half of the island, which would pull
        // the average down. For a radius of 12 m the mean must fall between 10.2 and 13.8 m.
        Assert.InRange(shore.Average(), radius * 0.85f, radius * 1.15f);
        Assert.True(m.Bounds.Max.Y > 1.5f, "a hill, not a sandbank");
    }

    [Fact]
    public void Props_HaveTheirAuthoredSizes()
    {
        var buoy = PropMeshes.Buoy(Palette.BuoyRed).Bounds;
        Assert.InRange(buoy.Size.Y, 1.1f, 1.3f);
        Assert.InRange(buoy.Size.X, 0.55f, 0.65f);
        var pier = PropMeshes.Pier();
        Assert.InRange(pier.Bounds.Size.Z, 11.9f, 12.1f);
        Assert.InRange(pier.Bounds.Size.X, 2.5f, 2.9f);
        Assert.True(pier.Bounds.Min.Y < -1.5f, "posts stand in the water");
        // Three spots along the pier, each probed by a ray straight down from y = 10. The
        // direction has unit length, so the hit distance is in metres and must equal 10 minus the
        // deck height.
        foreach (float z in new[] { -4.9f, 0.1f, 3.3f })
        {
            var hit = MeshChecks.Raycast(pier, new Vector3(0.3f, 10, z), -Vector3.UnitY);
            Assert.Equal(10 - PropMeshes.PierDeckHeight, hit!.Value.Distance, 3);
        }
        var rotor = PropMeshes.TurbineRotor();
        // The rotor's axis is z, so the distance in the xy plane is the blade's reach from the
        // hub.
        float reach = rotor.Vertices.Max(v => new Vector2(v.X, v.Y).Length());
        Assert.InRange(reach, PropMeshes.TurbineRotorRadius - 0.5f, PropMeshes.TurbineRotorRadius + 0.5f);
        Assert.True(rotor.Bounds.Size.Z < 3f, "blades turn in the xy plane");
        // Equal blades spaced evenly cancel out, so the mean vertex falls near the axis; a missing
        // or misplaced blade would drag it away and make the rotor wobble as it spins.
        var mean = rotor.Vertices.Aggregate(Vector3.Zero, (s, v) => s + v) / rotor.Vertices.Length;
        Assert.True(new Vector2(mean.X, mean.Y).Length() < 0.3f, "three even blades around a hub at the origin");
        var tower = PropMeshes.TurbineTower().Bounds;
        // The mount must sit within the top 2 m of the tower and, on the next line, close to its
        // front face, so the rotor neither floats free nor sinks into the tower.
        Assert.InRange(PropMeshes.TurbineRotorMount.Y, tower.Max.Y - 2, tower.Max.Y);
        Assert.InRange(PropMeshes.TurbineRotorMount.Z, tower.Max.Z - 0.5f, tower.Max.Z + 0.01f);
    }
}
