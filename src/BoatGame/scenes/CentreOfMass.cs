using System.Numerics;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// Puts the rigid body's centre of mass where the scene wants it (ballast), once, at the first physics step: the
/// buoyancy set-up moves it to the collider's centre when it becomes active, so it must be set again after that.
/// </summary>
public sealed class CentreOfMass : Component
{
    /// <summary>Centre of mass in the body's local frame, m.</summary>
    public Vector3 LocalCentre;

    private bool _done;

    protected override void OnPhysicsStep()
    {
        if (_done) return;
        _done = true;
        if (GetComponent<Rigidbody>() is { } body) body.CenterOfMass = LocalCentre;
    }
}
