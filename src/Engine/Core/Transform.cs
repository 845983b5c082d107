using System.Numerics;

namespace GameEngine;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of an object relative to its parent. Angles are in degrees.
/// The engine's axes, everywhere: x right, y up, z forward (into the screen for an unturned camera); a positive rotation
/// about +y turns +z toward +x, clockwise seen from above. The arithmetic is System.Numerics' (and Jitter2's) on these
/// axes; as shown, the world is left-handed, so the window host mirrors z where it hands the world to raylib.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    /// <summary>
    /// Drawn between its last two physics-step poses (by <see cref="GameTime.PhysicsInterpolation"/>) instead of where it
    /// is now: set it on rigid bodies and on rigs moved in physics steps so 50 Hz motion looks smooth at any frame rate.
    /// Children follow the interpolated pose. Game code keeps reading and writing the real pose.
    /// </summary>
    public bool Interpolate;

    // World pose after the last two physics steps; recorded by the runtime for interpolated transforms only.
    private Vector3 _prevPos, _currPos;
    private Quaternion _prevRot = Quaternion.Identity, _currRot = Quaternion.Identity;
    private bool _hasSnapshot;

    /// <summary>Called by the runtime after each physics step.</summary>
    internal void RecordPhysicsPose()
    {
        var p = Position; var r = Rotation;
        if (!_hasSnapshot) { _prevPos = p; _prevRot = r; _hasSnapshot = true; }
        else { _prevPos = _currPos; _prevRot = _currRot; }
        _currPos = p; _currRot = r;
    }

    /// <summary>Drops the previous pose so the next frames draw the current one (after a teleport).</summary>
    public void ResetInterpolation() => _hasSnapshot = false;

    /// <summary>
    /// The world matrix to draw with this frame: interpolated for <see cref="Interpolate"/> transforms (and their children),
    /// the real one otherwise. A pose written outside the physics steps since the last step is drawn as it is.
    /// </summary>
    public Matrix4x4 RenderMatrix
    {
        get
        {
            if (Interpolate && _hasSnapshot)
            {
                var p = Position; var r = Rotation;
                if (p == _currPos && r == _currRot)
                {
                    float t = GameObject?.Runtime.Time.PhysicsInterpolation ?? 1f;
                    p = Vector3.Lerp(_prevPos, _currPos, t);
                    r = Quaternion.Slerp(_prevRot, _currRot, t);
                }
                return Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
            }
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.RenderMatrix;
        }
    }

    /// <summary>Bumped on every pose write; physics uses it to notice teleports.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Version++; } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Version++; } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Version++; } }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorldMatrix);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 EulerAngles { get => Euler.ToEuler(Rotation); set => Rotation = Euler.FromEuler(value); }
    public Vector3 LocalEulerAngles { get => Euler.ToEuler(_localRotation); set => LocalRotation = Euler.FromEuler(value); }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Row-vector matrix (System.Numerics convention): scale, then rotate, then translate, then the parent's.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion q) { Position = p; Rotation = q; }

    /// <summary>Turns by <paramref name="angle"/> degrees about <paramref name="axis"/> taken in this object's frame or the world's.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (axis.LengthSquared() == 0f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathF.PI / 180f);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent) return;
        for (var t = newParent; t is not null; t = t.Parent)
            if (t == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var p = Position; var r = Rotation; var s = LossyScale;
        Parent?._children.Remove(this);
        Parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            Position = p; Rotation = r;
            LocalScale = newParent is null ? s : s / Guard(newParent.LossyScale);
        }
        Version++;
    }

    private static Vector3 Guard(Vector3 v) => new(v.X == 0 ? 1 : v.X, v.Y == 0 ? 1 : v.Y, v.Z == 0 ? 1 : v.Z);

    internal void DetachChild(Transform c) => _children.Remove(c);

    /// <summary>Moves this transform to the end of its parent's children (drawn last, on top, in the UI).</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    protected override void CopyFrom(Component source, TemplateCopy copy)
    {
        var s = (Transform)source;
        _localPosition = s._localPosition; _localRotation = s._localRotation; _localScale = s._localScale; Version++;
        Interpolate = s.Interpolate;
    }
}

/// <summary>Euler angles in degrees, applied z first, then x, then y.</summary>
public static class Euler
{
    private const float Deg = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 e) => FromEuler(e.X, e.Y, e.Z);

    public static Quaternion FromEuler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg);

    /// <summary>Each angle in 0…360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries for R = Ry·Rx·Rz (column-vector form).
        float m12 = 2 * (q.Y * q.Z - q.W * q.X);       // = -sin x
        float sx = Math.Clamp(-m12, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.9999f)
        {
            y = MathF.Atan2(2 * (q.X * q.Z + q.W * q.Y), 1 - 2 * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2 * (q.X * q.Y + q.W * q.Z), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            y = MathF.Atan2(-2 * (q.X * q.Z - q.W * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        return new Vector3(Wrap(x / Deg), Wrap(y / Deg), Wrap(z / Deg));
    }

    private static float Wrap(float a) { a %= 360f; return a < 0 ? a + 360f : a; }
}
