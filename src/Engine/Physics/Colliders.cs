using System.Numerics;

namespace GameEngine;

/// <summary>
/// A collision shape on an object. It moves with the <see cref="AttachedRigidbody"/> (on the object or a parent) when there is
/// one, and is static scenery otherwise. A trigger produces no contact forces; its enter and leave are reported to the
/// components on both objects after the world step of the physics step in which they happen. Trigger reports need a
/// rigid body on at least one side, and colliders of the same body never report each other.
/// While disabled or on an inactive object a collider is out of the world.
/// </summary>
public abstract partial class Collider : Component
{
    public bool IsTrigger;

    /// <summary>Contact friction of static scenery, 0 or more (a contact uses the larger of its two sides' values); a
    /// collider on a rigid body uses the body's <see cref="Rigidbody.Friction"/> instead.</summary>
    public float Friction = 0.2f;

    /// <summary>Its world's number for it, from its first entry on (1, 2, …): orders and keys trigger pairs; 0 before.</summary>
    internal int Id;

    /// <summary>World-space axis-aligned bounds, from the current transform.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The rigid body on this object or the nearest parent that has one.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Rigidbody>() is { } rb) return rb;
            return null;
        }
    }

    /// <summary>
    /// Casts a ray against this collider alone, at its current transform (the physics world is not consulted).
    /// Hits are surfaces met at a distance of 0 to <paramref name="maxDistance"/> along the normalised direction; a ray
    /// starting inside a solid shape does not hit it. A non-convex mesh is hit from either side of its faces.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        float len = ray.Direction.Length();
        if (!(len > 0f) || !(maxDistance >= 0f) || GameObject is null) return false;
        var dir = ray.Direction / len;
        if (!RaycastWorld(ray.Origin, dir, out float distance, out var normal) || distance > maxDistance) return false;
        hit.Distance = distance;
        hit.Point = ray.Origin + dir * distance;
        hit.Normal = normal;
        hit.Collider = this;
        return true;
    }

    /// <summary>Nearest surface along a unit direction; distance in world units.</summary>
    private protected virtual bool RaycastWorld(Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        var toLocal = Transform.WorldToLocalMatrix;
        var lo = Vector3.Transform(origin, toLocal);
        var ld = Vector3.TransformNormal(dir, toLocal);
        // The transform is affine, so the local ray parameter equals the world distance along the unit direction.
        if (!RaycastLocal(lo, ld, out distance, out var ln))
        {
            normal = default;
            return false;
        }
        var n = Vector3.TransformNormal(ln, Matrix4x4.Transpose(toLocal));
        normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    /// <summary>Ray test in this collider's local coordinates (scale included).</summary>
    private protected abstract bool RaycastLocal(Vector3 origin, Vector3 dir, out float t, out Vector3 normal);

    protected sealed override void OnEnabled() => Runtime.Physics.Register(this);
    protected sealed override void OnDisabled() => Runtime.Physics.Unregister(this);
}

public sealed partial class BoxCollider : Collider
{
    /// <summary>Centre in the object's local coordinates.</summary>
    public Vector3 Center;
    /// <summary>Full edge lengths in local units (scaled by the transform).</summary>
    public Vector3 Size = Vector3.One;

    public override Bounds Bounds => new Bounds(Center, Size * 0.5f).Transformed(Transform.LocalToWorldMatrix);

    private protected override bool RaycastLocal(Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        var half = Vector3.Abs(Size) * 0.5f;
        return RayMath.Box(origin, dir, Center - half, Center + half, out t, out normal);
    }
}

public sealed partial class SphereCollider : Collider
{
    /// <summary>Centre in the object's local coordinates.</summary>
    public Vector3 Center;
    /// <summary>Radius in local units, scaled by the largest axis of the transform's scale.</summary>
    public float Radius = 0.5f;

    public override Bounds Bounds => new(Transform.TransformPoint(Center), new Vector3(WorldRadius));

    private float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Abs(Radius) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    private protected override bool RaycastWorld(Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        var c = Transform.TransformPoint(Center);
        normal = default;
        if (!RayMath.Sphere(origin, dir, c, WorldRadius, out distance)) return false;
        var n = origin + dir * distance - c;
        normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    private protected override bool RaycastLocal(Vector3 origin, Vector3 dir, out float t, out Vector3 normal) =>
        throw new NotSupportedException("spheres are cast in world space");
}

/// <summary>
/// A triangle mesh from <see cref="SharedMesh"/> (by default the mesh of the object's renderer when it is created).
/// Static and non-convex, it collides with its real triangles (their front faces) and ray tests meet its faces from
/// either side. On a rigid body, as a trigger, or with <see cref="Convex"/> set, it acts as the convex hull of its
/// vertices (its bounding box when the vertices span no volume). <see cref="Convex"/> and the mesh may change at
/// run time; the world follows at the next physics step, ray tests at once.
/// </summary>
public sealed partial class MeshCollider : Collider
{
    public Mesh? SharedMesh;
    public bool Convex;

    public override Bounds Bounds =>
        SharedMesh is null ? new Bounds(Transform.Position, Vector3.Zero) : SharedMesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    protected override void OnCreated()
    {
        if (SharedMesh is null && GetComponent<MeshRenderer>() is { Mesh: { } m }) SharedMesh = m;
    }

    private protected override bool RaycastLocal(Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var mesh = SharedMesh;
        if (mesh is null || mesh.Vertices.Length == 0) return false;
        var box = mesh.Bounds;
        // Start from where the ray meets the mesh's box: cheap rejection, and no precision lost to far-away origins.
        if (!RayMath.Box(origin, dir, box.Min, box.Max, out float t0, out _, allowInside: true)) return false;
        // Back off a little, so a hull face lying on the box is still met from outside.
        t0 = MathF.Max(0f, t0 - (0.01f * box.Size.Length() + 1e-4f) / dir.Length());
        var start = origin + dir * t0;
        bool hit = Convex ? RaycastHull(mesh, start, dir, out t, out normal)
                          : RayMath.Triangles(start, dir, mesh.Vertices, mesh.Indices, out t, out normal);
        t += t0;
        return hit;
    }
}
