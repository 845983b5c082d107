using System.Numerics;

namespace GameEngine;

/// <summary>A collision shape on an object. A trigger produces no contact forces and reports enter and leave.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract Bounds bounds { get; }

    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Rigidbody>() is { } rb) return rb;
            return null;
        }
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public virtual bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        return false;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Bounds bounds => new Bounds(center, size * 0.5f).Transformed(transform.localToWorldMatrix);
}

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public override Bounds bounds
    {
        get
        {
            var s = transform.lossyScale;
            float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return new Bounds(transform.TransformPoint(center), new Vector3(r));
        }
    }
}

/// <summary>A triangle mesh; convex meshes may move, non-convex ones are for scenery and ray tests.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;
    public bool convex;

    public override Bounds bounds =>
        sharedMesh is null ? new Bounds(transform.position, Vector3.Zero) : sharedMesh.Bounds.Transformed(transform.localToWorldMatrix);
}
