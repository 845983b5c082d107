using System.Numerics;
using Jitter2.LinearMath;

namespace GameEngine;

/// <summary>
/// The one boundary between System.Numerics and Jitter2 values. Both use the same axes, formulas and quaternion layout
/// (X, Y, Z, W), so every conversion is a plain copy.
/// Jitter2's own implicit conversions are not used anywhere else, so a change of convention lands here only.
/// </summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The rotation matrix of a (normalised) rotation.</summary>
    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static bool Overlaps(this in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    public static JVector[] ToJ(ReadOnlySpan<Vector3> points)
    {
        var result = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) result[i] = points[i].ToJ();
        return result;
    }

}
