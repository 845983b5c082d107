using System.Numerics;

namespace GameEngine;

/// <summary>
/// What a camera can show, in world coordinates: its view frustum, ending at the far clip plane or where the fog has
/// swallowed everything, whichever is nearer. The renderer leaves out meshes whose bounds lie wholly outside it.
/// </summary>
public readonly struct ViewVolume
{
    // Six planes (normal, offset): a point p is inside a plane when dot(normal, p) + offset >= 0.
    private readonly Vector4 _near, _far, _left, _right, _top, _bottom;

    /// <param name="position">The eye.</param>
    /// <param name="rotation">The camera's rotation (it looks along its +z, up is its +y).</param>
    /// <param name="fieldOfView">Vertical field of view, degrees.</param>
    /// <param name="aspect">Width over height.</param>
    /// <param name="near">Near clip distance.</param>
    /// <param name="far">Far clip distance (or the fog's end).</param>
    public ViewVolume(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float tanV = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float tanH = tanV * aspect;
        _near = Plane(forward, position + forward * near);
        _far = Plane(-forward, position + forward * far);
        // A side plane holds the eye; inside is where the point's sideways offset is within the view's slope.
        _right = Plane(forward * tanH - right, position);
        _left = Plane(forward * tanH + right, position);
        _top = Plane(forward * tanV - up, position);
        _bottom = Plane(forward * tanV + up, position);
    }

    /// <summary>The volume of a camera drawn into a view of the given aspect, cut at <paramref name="fogEnd"/> when nearer.</summary>
    public static ViewVolume Of(Camera camera, float aspect, float fogEnd = float.PositiveInfinity)
    {
        var m = camera.Transform.RenderMatrix;
        Matrix4x4.Decompose(m, out _, out var rotation, out var position);
        float near = MathF.Max(0.001f, camera.NearClipPlane);
        float far = MathF.Min(MathF.Max(near * 2f, camera.FarClipPlane), MathF.Max(near * 2f, fogEnd));
        return new ViewVolume(position, rotation, camera.FieldOfView, aspect, near, far);
    }

    /// <summary>False only when the box lies wholly outside one of the planes (so it cannot be seen).</summary>
    public bool Sees(in Bounds box) =>
        Inside(_near, box) && Inside(_far, box) && Inside(_left, box) && Inside(_right, box) && Inside(_top, box) && Inside(_bottom, box);

    private static Vector4 Plane(Vector3 normal, Vector3 through) => new(normal, -Vector3.Dot(normal, through));

    private static bool Inside(Vector4 p, in Bounds box)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        // The box's corner farthest along the normal decides.
        float reach = MathF.Abs(n.X) * box.Extents.X + MathF.Abs(n.Y) * box.Extents.Y + MathF.Abs(n.Z) * box.Extents.Z;
        return Vector3.Dot(n, box.Center) + p.W + reach >= 0f;
    }
}
