using System.Numerics;
using GameEngine;

namespace BoatGame.Boat;

/// <summary>
/// Makes its object float. At first activation the collider's volume is sampled into voxels (local coordinates),
/// welded down to <see cref="voxelsLimit"/>, and each gets an equal share of the object's full buoyant force. Every
/// physics step each voxel below the water surface where it is (the run's <see cref="Sea"/>; the plane at 0 without
/// waves) is pushed up by √(immersed fraction) of its share and damped against the hull's velocity relative to the
/// water there.
/// </summary>
public sealed class Swimer : Component
{
    /// <summary>Mean density of the object (kg/m³); its volume is the body's mass divided by this.</summary>
    public float density = 500f;

    /// <summary>Cells along each of x, y and z of the collider's bounds: at most slicesPerAxis³ samples.</summary>
    public int slicesPerAxis = 2;

    /// <summary>Keep only samples inside the mesh (mesh colliders only).</summary>
    public bool isConcave;

    /// <summary>Largest number of voxels kept; more samples are merged down to this count.</summary>
    public int voxelsLimit = 16;

    /// <summary>Damping factor: N per (m/s) of point velocity per kg of body mass, per immersed voxel.</summary>
    private const float DAMPFER = 0.1f;

    /// <summary>kg/m³.</summary>
    private const float WATER_DENSITY = 1000f;

    /// <summary>Half the smallest edge of one grid cell (m): each voxel is a cell of height 2 × this centred on its point.</summary>
    private float voxelHalfHeight;

    /// <summary>World-vertical buoyant force (N) on one fully immersed voxel, whatever the object's rotation.</summary>
    private Vector3 localArchimedesForce;

    /// <summary>Voxel centres in local coordinates.</summary>
    private List<Vector3>? voxels;

    private bool isMeshCollider;

    /// <summary>(world point, force) of each force applied in the latest physics step; for drawing.</summary>
    private List<(Vector3 point, Vector3 force)>? forces;

    private Rigidbody? _body;
    // The run's sea, or null for the flat plane at 0 (a scene without one).
    private Sea? _sea;

    internal IReadOnlyList<Vector3>? Voxels => voxels;
    internal IReadOnlyList<(Vector3 point, Vector3 force)>? Forces => forces;
    internal float VoxelHalfHeight => voxelHalfHeight;
    internal Vector3 LocalArchimedesForce => localArchimedesForce;
    internal bool IsMeshCollider => isMeshCollider;

    protected override void OnStart()
    {
        forces = new List<(Vector3 point, Vector3 force)>();
        _sea = Runtime.Services.Get<Sea>();
        // The set-up divides by both; such values get no voxels and so no forces.
        if (slicesPerAxis < 1 || !(density > 0f))
        {
            Runtime.Log.Error($"Swimer on '{Name}': slicesPerAxis must be at least 1 and density above 0 (got {slicesPerAxis} and {density}); no buoyancy");
            return;
        }

        var t = Transform;
        var rotation = t.Rotation;
        var position = t.Position;
        t.Rotation = Quaternion.Identity;
        t.Position = Vector3.Zero;

        if (GetComponent<Collider>() is null) AddComponent<MeshCollider>();
        isMeshCollider = GetComponent<MeshCollider>() is not null;

        var bounds = GetComponent<Collider>()!.Bounds;
        var size = bounds.Size;
        float smallest = size.X < size.Y ? size.X : size.Y;
        if (size.Z < smallest) smallest = size.Z;
        voxelHalfHeight = smallest / (2 * slicesPerAxis);

        var body = GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
        body.CenterOfMass = t.InverseTransformPoint(bounds.Center);
        _body = body;

        voxels = SliceIntoVoxels(isMeshCollider && isConcave);

        t.Rotation = rotation;
        t.Position = position;

        float volume = body.Mass / density;
        WeldPoints(voxels, voxelsLimit);
        float archimedesForce = volume * (MathF.Abs(Runtime.Physics.Gravity.Y) * WATER_DENSITY);
        localArchimedesForce = new Vector3(0f, archimedesForce, 0f) / voxels.Count;
        forces.Capacity = voxels.Count;
    }

    protected override void OnPhysicsStep()
    {
        if (forces is null) return;
        forces.Clear();
        if (voxels is null || !_body.Exists()) return;
        var body = _body!;
        var toWorld = Transform.LocalToWorldMatrix;
        float mass = body.Mass;
        var sea = _sea is { IsFlat: false } s ? s : null;
        float t = sea?.Now ?? 0f;
        for (int i = 0; i < voxels.Count; i++)
        {
            var wp = Vector3.Transform(voxels[i], toWorld);
            // The water's own motion: what the hull's velocity is damped against (still water on the flat plane).
            var water = Vector3.Zero;
            float level = sea is null ? GetWaterLevel(wp.X, wp.Z) : sea.Sample(wp.X, wp.Z, t, out water);
            if (!(wp.Y - voxelHalfHeight < level)) continue;

            // Immersed fraction of the voxel's cell: 0 with its bottom at the surface, 0.5 with its centre there, 1 under.
            float k = (level - wp.Y) / (2f * voxelHalfHeight) + 0.5f;
            if (k > 1f) k = 1f;
            else if (k < 0f) k = 0f;

            var velocity = body.GetPointVelocity(wp) - water;
            var damping = -velocity * DAMPFER * mass;
            var force = damping + MathF.Sqrt(k) * localArchimedesForce;
            body.AddForceAtPosition(force, wp);
            forces.Add((wp, force));
        }
    }

    protected override void OnDebugDraw(IDebugDraw draw)
    {
        if (voxels is null || forces is null) return;
        const float edge = 0.05f;
        var toWorld = Transform.LocalToWorldMatrix;
        foreach (var v in voxels) draw.SolidCube(Vector3.Transform(v, toWorld), edge, Color.Yellow);
        float mass = _body.Exists() ? _body!.Mass : 1f;
        foreach (var (point, force) in forces)
        {
            draw.SolidCube(point, edge, Color.Cyan);
            draw.Line(point, point + force / mass, Color.Cyan);
        }
    }

    /// <summary>Height of the water surface at a world point (x, z) now: the run's sea, or the flat plane at 0 without one.</summary>
    public float GetWaterLevel(float x, float z) => _sea?.Height(x, z) ?? 0f;

    /// <summary>
    /// Centres of the slicesPerAxis³ cells of the collider's bounds, in local coordinates, z fastest, then y, then x.
    /// With <paramref name="concave"/> only those inside the mesh are kept, or the bounds' centre when none is.
    /// </summary>
    public List<Vector3> SliceIntoVoxels(bool concave)
    {
        int n = slicesPerAxis;
        var points = new List<Vector3>(n * n * n);
        var t = Transform;
        if (!concave)
        {
            var b = GetComponent<Collider>()!.Bounds;
            AddCells(b, null);
            return points;
        }

        var mesh = GetComponent<MeshCollider>()!;
        bool wasConvex = mesh.Convex;
        // Ray tests must see the real, non-convex mesh.
        mesh.Convex = false;
        var box = mesh.Bounds;
        AddCells(box, mesh);
        // The single fallback voxel is stored in local coordinates like every other one (the same as the world
        // centre in the origin pose at unit scale).
        if (points.Count == 0) points.Add(t.InverseTransformPoint(box.Center));
        mesh.Convex = wasConvex;
        return points;

        void AddCells(Bounds b, MeshCollider? inside)
        {
            var size = b.Size;
            var min = b.Min;
            for (int ix = 0; ix < n; ix++)
                for (int iy = 0; iy < n; iy++)
                    for (int iz = 0; iz < n; iz++)
                    {
                        var world = new Vector3(
                            min.X + (ix + 0.5f) * (size.X / n),
                            min.Y + (iy + 0.5f) * (size.Y / n),
                            min.Z + (iz + 0.5f) * (size.Z / n));
                        // The inside test takes the world sample, which is what the ray casts are in.
                        if (inside is not null && !PointIsInsideMeshCollider(inside, world)) continue;
                        points.Add(t.InverseTransformPoint(world));
                    }
        }
    }

    private static readonly Vector3[] InsideTestDirections =
    [
        new(0, 1, 0), new(0, -1, 0), new(-1, 0, 0), new(1, 0, 0), new(0, 0, 1), new(0, 0, -1),
    ];

    /// <summary>
    /// True when, along each of the six axis directions, some surface of the collider lies within 1000 units of
    /// <paramref name="p"/> (world coordinates): a ray from p − d·1000 along d, 1000 long, meets the collider.
    /// </summary>
    public static bool PointIsInsideMeshCollider(Collider c, Vector3 p)
    {
        foreach (var d in InsideTestDirections)
        {
            if (!c.Raycast(new Ray(p - d * 1000f, d), out _, 1000f)) return false;
        }
        return true;
    }

    /// <summary>The closest pair (i &lt; j); ties go to the pair met first scanning i, then j, upward.</summary>
    public static void FindClosestPoints(List<Vector3> list, out int firstIndex, out int secondIndex)
    {
        firstIndex = 0;
        secondIndex = 1;
        float best = float.MaxValue;
        for (int i = 0; i < list.Count - 1; i++)
        {
            for (int j = i + 1; j < list.Count; j++)
            {
                float d = Vector3.Distance(list[i], list[j]);
                if (d < best)
                {
                    firstIndex = i;
                    secondIndex = j;
                    best = d;
                }
            }
        }
    }

    /// <summary>
    /// Merges the closest pair into its midpoint, appended at the end, until at most <paramref name="targetCount"/>
    /// points remain. Nothing is merged for a target below 2 or fewer than 3 points.
    /// </summary>
    public static void WeldPoints(List<Vector3> list, int targetCount)
    {
        if (targetCount < 2 || list.Count < 3) return;
        while (list.Count > targetCount)
        {
            FindClosestPoints(list, out int i, out int j);
            var mixed = (list[i] + list[j]) * 0.5f;
            list.RemoveAt(j);
            list.RemoveAt(i);
            list.Add(mixed);
        }
    }
}
