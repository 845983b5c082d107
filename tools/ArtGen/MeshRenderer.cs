/*
 * Turns meshes into screen-space triangles on the canvas's sample grid, then fills them with a
 * depth buffer and blends the result over whatever the canvas already holds. Draw projects the
 * vertices, sorts the triangles into solids and glass, and passes each one to Raster, which calls
 * Shade for every visible sample. Solids must go first because they write the depth that glass is
 * tested against. The depth and colour buffers belong to a single Draw call, so nothing carries
 * over between calls.
 */
using System.Numerics;
using GameEngine;

namespace ArtGen;

/// <summary>
/// A small software rasterizer for stills of the game's meshes (boat card pictures, previews): z-buffered,
/// per-pixel lambert light from a fixed sun with sky fill, vertex colours, alpha-blended glass after the solids.
/// </summary>
public static class MeshRenderer
{
    /// <summary>
    /// World must be invertible, because normals are carried by its inverse transpose.
    /// </summary>
    public readonly record struct Item(Mesh Mesh, Matrix4x4 World);

    /// <summary>Direction toward the sun (world), the same high afternoon sun the scene uses.</summary>
    public static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.45f, 0.8f, 0.4f));

    private struct Tri
    {
        public Vector3 S0, S1, S2;        // screen x, y (samples) and view depth
        public Vector3 N0, N1, N2;        // world normals
        public float Y0, Y1, Y2;          // world heights, for the water cut
        public Vector4 C0, C1, C2;        // vertex colours
        /// <summary>
        /// Mean view depth of the three corners, used only as the sort key for glass.
        /// </summary>
        public float Depth;
    }

    /// <summary>Draws the items over <paramref name="canvas"/> seen from <paramref name="eye"/> toward <paramref name="target"/>.</summary>
    /// <summary>
    /// Draws the items over <paramref name="canvas"/> seen from <paramref name="eye"/> toward <paramref name="target"/>.
    /// Surfaces below <paramref name="cutBelowY"/> (world m) are left out, as if hidden by the water.
    /// </summary>
    public static void Draw(Canvas canvas, IReadOnlyList<Item> items, Vector3 eye, Vector3 target, float fovDegrees, float cutBelowY = float.NegativeInfinity)
    {
        int w = canvas.SampleWidth, h = canvas.SampleHeight;
        var (view, proj) = Camera(canvas, eye, target, fovDegrees);
        var opaque = new List<Tri>();
        var glass = new List<Tri>();
        foreach (var item in items)
        {
            var m = item.Mesh;
            // System.Numerics multiplies row vectors from the left, so the transforms apply in
            // reading order: world, view, projection.
            var mvp = item.World * view * proj;
            // The inverse transpose keeps normals perpendicular under uneven scale. With x scaled
            // by 2, a normal along (1, 1, 0) becomes (0.5, 1, 0), whereas the plain matrix would
            // tilt it to (2, 1, 0).
            Matrix4x4.Invert(item.World, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var sp = new Vector3[m.Vertices.Length];
            var ok = new bool[m.Vertices.Length];
            for (int i = 0; i < sp.Length; i++)
            {
                var c = Vector4.Transform(new Vector4(m.Vertices[i], 1), mvp);
                // W is the distance in front of the eye, and 0.1 matches the near plane in Camera.
                // Testing it first keeps the division below away from zero and from points behind
                // the eye.
                ok[i] = c.W > 0.1f;
                if (!ok[i]) continue;
                // Maps -1..1 to 0..w and flips y, so clip y of 1 lands on row 0. Z keeps W rather
                // than the projected depth, because Raster interpolates its reciprocal.
                sp[i] = new Vector3((c.X / c.W + 1) * 0.5f * w, (1 - c.Y / c.W) * 0.5f * h, c.W);
            }
            for (int t = 0; t + 2 < m.Indices.Length; t += 3)
            {
                int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
                // Triangles are not clipped: one corner too near or behind the eye drops the whole
                // triangle.
                if (!ok[a] || !ok[b] || !ok[c]) continue;
                // A mesh without colours counts as opaque white, so it goes to the solids.
                var col = (int k) => m.Colors is { } cs ? cs[k].ToVector4() : Vector4.One;
                float Wy(int k) => Vector3.Transform(m.Vertices[k], item.World).Y;
                var tri = new Tri
                {
                    S0 = sp[a], S1 = sp[b], S2 = sp[c],
                    N0 = Vector3.Normalize(Vector3.TransformNormal(m.Normals[a], nm)),
                    N1 = Vector3.Normalize(Vector3.TransformNormal(m.Normals[b], nm)),
                    N2 = Vector3.Normalize(Vector3.TransformNormal(m.Normals[c], nm)),
                    C0 = col(a), C1 = col(b), C2 = col(c),
                    Y0 = Wy(a), Y1 = Wy(b), Y2 = Wy(c),
                    Depth = (sp[a].Z + sp[b].Z + sp[c].Z) / 3,
                };
                // One translucent corner is enough to make the whole triangle glass.
                bool transparent = tri.C0.W < 0.999f || tri.C1.W < 0.999f || tri.C2.W < 0.999f;
                (transparent ? glass : opaque).Add(tri);
            }
        }

        var depth = new float[w * h];
        Array.Fill(depth, float.MaxValue);
        // Starts at zero, so an alpha of 0 later marks samples nothing has covered, and the canvas
        // shows through there.
        var color = new Vector4[w * h];
        foreach (var t in opaque) Raster(t, w, h, depth, color, blend: false, cull: true, cutBelowY);
        // Far to near, since each pane is blended over what is already in the buffer. The order is
        // decided per triangle, not per sample.
        glass.Sort((p, q) => q.Depth.CompareTo(p.Depth));
        foreach (var t in glass) Raster(t, w, h, depth, color, blend: true, cull: false, cutBelowY);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = color[y * w + x];
                if (c.W > 0) canvas.BlendSample(x, y, c);
            }
    }

    /// <summary>Where a world point lands on the canvas, in output pixels.</summary>
    public static Vector2 Project(Canvas canvas, Vector3 eye, Vector3 target, float fovDegrees, Vector3 point)
    {
        // Uses the same camera as Draw, but scales by output pixels rather than samples. The point
        // must lie in front of the eye, as W is not checked here.
        var (view, proj) = Camera(canvas, eye, target, fovDegrees);
        var c = Vector4.Transform(new Vector4(point, 1), view * proj);
        return new Vector2((c.X / c.W + 1) * 0.5f * canvas.Width, (1 - c.Y / c.W) * 0.5f * canvas.Height);
    }

    /// <summary>
    /// The view direction must not be parallel to the Y axis, or the look-at matrix has no defined
    /// sideways direction.
    /// </summary>
    private static (Matrix4x4 View, Matrix4x4 Proj) Camera(Canvas canvas, Vector3 eye, Vector3 target, float fovDegrees) =>
        (Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY),
         Matrix4x4.CreatePerspectiveFieldOfView(fovDegrees * MathF.PI / 180f, canvas.Width / (float)canvas.Height, 0.1f, 5000f));

    private static void Raster(in Tri t, int w, int h, float[] depth, Vector4[] color, bool blend, bool cull, float cutBelowY)
    {
        var a = new Vector2(t.S0.X, t.S0.Y); var b = new Vector2(t.S1.X, t.S1.Y); var c = new Vector2(t.S2.X, t.S2.Y);
        // Twice the signed area of the triangle. Its sign gives the winding, and it also
        // normalizes the weights below.
        float area = Cross(b - a, c - a);
        // Counter-clockwise in the world is clockwise on a y-down screen: negative area faces the camera.
        if (cull && area >= 0) return;
        if (MathF.Abs(area) < 1e-6f) return;
        // The bounding box is clamped to the grid, so triangles partly off screen cannot index
        // outside the buffers.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float iz0 = 1 / t.S0.Z, iz1 = 1 / t.S1.Z, iz2 = 1 / t.S2.Z;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Dividing by the signed area makes all three weights positive inside the triangle
                // for either winding, which unculled glass relies on.
                float w0 = Cross(c - b, p - b) / area, w1 = Cross(a - c, p - c) / area, w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                // Perspective-correct weights.
                float iz = w0 * iz0 + w1 * iz1 + w2 * iz2;
                // 1/z is linear across the screen while z is not. Halfway between depths 2 and 6,
                // iz is 1/3 and z is 3, not 4; the corner weights become 0.75 and 0.25.
                float z = 1 / iz;
                int k = y * w + x;
                if (z >= depth[k]) continue;
                float p0 = w0 * iz0 * z, p1 = w1 * iz1 * z, p2 = w2 * iz2 * z;
                // Must come before the depth write, or a cut surface would still hide what lies
                // behind it.
                if (t.Y0 * p0 + t.Y1 * p1 + t.Y2 * p2 < cutBelowY) continue;
                var n = Vector3.Normalize(t.N0 * p0 + t.N1 * p1 + t.N2 * p2);
                var col = t.C0 * p0 + t.C1 * p1 + t.C2 * p2;
                var lit = Shade(col, n, blend ? 1 : 0);
                if (!blend)
                {
                    depth[k] = z;
                    color[k] = new Vector4(lit.X, lit.Y, lit.Z, 1);
                }
                else
                {
                    float al = col.W;
                    // The buffer holds premultiplied colour. Glass of alpha 0.25 gives alpha 1
                    // over a solid and 0.25 over an empty sample. Depth stays unwritten so that
                    // nearer panes still blend on top.
                    color[k] = new Vector4(lit.X * al, lit.Y * al, lit.Z * al, al) + color[k] * (1 - al);
                }
            }
    }

    private static Vector3 Shade(Vector4 c, Vector3 n, int twoSided)
    {
        // Glass is drawn from both sides, so its normal is turned toward the sun instead of
        // leaving the back face dark.
        if (twoSided == 1 && Vector3.Dot(n, Sun) < 0) n = -n;
        float diffuse = MathF.Max(0, Vector3.Dot(n, Sun));
        float sky = 0.5f + 0.5f * n.Y;
        // A face pointing straight down gets only 0.34. One pointing straight up gets about 0.34 +
        // 0.2 + 0.62 × 0.8 = 1.04, which is why the result is capped at 1.
        float light = 0.34f + 0.2f * sky + 0.62f * diffuse;
        var s = new Vector3(c.X, c.Y, c.Z) * light;
        return Vector3.Min(s, Vector3.One);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
