using System.Numerics;
using GameEngine;

namespace Content.Tests;

/// <summary>Geometry measures shared by the mesh tests.</summary>
internal static class MeshChecks
{
    /// <summary>Signed volume (m³) from the triangles; positive when they wind outward.</summary>
    public static double SignedVolume(Mesh m)
    {
        double v = 0;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return v;
    }

    /// <summary>Mean over vertices of (normal · unit direction from the mesh's centroid); positive when normals point outward.</summary>
    public static double OutwardBias(Mesh m)
    {
        var centroid = m.Vertices.Aggregate(Vector3.Zero, (s, v) => s + v) / m.Vertices.Length;
        double sum = 0;
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            var d = m.Vertices[i] - centroid;
            if (d.Length() > 1e-6f) sum += Vector3.Dot(m.Normals[i], Vector3.Normalize(d));
        }
        return sum / m.Vertices.Length;
    }

    /// <summary>The nearest triangle that a ray meets: distance and that corner's colour, or null.</summary>
    public static (float Distance, Color Color)? Raycast(Mesh m, Vector3 origin, Vector3 dir)
    {
        (float, Color)? best = null;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
            var e1 = b - a; var e2 = c - a;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-9f) continue;
            var s = origin - a;
            float u = Vector3.Dot(s, p) / det;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) / det;
            float t = Vector3.Dot(e2, q) / det;
            if (u < 0 || v < 0 || u + v > 1 || t <= 0) continue;
            if (best is null || t < best.Value.Item1) best = (t, m.Colors?[m.Indices[i]] ?? Color.White);
        }
        return best;
    }

    private static (long, long, long) Q(Vector3 p) => ((long)Math.Round(p.X * 1e4), (long)Math.Round(p.Y * 1e4), (long)Math.Round(p.Z * 1e4));

    /// <summary>Directed edges (by position, to 0.1 mm) that have no reverse partner: zero for a closed, consistently wound surface.</summary>
    public static int UnmatchedEdges(Mesh m)
    {
        var count = new Dictionary<((long, long, long), (long, long, long)), int>();
        for (int i = 0; i < m.Indices.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var a = Q(m.Vertices[m.Indices[i + k]]);
                var b = Q(m.Vertices[m.Indices[i + (k + 1) % 3]]);
                if (a == b) continue;
                count[(a, b)] = count.GetValueOrDefault((a, b)) + 1;
            }
        int unmatched = 0;
        foreach (var ((a, b), n) in count)
            unmatched += Math.Max(0, n - count.GetValueOrDefault((b, a)));
        return unmatched;
    }
}
