using System.Numerics;
using GameEngine;

namespace BoatGame.Content;

/// <summary>
/// Collects coloured triangles and turns them into a <see cref="Mesh"/>. Triangles are counter-clockwise seen
/// from outside. Corners without an explicit normal get the face normal, or a normal averaged over neighbouring
/// faces that meet at less than the crease angle given to <see cref="ToMesh"/>.
/// </summary>
public sealed class MeshBuilder
{
    private struct Corner
    {
        public Vector3 Position;
        public Vector3 Normal; // zero: derived at build time
        public Color Color;
    }

    private readonly List<Corner> _corners = new();

    /// <summary>Triangles whose doubled area is below this (m²) are dropped as degenerate.</summary>
    private const float MinDoubleArea = 1e-7f;

    /// <summary>A flat triangle; skipped when degenerate.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        if (Vector3.Cross(b - a, c - a).Length() < MinDoubleArea) return;
        Add(a, default, color); Add(b, default, color); Add(c, default, color);
    }

    /// <summary>A triangle with explicit per-corner normals (curved surfaces).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color color)
    {
        if (Vector3.Cross(b - a, c - a).Length() < MinDoubleArea) return;
        Add(a, Vector3.Normalize(na), color); Add(b, Vector3.Normalize(nb), color); Add(c, Vector3.Normalize(nc), color);
    }

    /// <summary>A triangle with explicit per-corner normals and colours (gradients).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color ca, Color cb, Color cc)
    {
        if (Vector3.Cross(b - a, c - a).Length() < MinDoubleArea) return;
        Add(a, Vector3.Normalize(na), ca); Add(b, Vector3.Normalize(nb), cb); Add(c, Vector3.Normalize(nc), cc);
    }

    /// <summary>A quad a-b-c-d counter-clockwise; split along a-c.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>
    /// A convex polygon, counter-clockwise. Five or more points fan out from their centroid, so runs of collinear
    /// points (a straight hull side in a section) still close without cracks.
    /// </summary>
    public void Polygon(ReadOnlySpan<Vector3> points, Color color)
    {
        if (points.Length <= 4)
        {
            for (int i = 1; i + 1 < points.Length; i++) Triangle(points[0], points[i], points[i + 1], color);
            return;
        }
        var centre = Vector3.Zero;
        foreach (var p in points) centre += p;
        centre /= points.Length;
        for (int i = 0; i < points.Length; i++) Triangle(centre, points[i], points[(i + 1) % points.Length], color);
    }

    /// <summary>A box given by its transform (unit cube from −0.5 to 0.5 mapped through <paramref name="m"/>).</summary>
    public void Box(Matrix4x4 m, Color color) => Box(m, color, color);

    /// <summary>A box with its own colour on the top face.</summary>
    public void Box(Matrix4x4 m, Color sides, Color top)
    {
        if (m.GetDeterminant() < 0) throw new ArgumentException("mirroring transforms would turn the box inside out", nameof(m));
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
        Hexahedron(p, sides, top);
    }

    /// <summary>
    /// A closed six-faced solid from eight corners indexed like a unit cube's (bit 0: +x, bit 1: +y, bit 2: +z);
    /// the corners may be moved freely as long as the shape keeps that right-handed layout.
    /// </summary>
    public void Hexahedron(ReadOnlySpan<Vector3> p, Color sides, Color top)
    {
        Quad(p[0], p[4], p[6], p[2], sides); // −x
        Quad(p[1], p[3], p[7], p[5], sides); // +x
        Quad(p[0], p[1], p[5], p[4], sides); // −y
        Quad(p[2], p[6], p[7], p[3], top);   // +y
        Quad(p[0], p[2], p[3], p[1], sides); // −z
        Quad(p[4], p[5], p[7], p[6], sides); // +z
    }

    /// <summary>Moves everything added so far (positions and explicit normals).</summary>
    public void Transform(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (int i = 0; i < _corners.Count; i++)
        {
            var c = _corners[i];
            c.Position = Vector3.Transform(c.Position, m);
            if (c.Normal != Vector3.Zero) c.Normal = Vector3.Normalize(Vector3.TransformNormal(c.Normal, nm));
            _corners[i] = c;
        }
    }

    /// <summary>An axis-aligned box from its centre and full size (m).</summary>
    public void Box(Vector3 center, Vector3 size, Color color) =>
        Box(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>An axis-aligned box with its own colour on the top face.</summary>
    public void Box(Vector3 center, Vector3 size, Color sides, Color top) =>
        Box(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), sides, top);

    /// <summary>
    /// A closed frustum along the local y axis from <paramref name="bottom"/> to <paramref name="top"/> (radii in m),
    /// mapped through <paramref name="m"/>. A zero radius makes a cone point. Sides are smooth-shaded.
    /// </summary>
    public void Frustum(Matrix4x4 m, float bottom, float top, float radiusBottom, float radiusTop, int segments, Color color, Color? capColor = null)
    {
        var cap = capColor ?? color;
        float slope = (radiusBottom - radiusTop) / MathF.Max(top - bottom, 1e-6f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 d0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = d0 * radiusBottom + new Vector3(0, bottom, 0);
            var b1 = d1 * radiusBottom + new Vector3(0, bottom, 0);
            var t0 = d0 * radiusTop + new Vector3(0, top, 0);
            var t1 = d1 * radiusTop + new Vector3(0, top, 0);
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var wb0 = Vector3.Transform(b0, m); var wb1 = Vector3.Transform(b1, m);
            var wt0 = Vector3.Transform(t0, m); var wt1 = Vector3.Transform(t1, m);
            var wn0 = Vector3.TransformNormal(n0, m); var wn1 = Vector3.TransformNormal(n1, m);
            Triangle(wb0, wb1, wt1, wn0, wn1, wn1, color);
            Triangle(wb0, wt1, wt0, wn0, wn1, wn0, color);
            var cb = Vector3.Transform(new Vector3(0, bottom, 0), m);
            var ct = Vector3.Transform(new Vector3(0, top, 0), m);
            if (radiusBottom > 0) Triangle(cb, wb1, wb0, cap);
            if (radiusTop > 0) Triangle(ct, wt0, wt1, cap);
        }
    }

    /// <summary>A sphere of radius 1 mapped through <paramref name="m"/>, smooth-shaded.</summary>
    public void Sphere(Matrix4x4 m, int segments, int rings, Color color)
    {
        Vector3 P(int ring, int seg)
        {
            float th = MathF.PI * ring / rings, ph = MathF.Tau * seg / segments;
            return new Vector3(MathF.Sin(th) * MathF.Sin(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Cos(ph));
        }
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = P(r, s), b = P(r + 1, s), c = P(r + 1, s + 1), d = P(r, s + 1);
                Vector3 wa = Vector3.Transform(a, m), wb = Vector3.Transform(b, m), wc = Vector3.Transform(c, m), wd = Vector3.Transform(d, m);
                Vector3 na = Vector3.TransformNormal(a, nm), nb = Vector3.TransformNormal(b, nm), nc = Vector3.TransformNormal(c, nm), nd = Vector3.TransformNormal(d, nm);
                if (r > 0) Triangle(wa, wb, wd, na, nb, nd, color);
                if (r < rings - 1) Triangle(wb, wc, wd, nb, nc, nd, color);
            }
    }

    /// <summary>
    /// Skins a list of rings with the same point count. Each ring runs counter-clockwise seen from +z (x right,
    /// y up) and the rings follow each other toward +z, so the skin faces outward. <paramref name="color"/> gives
    /// the colour of the band between ring <c>span</c> and <c>span + 1</c> from point <c>seg</c> to <c>seg + 1</c>.
    /// Degenerate bands (collapsed points, repeated rings) are dropped, which lets rings meet in a point or a line.
    /// </summary>
    public void Loft(IReadOnlyList<Vector3[]> rings, Func<int, int, Color> color, Color? firstCap, Color? lastCap)
    {
        int n = rings[0].Length;
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            var a = rings[r]; var b = rings[r + 1];
            for (int k = 0; k < n; k++)
            {
                int k1 = (k + 1) % n;
                Quad(a[k], a[k1], b[k1], b[k], color(r, k));
            }
        }
        if (firstCap is { } fc)
        {
            var first = rings[0];
            var rev = new Vector3[n];
            for (int i = 0; i < n; i++) rev[i] = first[n - 1 - i];
            Polygon(rev, fc);
        }
        if (lastCap is { } lc) Polygon(rings[^1], lc);
    }

    /// <summary>A torus in the local xz plane (ring radius <paramref name="major"/>, tube radius <paramref name="minor"/>, m).</summary>
    public void Torus(Matrix4x4 m, float major, float minor, int segments, int sides, Color color)
    {
        Vector3 P(int s, int t, out Vector3 n)
        {
            float a = MathF.Tau * s / segments, b = MathF.Tau * t / sides;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            n = dir * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
            return dir * major + n * minor;
        }
        for (int s = 0; s < segments; s++)
            for (int t = 0; t < sides; t++)
            {
                var p0 = P(s, t, out var n0); var p1 = P(s + 1, t, out var n1);
                var p2 = P(s + 1, t + 1, out var n2); var p3 = P(s, t + 1, out var n3);
                p0 = Vector3.Transform(p0, m); p1 = Vector3.Transform(p1, m); p2 = Vector3.Transform(p2, m); p3 = Vector3.Transform(p3, m);
                n0 = Vector3.TransformNormal(n0, m); n1 = Vector3.TransformNormal(n1, m); n2 = Vector3.TransformNormal(n2, m); n3 = Vector3.TransformNormal(n3, m);
                Triangle(p0, p2, p3, n0, n2, n3, color);
                Triangle(p0, p1, p2, n0, n1, n2, color);
            }
    }

    /// <summary>Copies another mesh's triangles through a transform (colour from the mesh, or <paramref name="fallback"/>).</summary>
    public void Append(Mesh mesh, Matrix4x4 m, Color? fallback = null)
    {
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var col = mesh.Colors?[a] ?? fallback ?? Color.White;
            Triangle(Vector3.Transform(mesh.Vertices[a], m), Vector3.Transform(mesh.Vertices[b], m), Vector3.Transform(mesh.Vertices[c], m),
                Vector3.TransformNormal(mesh.Normals[a], nm), Vector3.TransformNormal(mesh.Normals[b], nm), Vector3.TransformNormal(mesh.Normals[c], nm), col);
        }
    }

    /// <summary>
    /// Builds the mesh. <paramref name="creaseDegrees"/> of 0 gives flat facets; larger values smooth across edges
    /// whose faces meet at less than that angle. Identical corners are shared.
    /// </summary>
    public Mesh ToMesh(string name, float creaseDegrees = 0f)
    {
        int tris = _corners.Count / 3;
        var faceN = new Vector3[tris];
        var faceW = new Vector3[tris]; // area-weighted
        for (int t = 0; t < tris; t++)
        {
            var a = _corners[3 * t].Position; var b = _corners[3 * t + 1].Position; var c = _corners[3 * t + 2].Position;
            var cr = Vector3.Cross(b - a, c - a);
            faceW[t] = cr;
            faceN[t] = Vector3.Normalize(cr);
        }

        var normals = new Vector3[_corners.Count];
        if (creaseDegrees > 0)
        {
            float cosCrease = MathF.Cos(creaseDegrees * MathF.PI / 180f);
            var groups = new Dictionary<(int, int, int), List<int>>();
            for (int i = 0; i < _corners.Count; i++)
            {
                var key = Quantize(_corners[i].Position);
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
                list.Add(i);
            }
            foreach (var list in groups.Values)
                foreach (int i in list)
                {
                    if (_corners[i].Normal != Vector3.Zero) continue;
                    var own = faceN[i / 3];
                    var sum = Vector3.Zero;
                    foreach (int j in list)
                        if (Vector3.Dot(faceN[j / 3], own) >= cosCrease) sum += faceW[j / 3];
                    normals[i] = Vector3.Normalize(sum);
                }
        }
        for (int i = 0; i < _corners.Count; i++)
        {
            if (_corners[i].Normal != Vector3.Zero) normals[i] = _corners[i].Normal;
            else if (creaseDegrees <= 0) normals[i] = faceN[i / 3];
        }

        // Sized for the worst case (no corner shared), so building a mesh never regrows them: less garbage per load.
        int n = _corners.Count;
        var map = new Dictionary<(Vector3, Vector3, Color), int>(n);
        var pos = new List<Vector3>(n); var nrm = new List<Vector3>(n); var uvs = new List<Vector2>(n); var cols = new List<Color>(n);
        var indices = new int[_corners.Count];
        for (int i = 0; i < _corners.Count; i++)
        {
            var c = _corners[i];
            var key = (c.Position, normals[i], c.Color);
            if (!map.TryGetValue(key, out int v))
            {
                v = pos.Count; map[key] = v;
                pos.Add(c.Position); nrm.Add(normals[i]); uvs.Add(default); cols.Add(c.Color);
            }
            indices[i] = v;
        }
        return new Mesh(pos.ToArray(), nrm.ToArray(), uvs.ToArray(), indices, cols.ToArray()) { Name = name };
    }

    private static (int, int, int) Quantize(Vector3 p) =>
        ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));

    private void Add(Vector3 p, Vector3 n, Color c) => _corners.Add(new Corner { Position = p, Normal = n, Color = c });
}
