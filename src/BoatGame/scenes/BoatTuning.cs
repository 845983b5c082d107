using System.Numerics;

namespace BoatGame.Scenes;

/// <summary>
/// How each boat floats and handles, as scene data for the one physics object all three share. The controller adds
/// a velocity change of its speed command along the bow every 0.02 s step and the buoyancy damps every immersed voxel
/// against its velocity, so the drag here only makes up the rest of a per-second loss of about 3.7 (terminal speed
/// ≈ command × 50 / loss: about 8, 12 and 17 m/s at the catalogue limits 0.6, 0.9 and 1.3).
/// </summary>
/// <param name="Mass">kg; only collisions feel it (thrust, turning and buoyancy scale with it).</param>
/// <param name="Drag">Linear drag per second on top of the buoyancy's damping.</param>
/// <param name="AngularDrag">Angular drag per second; with the steering torque it sets the turn rate.</param>
/// <param name="Density">Mean density for the buoyancy (kg/m³): sets how deep the hull box floats.</param>
/// <param name="SlicesPerAxis">Buoyancy grid cells along each axis of the hull box.</param>
/// <param name="VoxelsLimit">Voxels kept after welding (as many as the grid has: no welding).</param>
/// <param name="CentreOfMass">Centre of mass in the boat frame (m), set after the buoyancy set-up: low for stability.</param>
/// <param name="ModelOffset">Where the boat model sits in the physics object (its placement marker), m.</param>
/// <param name="Helm">The cabin camera's place in the boat frame, m.</param>
/// <param name="ChaseDistance">Chase camera distance behind the rig's pivot, m.</param>
/// <param name="ChaseHeight">Height of the rig's pivot above the boat's origin, m.</param>
public readonly record struct BoatTuning(
    float Mass, float Drag, float AngularDrag, float Density, int SlicesPerAxis, int VoxelsLimit, Vector3 CentreOfMass,
    Vector3 ModelOffset, Vector3 Helm, float ChaseDistance, float ChaseHeight)
{
    /// <summary>The tuning of boat <paramref name="number"/> (1-based, catalogue order); out-of-range numbers clamp.</summary>
    public static BoatTuning For(int number) => All[Math.Clamp(number, 1, All.Count) - 1];

    public static IReadOnlyList<BoatTuning> All { get; } =
    [
        new(Mass: 650f, Drag: 1.9f, AngularDrag: 1.8f, Density: 420f, SlicesPerAxis: 3, VoxelsLimit: 27,
            CentreOfMass: new Vector3(0f, -0.25f, 0f), ModelOffset: Vector3.Zero, Helm: new Vector3(-0.46f, 1.05f, -0.55f),
            ChaseDistance: 9f, ChaseHeight: 2.4f),
        new(Mass: 900f, Drag: 1.9f, AngularDrag: 2.4f, Density: 420f, SlicesPerAxis: 3, VoxelsLimit: 27,
            CentreOfMass: new Vector3(0f, -0.25f, 0f), ModelOffset: Vector3.Zero, Helm: new Vector3(-0.5f, 1.05f, -0.9f),
            ChaseDistance: 10f, ChaseHeight: 2.6f),
        new(Mass: 1400f, Drag: 2.15f, AngularDrag: 3.4f, Density: 420f, SlicesPerAxis: 3, VoxelsLimit: 27,
            CentreOfMass: new Vector3(0f, -0.25f, 0f), ModelOffset: Vector3.Zero, Helm: new Vector3(-0.5f, 1.6f, 0.4f),
            ChaseDistance: 11.5f, ChaseHeight: 3f),
    ];
}
