using System.Numerics;
using Jitter2.Dynamics;

namespace GameEngine;

/// <summary>
/// A body that moves its object. Velocities are world-space m/s and rad/s. The colliders on the object and below it
/// (down to the next rigid body) make its shape; without any it is a point mass with a unit-cube inertia.
/// <para>Timing: every force, torque and velocity change asked for during a physics step (or between steps) is gathered
/// and applied just before that step's world step, together with gravity, so it already moves the body in the same step.
/// A <see cref="ForceMode.Force"/> is therefore the impulse F·dt of one step of 0.02 s. <see cref="Velocity"/> reads do not
/// include changes still gathered. A new body feels those of its first step like every later one; a disabled one ignores them.</para>
/// <para>Writing the transform's world position or rotation moves the body there at the next world step and keeps its
/// velocities. After each world step the body's pose is written back to the transform, which is drawn interpolated.</para>
/// <para>While disabled or on an inactive object the body is out of the world; it comes back with the velocities it had.
/// Bodies never sleep.</para>
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>kg; values below 1e-6 count as 1e-6.</summary>
    public float Mass = 1f;
    /// <summary>Linear drag per second: velocity shrinks by the factor 1 − drag·dt each step (at least to 0).</summary>
    public float Drag;
    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag = 0.05f;
    /// <summary>Contact friction, 0 (slides freely) or more; a contact uses the larger of its two sides' values.</summary>
    public float Friction = 0.2f;
    public bool UseGravity = true;
    /// <summary>Moved only by its transform (and its velocity); pushes dynamic bodies, ignores forces.</summary>
    public bool IsKinematic;

    private Vector3 _velocity, _angularVelocity;
    private Vector3 _comLocal;
    private bool _comSet;
    private int _comCacheStamp = int.MinValue;
    private Vector3 _comCacheWorld;

    internal RigidBody? Body;
    internal bool Registered;
    /// <summary>Mass, inertia or centre of mass need recomputing from the shapes.</summary>
    internal bool MassDirty = true;
    internal int PoseStamp;
    /// <summary>Centre of mass in the body frame: the transform's world position and rotation, without scale (m).</summary>
    internal Vector3 ComRigid;
    /// <summary>Colliders whose shapes are on <see cref="Body"/>.</summary>
    internal readonly List<Collider> Colliders = new();
    internal float AppliedMass = float.NaN, AppliedDrag = float.NaN, AppliedAngularDrag = float.NaN, AppliedFriction = float.NaN;
    internal bool? AppliedKinematic;
    // Gathered until the next world step: velocity change (m/s), angular velocity change (rad/s), angular impulse (N·m·s).
    internal Vector3 PendingVelocity, PendingAngularVelocity, PendingAngularImpulse;

    /// <summary>
    /// Centre of mass in the object's local coordinates. Until set it follows the colliders' volume centre;
    /// setting it fixes it (the inertia is then taken about it).
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _comSet ? _comLocal : Transform.InverseTransformPoint(Transform.Position + Vector3.Transform(ComRigid, Transform.Rotation));
        set
        {
            _comLocal = value;
            _comSet = true;
            MassDirty = true;
            _comCacheStamp = int.MinValue;
        }
    }

    /// <summary>World position of the centre of mass at the transform's current pose.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            int stamp = PhysicsWorld.PoseStampOf(Transform);
            if (stamp != _comCacheStamp)
            {
                _comCacheWorld = _comSet ? Transform.TransformPoint(_comLocal) : Transform.Position + Vector3.Transform(ComRigid, Transform.Rotation);
                _comCacheStamp = stamp;
            }
            return _comCacheWorld;
        }
    }

    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } b) b.Velocity = value.ToJ();
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } b) b.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>
    /// The body's contacts with other colliders after the last world step, as many as fit into <paramref name="into"/>;
    /// returns how many were written. Each is a point of touch with the normal pointing from the other collider toward
    /// this body.
    /// </summary>
    public int GetContacts(Span<ContactPoint> into) => Body is null ? 0 : PhysicsWorld.ContactsOf(Body, into);

    /// <summary>Velocity of the body's material at a world point: translation and rotation together.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    private float SafeMass => MathF.Max(Mass, 1e-6f);

    private static float Dt => GameTime.FixedStep;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        PendingVelocity += Impulse(force, mode) / SafeMass;

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        var j = Impulse(force, mode);
        PendingVelocity += j / SafeMass;
        PendingAngularImpulse += Vector3.Cross(worldPoint - WorldCenterOfMass, j);
    }

    /// <summary>A force given in the body's own axes (as they are now).</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>World-axis torque: N·m (Force), N·m·s (Impulse), rad/s² ignoring inertia (Acceleration), rad/s (VelocityChange).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * Dt; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: PendingAngularVelocity += torque * Dt; break;
            default: PendingAngularVelocity += torque; break;
        }
    }

    /// <summary>The impulse (N·s) that a force of the given mode delivers over one step.</summary>
    private Vector3 Impulse(Vector3 f, ForceMode mode) => mode switch
    {
        ForceMode.Force => f * Dt,
        ForceMode.Acceleration => f * (SafeMass * Dt),
        ForceMode.Impulse => f,
        _ => f * SafeMass,
    };

    internal void ClearPending()
    {
        PendingVelocity = default;
        PendingAngularVelocity = default;
        PendingAngularImpulse = default;
    }

    /// <summary>The velocities to start from when the body (re)enters the world.</summary>
    internal (Vector3 Linear, Vector3 Angular) StoredVelocities => (_velocity, _angularVelocity);

    internal void StoreVelocities(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    /// <summary>The explicit centre of mass in the body frame at the current pose, or null to follow the colliders.</summary>
    internal Vector3? ExplicitComRigid =>
        _comSet ? Vector3.Transform(Transform.TransformPoint(_comLocal) - Transform.Position, Quaternion.Conjugate(Transform.Rotation)) : null;

    internal void ComChanged() => _comCacheStamp = int.MinValue;

    protected override void OnEnabled()
    {
        // Stepped at 50 Hz; drawn between its last two step poses.
        Transform.Interpolate = true;
        Runtime.Physics.Register(this);
    }

    protected override void OnDisabled() => Runtime.Physics.Unregister(this);

    protected override void CopyFrom(Component source, TemplateCopy copy)
    {
        base.CopyFrom(source, copy);
        var s = (Rigidbody)source;
        _comLocal = s._comLocal;
        _comSet = s._comSet;
    }
}
