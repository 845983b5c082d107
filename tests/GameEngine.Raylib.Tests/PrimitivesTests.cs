/*
 * Checks the generated meshes by geometry instead of by stored vertex lists. One test walks the
 * triangles of each shape that Make builds, the other compares sizes and vertex counts with the
 * arguments given.
 */
using System.Numerics;

namespace GameEngine.Raylib.Tests;

public class PrimitivesTests
{
    public static TheoryData<string> Shapes => new() { "cube", "sphere", "cylinder", "plane" };

    private static Mesh Make(string name) => name switch
    {
        "cube" => Primitives.Cube(2f),
        "sphere" => Primitives.Sphere(1f, 12, 8),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 10),
        _ => Primitives.Plane(4, 2, 4, 2),
    };

    [Theory, MemberData(nameof(Shapes))]
    public void EveryTriangleFacesOutward_AndItsNormalsAgree(string shape)
    {
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var (a, b, c) = (m.Vertices[m.Indices[i]], m.Vertices[m.Indices[i + 1]], m.Vertices[m.Indices[i + 2]]);
            // The cross product's direction follows the winding and its length is twice the
            // triangle's area, so a length near zero means a degenerate triangle.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"{shape}: degenerate triangle {i / 3}");
            // The solids surround the origin, so a triangle's centroid points outward. The plane
            // passes through the origin, where that product would be zero, so up is used instead.
            var outward = shape == "plane" ? Vector3.UnitY : (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape}: triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(m.Normals[m.Indices[i]], face) > 0, $"{shape}: normal of triangle {i / 3} disagrees with its winding");
        }
    }

    [Fact]
    public void SizesAreInMetresAroundTheOrigin()
    {
        Assert.Equal(new Vector3(1, 1, 1), Primitives.Cube(2f).Bounds.Extents);
        Assert.Equal(new Vector3(0.5f, 1, 0.5f), Primitives.Cylinder(0.5f, 2f, 16).Bounds.Extents, new Near());
        Assert.Equal(new Vector3(2, 0, 1), Primitives.Plane(4, 2, 4, 2).Bounds.Extents);
        // 4 by 2 cells need (4 + 1) × (2 + 1) = 15 vertices.
        Assert.Equal(15, Primitives.Plane(4, 2, 4, 2).Vertices.Length);
        Assert.All(Primitives.Sphere(1f, 12, 8).Vertices, v => Assert.Equal(1f, v.Length(), 4));
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, hence a constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
