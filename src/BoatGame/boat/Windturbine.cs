using System.Numerics;
using GameEngine;

namespace BoatGame.Boat;

/// <summary>Spins a wind turbine's rotor about its local z axis at a constant rate.</summary>
public sealed class Windturbine : Component
{
    /// <summary>Degrees per second of frame time; negative turns the other way.</summary>
    public float speed = 80f;

    /// <summary>Accumulated rotor angle, degrees; not wrapped.</summary>
    private float angle;

    internal float Angle => angle;

    protected override void OnStart() => angle = 0f;

    protected override void OnFrame()
    {
        // Only the step is wrapped to one turn, as authored; the sum grows without bound.
        angle += Runtime.Time.DeltaTime * speed % 360f;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
    }
}
