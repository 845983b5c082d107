/*
 * Builds cube, sphere, plane and cylinder meshes by filling parallel lists of positions, normals
 * and texture coordinates, plus triangle indices into them. Each builder adds exactly one normal
 * and one coordinate per position, then hands the lists to Make, which turns them into a new Mesh.
 * Positions are repeated wherever two faces need different normals or a texture seam needs two
 * coordinates. No state is kept between calls, so a caller may edit the mesh it gets.
 */
using System.Numerics;

namespace GameEngine;

/// <summary>
/// Simple meshes made in code (metres, centred on the origin unless said otherwise). Triangles are wound so that
/// (b − a) × (c − a) points outward, as every engine mesh.
/// </summary>
public static class Primitives
{
    /// <summary>A cube of edge <paramref name="size"/> with flat faces (24 vertices, 12 triangles).</summary>
    public static Mesh Cube(float size = 1f, Color? color = null)
    {
        float h = size / 2;
        var v = new List<Vector3>(24); var n = new List<Vector3>(24); var uv = new List<Vector2>(24); var idx = new List<int>(36);
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in normals)
        {
            // Two axes spanning the face, ordered so u × w = normal (keeps the winding outward).
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(normal, u);
            // Gives back the same u, since it is a unit vector square to the normal; for +X, u = Y
            // and w = Z, and Y × Z = X.
            u = Vector3.Cross(w, normal);
            // Index of this face's first corner. Corners are not shared between faces, as each
            // needs its own flat normal.
            int b = v.Count;
            var c = normal * h;
            v.Add(c - u * h - w * h); v.Add(c + u * h - w * h); v.Add(c + u * h + w * h); v.Add(c - u * h + w * h);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0)); uv.Add(new(0, 0));
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return Make("cube", v, n, uv, idx, color);
    }

    /// <summary>A UV sphere: <paramref name="slices"/> around the y axis, <paramref name="stacks"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int slices = 24, int stacks = 16, Color? color = null)
    {
        // Fewer than 3 slices or 2 stacks would enclose no volume.
        slices = Math.Max(3, slices); stacks = Math.Max(2, stacks);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI * s / stacks;                 // 0 at the top pole
            // Runs one past the last slice: the closing column repeats the first one's positions
            // but has u = 1 instead of 0, so the texture does not run backwards across the last
            // slice.
            for (int i = 0; i <= slices; i++)
            {
                float th = MathF.Tau * i / slices;
                var d = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                v.Add(d * radius); n.Add(d); uv.Add(new(i / (float)slices, s / (float)stacks));
            }
        }
        int row = slices + 1;
        for (int s = 0; s < stacks; s++)
            for (int i = 0; i < slices; i++)
            {
                int a = s * row + i, b = a + row, c = b + 1, d = a + 1;
                // In the first ring a and d both lie on the top pole, and in the last ring b and c
                // both lie on the bottom one, so the triangle using both is left out. With 24
                // slices and 16 stacks that leaves 24 × (2 × 16 − 2) = 720 triangles.
                if (s > 0) idx.AddRange([a, b, d]);
                if (s < stacks - 1) idx.AddRange([d, b, c]);
            }
        return Make("sphere", v, n, uv, idx, color);
    }

    /// <summary>A flat grid in the xz plane facing +y: <paramref name="resX"/> × <paramref name="resZ"/> cells.</summary>
    public static Mesh Plane(float sizeX = 10f, float sizeZ = 10f, int resX = 1, int resZ = 1, Color? color = null)
    {
        // At least one cell each way, which also keeps the divisions below from dividing by zero.
        resX = Math.Max(1, resX); resZ = Math.Max(1, resZ);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        for (int z = 0; z <= resZ; z++)
            for (int x = 0; x <= resX; x++)
            {
                float fx = x / (float)resX, fz = z / (float)resZ;
                v.Add(new((fx - 0.5f) * sizeX, 0, (fz - 0.5f) * sizeZ)); n.Add(Vector3.UnitY); uv.Add(new(fx, 1 - fz));
            }
        int row = resX + 1;
        for (int z = 0; z < resZ; z++)
            for (int x = 0; x < resX; x++)
            {
                // Corners a and b lie on this z row, c and d on the next. With resX = 2 a row has
                // 3 vertices, so cell x = 1, z = 0 uses 1, 2, 4 and 5.
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                idx.AddRange([a, c, b, b, c, d]);
            }
        return Make("plane", v, n, uv, idx, color);
    }

    /// <summary>A closed cylinder along y, from y = −height/2 to +height/2.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, Color? color = null)
    {
        segments = Math.Max(3, segments);
        float h = height / 2;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float th = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
            v.Add(d * radius + new Vector3(0, -h, 0)); n.Add(d); uv.Add(new(i / (float)segments, 1));
            v.Add(d * radius + new Vector3(0, h, 0)); n.Add(d); uv.Add(new(i / (float)segments, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            // The wall's vertices come in bottom, top pairs, so a and b are this edge's bottom and
            // top, c and d the next edge's. The repeated closing pair lets the last segment read
            // them without wrapping.
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            idx.AddRange([a, c, b, c, d, b]);
        }
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            // The caps get their own rim vertices because their normals point along y, not outward
            // like the wall's.
            int centre = v.Count;
            var normal = new Vector3(0, side, 0);
            v.Add(normal * h); n.Add(normal); uv.Add(new(0.5f, 0.5f));
            for (int i = 0; i <= segments; i++)
            {
                float th = MathF.Tau * i / segments;
                v.Add(new Vector3(MathF.Sin(th) * radius, side * h, MathF.Cos(th) * radius)); n.Add(normal);
                uv.Add(new(0.5f + MathF.Sin(th) / 2, 0.5f - MathF.Cos(th) / 2));
            }
            for (int i = 0; i < segments; i++)
            {
                int a = centre + 1 + i, b = a + 1;
                // Rim angles run from +z toward +x, which winds the top cap upward; the bottom cap
                // swaps a and b to face down.
                if (side > 0) idx.AddRange([centre, a, b]); else idx.AddRange([centre, b, a]);
            }
        }
        return Make("cylinder", v, n, uv, idx, color);
    }

    private static Mesh Make(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> idx, Color? color)
    {
        Color[]? colors = null;
        // Without a colour the array stays null and the mesh has no vertex colours.
        if (color is { } c) { colors = new Color[v.Count]; Array.Fill(colors, c); }
        // The constructor calls MarkChanged, which computes the bounds; it would replace normals
        // or coordinates whose count differs from the vertices'.
        return new Mesh(v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray(), colors) { Name = name };
    }
}
