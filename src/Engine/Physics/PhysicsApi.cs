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

/// <summary>A point where a rigid body touches another collider.</summary>
public struct ContactPoint
{
    /// <summary>World position of the touch.</summary>
    public Vector3 Point;
    /// <summary>Unit normal from the other collider toward the body.</summary>
    public Vector3 Normal;
    /// <summary>The collider touched (for another rigid body: one of its colliders).</summary>
    public Collider? OtherCollider;
    /// <summary>The other body when it is a rigid body; null for static scenery.</summary>
    public Rigidbody? OtherBody;
}
