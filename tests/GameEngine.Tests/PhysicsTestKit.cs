/*
 * Shared helpers for the physics tests. PhysicsScene owns a headless host, builds objects in its
 * runtime and moves time forward through Step; disposing it disposes the host. TriggerLog turns
 * trigger callbacks into text lines, and VectorAssert compares vectors with a tolerance.
 */
using System.Numerics;

namespace GameEngine.Tests;

/// <summary>A headless runtime with helpers for bodies and colliders; every frame is exactly one physics step.</summary>
public sealed class PhysicsScene : IDisposable
{
    public const float Dt = GameTime.FixedStep;

    public HeadlessHost Host { get; } = new();
    public Runtime Rt => Host.Runtime;

    /// <summary>One frame of 0.02 s, which runs one physics step.</summary>
    public void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) Host.Frame(Dt);
    }

    public GameObject Object(string name, Vector3 position = default, Quaternion? rotation = null, Transform? parent = null)
    {
        var o = Rt.CreateObject(name, parent);
        o.Transform.Position = position;
        // The parameter is nullable because the default Quaternion is all zeros, which is not a
        // valid rotation.
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        return o;
    }

    public Rigidbody Body(string name, Vector3 position, Vector3? boxSize = null, float mass = 1f, bool gravity = false, Quaternion? rotation = null)
    {
        var o = Object(name, position, rotation);
        var box = o.AddComponent<BoxCollider>();
        box.Size = boxSize ?? Vector3.One;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        // Spin must not fade, or the angular velocities worked out by hand would not match.
        // Gravity is off by default for the same reason.
        rb.AngularDrag = 0f;
        return rb;
    }

    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        // Without a Rigidbody the collider enters the world as static scenery.
        var box = Object(name, position).AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public T Add<T>(GameObject o) where T : Component, new() => o.AddComponent<T>();

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// A positive angle turns +z toward +x, so Yaw(90) makes a body face along +x.
    /// </summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}

/// <summary>Records the trigger reports its object receives.</summary>
public sealed class TriggerLog : Component
{
    /// <summary>
    /// Holds the reports in the order they arrive, as "enter name" or "leave name".
    /// </summary>
    public readonly List<string> Lines = new();

    protected override void OnTriggerEntered(Collider other) => Lines.Add("enter " + other.GameObject.Name);
    protected override void OnTriggerLeft(Collider other) => Lines.Add("leave " + other.GameObject.Name);
}

public static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // The tolerance applies to the length of the difference, not to each component, and a
        // difference equal to it passes.
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"expected {expected}, got {actual} (tolerance {tolerance})");
    }
}
