using System.Numerics;

namespace GameEngine;

/// <summary>The rigid-body world, stepped once per engine physics step after the components' step hooks.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) { _runtime = runtime; }

    public Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    internal void Step(float dt)
    {
        _ = _runtime;
        _ = dt;
    }
}
