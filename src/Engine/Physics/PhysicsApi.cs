using System.Numerics;

namespace GameEngine;

public enum ForceMode
{
    /// <summary>Newtons, integrated over the step with the body's mass.</summary>
    Force,
    /// <summary>m/s², integrated over the step, ignoring mass (or inertia, for torques).</summary>
    Acceleration,
    /// <summary>N·s, applied at once with the body's mass.</summary>
    Impulse,
    /// <summary>m/s, applied at once, ignoring mass (or inertia).</summary>
    VelocityChange,
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
}
