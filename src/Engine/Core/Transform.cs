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

    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    /// <summary>
    /// Drawn between its last two physics-step poses (by <see cref="GameTime.physicsInterpolation"/>) instead of where it
    /// is now: set it on rigid bodies and on rigs moved in physics steps so 50 Hz motion looks smooth at any frame rate.
    /// Children follow the interpolated pose. Game code keeps reading and writing the real pose.
    /// </summary>
    public bool interpolate;

    // World pose after the last two physics steps; recorded by the runtime for interpolated transforms only.
    private Vector3 _prevPos, _currPos;
    private Quaternion _prevRot = Quaternion.Identity, _currRot = Quaternion.Identity;
    private bool _hasSnapshot;

    /// <summary>Called by the runtime after each physics step.</summary>
    internal void RecordPhysicsPose()
    {
        var p = position; var r = rotation;
        if (!_hasSnapshot) { _prevPos = p; _prevRot = r; _hasSnapshot = true; }
        else { _prevPos = _currPos; _prevRot = _currRot; }
        _currPos = p; _currRot = r;
    }

    /// <summary>Drops the previous pose so the next frames draw the current one (after a teleport).</summary>
    public void ResetInterpolation() => _hasSnapshot = false;

    /// <summary>
    /// The world matrix to draw with this frame: interpolated for <see cref="interpolate"/> transforms (and their children),
    /// the real one otherwise. A pose written outside the physics steps since the last step is drawn as it is.
    /// </summary>
    public Matrix4x4 RenderMatrix
    {
        get
        {
            if (interpolate && _hasSnapshot)
            {
                var p = position; var r = rotation;
                if (p == _currPos && r == _currRot)
                {
                    float t = gameObject?.runtime.Time.physicsInterpolation ?? 1f;
                    p = Vector3.Lerp(_prevPos, _currPos, t);
                    r = Quaternion.Slerp(_prevRot, _currRot, t);
                }
                return Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
            }
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
            return parent is null ? local : local * parent.RenderMatrix;
        }
    }

    /// <summary>Bumped on every pose write; physics uses it to notice teleports.</summary>
    public int Version { get; private set; }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Version++; } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Version++; } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Version++; } }

    public Vector3 position
    {
        get => parent is null ? _localPosition : Vector3.Transform(_localPosition, parent.localToWorldMatrix);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent is null ? _localRotation : parent.rotation * _localRotation;
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 lossyScale => parent is null ? _localScale : parent.lossyScale * _localScale;

    public Vector3 eulerAngles { get => Euler.ToEuler(rotation); set => rotation = Euler.FromEuler(value); }
    public Vector3 localEulerAngles { get => Euler.ToEuler(_localRotation); set => localRotation = Euler.FromEuler(value); }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>Row-vector matrix (System.Numerics convention): scale, then rotate, then translate, then the parent's.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
            return parent is null ? local : local * parent.localToWorldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 p, Quaternion q) { position = p; rotation = q; }

    /// <summary>Turns by <paramref name="angle"/> degrees about <paramref name="axis"/> taken in this object's frame or the world's.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (axis.LengthSquared() == 0f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathF.PI / 180f);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    /// <summary>Turns by Euler angles (z, then x, then y) in this object's frame.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Euler.FromEuler(eulers);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var p = position; var r = rotation; var s = lossyScale;
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            position = p; rotation = r;
            localScale = newParent is null ? s : s / Guard(newParent.lossyScale);
        }
        Version++;
    }

    private static Vector3 Guard(Vector3 v) => new(v.X == 0 ? 1 : v.X, v.Y == 0 ? 1 : v.Y, v.Z == 0 ? 1 : v.Z);

    public Transform? Find(string childName)
    {
        foreach (var c in _children) if (c.gameObject.name == childName) return c;
        return null;
    }

    internal void DetachChild(Transform c) => _children.Remove(c);

    /// <summary>Moves this transform to the end of its parent's children (drawn last, on top, in the UI).</summary>
    public void SetAsLastSibling()
    {
        if (parent is null) return;
        parent._children.Remove(this);
        parent._children.Add(this);
    }

    protected override void CopyFrom(Component source, TemplateCopy copy)
    {
        var s = (Transform)source;
        _localPosition = s._localPosition; _localRotation = s._localRotation; _localScale = s._localScale; Version++;
        interpolate = s.interpolate;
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
