using System.Numerics;

namespace GameEngine;

/// <summary>A dynamic body that moves its object. Velocities are world-space m/s and rad/s.</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    /// <summary>Linear drag per second: velocity shrinks by the factor 1 − drag·dt each step.</summary>
    public float drag;
    /// <summary>Angular drag per second, like <see cref="drag"/>.</summary>
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;

    public Vector3 centerOfMass { get; set; }
    public Vector3 velocity { get; set; }
    public Vector3 angularVelocity { get; set; }

    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);

    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => _ = (force, mode);
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) => _ = (force, worldPoint, mode);
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => _ = (torque, mode);
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);
}
