using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace GameEngine;

/// <summary>What a collider is in the Jitter world right now.</summary>
internal enum ColliderRole { None, Static, Dynamic, Trigger }

/// <summary>One piece of a collider in the frame of the body that carries it (metres, that body's axes).</summary>
internal struct ShapePart
{
    public RigidBodyShape Shape;
    /// <summary>Convex pieces are placed by a wrapper (and shifted by the centre of mass); triangles are already in place.</summary>
    public bool Convex;
    public Vector3 Translation;
    public Quaternion Rotation;
    /// <summary>Centre of the piece's volume and the volume (m³), for the automatic centre of mass.</summary>
    public Vector3 Center;
    public float Volume;
}

/// <summary>The authored values a collider's shapes are built from; a change rebuilds them at the next physics step.</summary>
internal readonly record struct ShapeKey(Vector3 A, Vector3 B, Mesh? Mesh, int MeshVersion, bool Convex, bool Trigger);

public abstract partial class Collider
{
    /// <summary>Thinnest edge a shape is given (m); flat boxes and empty hulls would have no volume.</summary>
    private protected const float MinEdge = 1e-3f;

    internal bool Registered;
    internal ColliderRole Role;
    /// <summary>The body whose Jitter body carries this collider's shapes (dynamic role).</summary>
    internal Rigidbody? Owner;
    /// <summary>The registered body this collider moves with, for the trigger rules; null for scenery.</summary>
    internal Rigidbody? PairBody;
    internal RigidBody? StaticBody;
    internal readonly List<ShapePart> Parts = new();
    /// <summary>The shapes as added to the Jitter body, parallel to <see cref="Parts"/>.</summary>
    internal readonly List<RigidBodyShape> WorldShapes = new();
    /// <summary>A trigger's shape in its own frame; never added to the world.</summary>
    internal RigidBodyShape? TriggerShape;
    internal ShapeKey BuiltKey;
    internal Vector3 BuiltScale;
    internal int PoseStamp;

    internal abstract ShapeKey CurrentKey();

    /// <summary>
    /// Appends this collider's pieces. <paramref name="toBody"/> maps local points into the carrying body's frame,
    /// <paramref name="rotation"/> is the collider's rotation in that frame and <paramref name="scale"/> its world scale.
    /// <paramref name="solid"/> asks for convex pieces only (moving bodies and triggers).
    /// </summary>
    internal abstract void BuildParts(in Matrix4x4 toBody, Quaternion rotation, Vector3 scale, bool solid, List<ShapePart> parts);

    private protected static ShapePart BoxPart(Vector3 fullSize, Vector3 at, Quaternion rotation)
    {
        var s = Vector3.Max(Vector3.Abs(fullSize), new Vector3(MinEdge));
        return new ShapePart
        {
            Shape = new BoxShape(s.ToJ()), Convex = true, Translation = at, Rotation = rotation, Center = at, Volume = s.X * s.Y * s.Z,
        };
    }

    /// <summary>The convex hull of points (already in the body frame), or their bounding box when they span no volume.</summary>
    private protected static ShapePart HullPart(Vector3[] points)
    {
        var j = JitterConvert.ToJ(points);
        try
        {
            // Point clouds are meant for a few hundred points; bigger meshes are sampled down first.
            var cloud = j.Length > 300 ? new PointCloudShape(ShapeHelper.SampleHull(j, 3)) : new PointCloudShape(j);
            cloud.CalculateMassInertia(out _, out var com, out float volume);
            if (volume > 1e-9f)
                return new ShapePart { Shape = cloud, Convex = true, Rotation = Quaternion.Identity, Center = com.ToNumerics(), Volume = volume };
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { }
        Vector3 min = points[0], max = points[0];
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return BoxPart(max - min, (min + max) * 0.5f, Quaternion.Identity);
    }
}

public sealed partial class BoxCollider
{
    internal override ShapeKey CurrentKey() => new(Center, Size, null, 0, false, IsTrigger);

    internal override void BuildParts(in Matrix4x4 toBody, Quaternion rotation, Vector3 scale, bool solid, List<ShapePart> parts) =>
        parts.Add(BoxPart(Size * scale, Vector3.Transform(Center, toBody), rotation));
}

public sealed partial class SphereCollider
{
    internal override ShapeKey CurrentKey() => new(Center, new Vector3(Radius, 0, 0), null, 0, false, IsTrigger);

    internal override void BuildParts(in Matrix4x4 toBody, Quaternion rotation, Vector3 scale, bool solid, List<ShapePart> parts)
    {
        var a = Vector3.Abs(scale);
        float r = MathF.Max(MathF.Abs(Radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), MinEdge / 2);
        var at = Vector3.Transform(Center, toBody);
        parts.Add(new ShapePart
        {
            Shape = new SphereShape(r), Convex = true, Translation = at, Rotation = Quaternion.Identity, Center = at,
            Volume = 4f / 3f * MathF.PI * r * r * r,
        });
    }
}

public sealed partial class MeshCollider
{
    // Hull of the raw mesh for convex ray tests, rebuilt when the mesh changes; null while the mesh is flat.
    private PointCloudShape? _rayHull;
    private Mesh? _rayHullMesh;
    private int _rayHullVersion = -1;

    internal override ShapeKey CurrentKey() => new(default, default, SharedMesh, SharedMesh?.Version ?? 0, Convex, IsTrigger);

    internal override void BuildParts(in Matrix4x4 toBody, Quaternion rotation, Vector3 scale, bool solid, List<ShapePart> parts)
    {
        var mesh = SharedMesh;
        if (mesh is null || mesh.Vertices.Length == 0) return;
        var points = new Vector3[mesh.Vertices.Length];
        for (int i = 0; i < points.Length; i++) points[i] = Vector3.Transform(mesh.Vertices[i], toBody);
        if (solid || Convex)
        {
            parts.Add(HullPart(points));
            return;
        }
        if (mesh.Indices.Length < 3) return;
        var triangles = new TriangleMesh(JitterConvert.ToJ(points), mesh.Indices, ignoreDegenerated: true);
        foreach (var shape in TriangleShape.CreateAllShapes(triangles))
            parts.Add(new ShapePart { Shape = shape, Convex = false, Rotation = Quaternion.Identity });
    }

    private bool RaycastHull(Mesh mesh, Vector3 start, Vector3 dir, out float t, out Vector3 normal)
    {
        if (!ReferenceEquals(mesh, _rayHullMesh) || mesh.Version != _rayHullVersion)
        {
            _rayHullMesh = mesh;
            _rayHullVersion = mesh.Version;
            var part = HullPart(mesh.Vertices);
            _rayHull = part.Shape as PointCloudShape;
        }
        if (_rayHull is not { } hull) return RayMath.Box(start, dir, mesh.Bounds.Min, mesh.Bounds.Max, out t, out normal);
        var o = start.ToJ();
        var d = dir.ToJ();
        // lambda 0 means the ray starts inside the hull: no surface is met from outside.
        if (!NarrowPhase.RayCast(hull, o, d, out float lambda, out var n) || !(lambda > 0f))
        {
            t = 0f;
            normal = default;
            return false;
        }
        t = lambda;
        normal = n.ToNumerics();
        return true;
    }
}
