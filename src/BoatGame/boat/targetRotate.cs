using System.Numerics;
using GameEngine;

namespace BoatGame.Boat;

/// <summary>
/// Chase-camera rig root: every physics step it glides toward the target's position and turns toward its heading,
/// holding the turn back while the target spins fast and catching up once the spin calms.
/// </summary>
public sealed class targetRotate : Component
{
    private const float RadToDeg = 57.29578f;

    /// <summary>The object followed, normally the boat.</summary>
    public Transform? target;

    /// <summary>First camera on the rig or below it; found at creation, not used by the follow step.</summary>
    private Transform? cam;

    /// <summary>Parent of <see cref="cam"/>.</summary>
    private Transform? pivot;

    /// <summary>Rate of the position follow, per second.</summary>
    public float moveSpeed = 3f;

    /// <summary>Rate of the rotation follow, per second.</summary>
    public float turnSpeed = 1f;

    /// <summary>Rate at which the rig's up-direction follows the target's, per second.</summary>
    [Authored] private float rollSpeed = 0.2f;

    /// <summary>Head along the target's velocity instead of its forward axis.</summary>
    public bool followVelocity;

    /// <summary>Follow the target's pitch as well as its heading.</summary>
    [Authored] private bool followTilt = true;

    /// <summary>Target spin rate, degrees per second, at and above which the rig stops turning.</summary>
    [Authored] private float spinTurnLimit = 90f;

    /// <summary>Target speed, m/s, below which its velocity gives no heading.</summary>
    [Authored] private float targetVelocityLowerLimit = 4f;

    /// <summary>Smoothing time, seconds, of the turn amount when following the velocity.</summary>
    [Authored] private float smoothTurnTime = 0.2f;

    /// <summary>Target heading at the previous step, degrees.</summary>
    private float lastFlatAngle;

    /// <summary>Factor 0…1 on the rotation follow.</summary>
    private float currentTurnAmount;

    /// <summary>Rate state of the smooth-damp of <see cref="currentTurnAmount"/>, per second.</summary>
    private float turnSpeedVelocityChange;

    /// <summary>The rig's current up-direction for its look rotation.</summary>
    private Vector3 rollUp = Vector3.UnitY;

    internal Transform? Cam => cam;
    internal Transform? Pivot => pivot;
    internal float CurrentTurnAmount => currentTurnAmount;
    internal bool FollowTilt { get => followTilt; set => followTilt = value; }

    protected override void OnCreated()
    {
        cam = GameObject.GetComponentInChildren<Camera>()?.Transform;
        pivot = cam?.Parent;
    }

    protected override void OnPhysicsStep() => FollowTarget(Runtime.Time.FixedDeltaTime);

    private void FollowTarget(float deltaTime)
    {
        if (!(deltaTime > 0f) || target is null || target.IsDestroyed) return;

        var f = target.Forward;
        var u = target.Up;

        if (followVelocity)
        {
            var body = target.GetComponent<Rigidbody>();
            if (body is not null && body.Velocity.Length() > targetVelocityLowerLimit)
                f = Vector3.Normalize(body.Velocity);
            u = Vector3.UnitY;
            currentTurnAmount = SmoothDamp(currentTurnAmount, 1f, ref turnSpeedVelocityChange, smoothTurnTime, deltaTime);
        }
        else
        {
            float a = MathF.Atan2(f.X, f.Z) * RadToDeg;
            if (spinTurnLimit > 0f)
            {
                float spin = MathF.Abs(DeltaAngle(lastFlatAngle, a)) / deltaTime;
                float d = InverseLerp(spinTurnLimit, spinTurnLimit * 0.75f, spin);
                // Drops quickly (0.1 s) when the spin speeds up, recovers slowly (1 s) when it calms.
                float smoothing = currentTurnAmount > d ? 0.1f : 1f;
                currentTurnAmount = SmoothDamp(currentTurnAmount, d, ref turnSpeedVelocityChange, smoothing, deltaTime);
            }
            else
            {
                currentTurnAmount = 1f;
            }
            lastFlatAngle = a;
        }

        Transform.Position = Vector3.Lerp(Transform.Position, target.Position, Clamp01(moveSpeed * deltaTime));

        if (!followTilt)
        {
            f.Y = 0f;
            if (f.LengthSquared() < float.Epsilon) f = Transform.Forward;
        }

        var look = LookRotation(f, rollUp);
        rollUp = rollSpeed > 0f ? SlerpDirection(rollUp, u, Clamp01(rollSpeed * deltaTime)) : Vector3.UnitY;
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, look, Clamp01(turnSpeed * currentTurnAmount * deltaTime));
    }

    /// <summary>Critically damped approach of <paramref name="y"/> to <paramref name="g"/> over smoothing time <paramref name="t"/> seconds; no rate limit.</summary>
    internal static float SmoothDamp(float y, float g, ref float r, float t, float h)
    {
        t = MathF.Max(0.0001f, t);
        float omega = 2f / t;
        float x = omega * h;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float delta = y - g;
        float q = (r + omega * delta) * h;
        r = (r - omega * q) * e;
        float result = g + (delta + q) * e;
        if ((g > y && result > g) || (g <= y && result <= g))
        {
            result = g;
            r = 0f;
        }
        return result;
    }

    /// <summary>(x − a) / (b − a) clamped to 0…1; 0 when a = b.</summary>
    internal static float InverseLerp(float a, float b, float x) => a == b ? 0f : Clamp01((x - a) / (b - a));

    /// <summary>b − a in degrees, brought into (−180, 180].</summary>
    internal static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d < 0f) d += 360f;
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>Rotation whose forward axis is along <paramref name="f"/> and whose up axis is as close to <paramref name="u"/> as possible.</summary>
    internal static Quaternion LookRotation(Vector3 f, Vector3 u)
    {
        if (f.LengthSquared() < 1e-12f) return Quaternion.Identity;
        f = Vector3.Normalize(f);
        var side = Vector3.Cross(u, f);
        if (side.LengthSquared() < 1e-12f)
        {
            // Up along the look direction leaves the roll open: take the shortest turn of +z onto f.
            return FromToRotation(Vector3.UnitZ, f);
        }
        var right = Vector3.Normalize(side);
        var up = Vector3.Cross(f, right);
        // Rows are the rotated x, y, z axes (row-vector convention of System.Numerics).
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>Interpolation along the arc from <paramref name="a"/> to <paramref name="b"/>; lengths blend linearly.</summary>
    internal static Vector3 SlerpDirection(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-12f || lb < 1e-12f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        float length = la + (lb - la) * t;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        if (dot > 0.9995f) return Vector3.Normalize(Vector3.Lerp(na, nb, t)) * length;
        Vector3 axis;
        if (dot < -0.9995f)
        {
            // Opposite directions: any arc will do; turn about an axis square to a.
            axis = Vector3.Cross(na, MathF.Abs(na.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        else
        {
            axis = Vector3.Cross(na, nb);
        }
        float angle = MathF.Acos(dot) * t;
        var turned = Vector3.Transform(na, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
        return turned * length;
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
