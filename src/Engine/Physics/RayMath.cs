using System.Numerics;

namespace GameEngine;

/// <summary>Ray tests in one shape's own coordinates. The direction need not be unit length: hits are origin + t·direction.</summary>
internal static class RayMath
{
    // Barycentric slack, so a ray through an edge or a vertex shared by two triangles hits at least one of them.
    private const float EdgeSlack = 1e-5f;

    /// <summary>
    /// Entry into an axis-aligned box at t ≥ 0. A ray starting inside reports no hit (surfaces are met from outside only);
    /// <paramref name="allowInside"/> returns t = 0 for it instead, for clipping rays.
    /// </summary>
    public static bool Box(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t, out Vector3 normal, bool allowInside = false)
    {
        t = 0f;
        normal = default;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int hitAxis = -1;
        float hitSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Axis(o, axis), da = Axis(d, axis), lo = Axis(min, axis), hi = Axis(max, axis);
            if (da == 0f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da, sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; hitAxis = axis; hitSign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (tMax < 0f) return false;
        if (tMin < 0f)
        {
            if (!allowInside) return false;
            t = 0f;
            normal = -d;
            return true;
        }
        t = tMin;
        normal = hitAxis switch { 0 => new Vector3(hitSign, 0, 0), 1 => new Vector3(0, hitSign, 0), _ => new Vector3(0, 0, hitSign) };
        return true;
    }

    /// <summary>First crossing of a sphere's surface at t ≥ 0 from outside.</summary>
    public static bool Sphere(Vector3 o, Vector3 d, Vector3 center, float radius, out float t)
    {
        t = 0f;
        var m = o - center;
        float a = Vector3.Dot(d, d);
        float b = Vector3.Dot(m, d);
        float c = Vector3.Dot(m, m) - radius * radius;
        if (a == 0f || c < 0f) return false;            // no direction, or starting inside
        if (b > 0f) return false;                        // outside and heading away
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0f;
    }

    /// <summary>
    /// Nearest hit on any triangle, from either side of its face (Möller–Trumbore without culling), edges and vertices included.
    /// </summary>
    public static bool Triangles(Vector3 o, Vector3 d, Vector3[] vertices, int[] indices, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        bool any = false;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = vertices[indices[i]];
            var e1 = vertices[indices[i + 1]] - a;
            var e2 = vertices[indices[i + 2]] - a;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) <= 1e-12f * e1.Length() * e2.Length() * d.Length()) continue;   // parallel to the face
            float inv = 1f / det;
            var s = o - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < -EdgeSlack || u > 1f + EdgeSlack) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(d, q) * inv;
            if (v < -EdgeSlack || u + v > 1f + EdgeSlack) continue;
            float ti = Vector3.Dot(e2, q) * inv;
            if (ti < 0f || ti >= t) continue;
            t = ti;
            var n = Vector3.Normalize(Vector3.Cross(e1, e2));
            normal = Vector3.Dot(n, d) > 0f ? -n : n;     // facing the ray
            any = true;
        }
        return any;
    }

    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
