using System.Numerics;
using BoatGame.Boat;

namespace BoatGame.Scenes;

/// <summary>
/// How each boat floats and handles, as scene data for the one physics object all three share. The controller adds a
/// velocity change of its speed command along the bow every 0.02 s step; the buoyancy damps every immersed voxel against
/// the water's motion (about 0.9 per second at planing trim), the hull's resistance along the keel does most of the rest
/// (terminal speed ≈ command × 50 / total: about 8, 12 and 17 m/s at the catalogue limits 0.6, 0.9 and 1.3), and the
/// hull's panels resist sliding, lift the bow and heel the boat into a turn. The runabout steers quickest and heels
/// most, the cruiser answers the wheel slowly.
/// </summary>
/// <param name="Mass">kg; only collisions feel it (thrust, turning, buoyancy and the hull's forces scale with it).</param>
/// <param name="Drag">Linear drag per second in every direction (the air's, mostly): the hull resists the water.</param>
/// <param name="AngularDrag">Angular drag per second; with the steering torque and the hull it sets the turn rate.</param>
/// <param name="Density">Mean density for the buoyancy (kg/m³): sets how deep the hull box floats.</param>
/// <param name="SlicesPerAxis">Buoyancy grid cells along each axis of the hull box.</param>
/// <param name="VoxelsLimit">Voxels kept after welding (as many as the grid has: no welding).</param>
/// <param name="CentreOfMass">Centre of mass in the boat frame (m), set after the buoyancy set-up: low for stability.</param>
/// <param name="ModelOffset">Where the boat model sits in the physics object (its placement marker), m.</param>
/// <param name="Helm">The cabin camera's place in the boat frame, m.</param>
/// <param name="ChaseDistance">Chase camera distance behind the rig's pivot, m.</param>
/// <param name="ChaseHeight">Height of the rig's pivot above the boat's origin, m.</param>
/// <param name="Hull">The hull the water grips: lift, lateral resistance, slamming.</param>
/// <param name="SteeringTorque">The controller's steering torque factor (its <c>RitateBUf</c>) for this boat.</param>
/// <param name="Engine">Its engine: rev range, how quickly it spins up and down, its voice.</param>
public readonly record struct BoatTuning(
    float Mass, float Drag, float AngularDrag, float Density, int SlicesPerAxis, int VoxelsLimit, Vector3 CentreOfMass,
    Vector3 ModelOffset, Vector3 Helm, float ChaseDistance, float ChaseHeight, HullTuning Hull, float SteeringTorque, EngineTuning Engine)
{
    /// <summary>The tuning of boat <paramref name="number"/> (1-based, catalogue order); out-of-range numbers clamp.</summary>
    public static BoatTuning For(int number) => All[Math.Clamp(number, 1, All.Count) - 1];

    public static IReadOnlyList<BoatTuning> All { get; } =
    [
        new(Mass: 650f, Drag: 0.1f, AngularDrag: 1.8f, Density: 420f, SlicesPerAxis: 3, VoxelsLimit: 27,
            CentreOfMass: new Vector3(0f, -0.25f, 0f), ModelOffset: Vector3.Zero, Helm: new Vector3(-0.46f, 1.05f, -0.55f),
            ChaseDistance: 9f, ChaseHeight: 2.4f,
            Hull: HullTuning.Default with { Length = 4.2f, Beam = 1.84f, Deadrise = 26f, CrossflowDrag = 1.0f }, SteeringTorque: 3.4f,
            // A busy outboard.
            Engine: new EngineTuning(IdleRpm: 900f, MaxRpm: 6000f, SpinUp: 4f, SpinDown: 2f, Pitch: 1.1f)),
        new(Mass: 900f, Drag: 0.1f, AngularDrag: 2.0f, Density: 420f, SlicesPerAxis: 3, VoxelsLimit: 27,
            CentreOfMass: new Vector3(0f, -0.25f, 0f), ModelOffset: Vector3.Zero, Helm: new Vector3(-0.5f, 1.05f, -0.9f),
            ChaseDistance: 10f, ChaseHeight: 2.6f,
            Hull: HullTuning.Default with { Length = 5.15f, Beam = 2.06f, ChineY = -0.14f, Resistance = 2.5f }, SteeringTorque: 2.0f,
            Engine: EngineTuning.Default),
        new(Mass: 1400f, Drag: 0.1f, AngularDrag: 1.2f, Density: 420f, SlicesPerAxis: 3, VoxelsLimit: 27,
            CentreOfMass: new Vector3(0f, -0.25f, 0f), ModelOffset: Vector3.Zero, Helm: new Vector3(-0.5f, 1.6f, 0.4f),
            ChaseDistance: 11.5f, ChaseHeight: 3f,
            Hull: HullTuning.Default with { Length = 6.5f, Beam = 2.3f, Deadrise = 20f, CrossflowDrag = 1.4f, Resistance = 2.7f }, SteeringTorque: 0.8f,
            // A slow-revving diesel, deeper and slower to answer.
            Engine: new EngineTuning(IdleRpm: 650f, MaxRpm: 3800f, SpinUp: 1.6f, SpinDown: 1f, Pitch: 0.82f)),
    ];
}
