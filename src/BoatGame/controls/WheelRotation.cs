using System.Numerics;
using BoatGame.Boat;
using BoatGame.Core;
using GameEngine;

namespace BoatGame.Controls;

/// <summary>
/// Turns its picture to show the boat's steering input, whoever writes it: m × 180 degrees counter-clockwise for
/// left, clockwise for right. It follows the magnitude only, so a direction change at an unchanged magnitude
/// shows at the next magnitude change.
/// </summary>
public sealed class WheelRotation : Component
{
    private readonly SubscriptionBag disp = new();

    protected override void OnStart()
    {
        if (player.inst is not { } p) return;
        disp.Add(p.rotationAngular.Subscribe(Show));
    }

    // The subscription lasts as long as the component.
    protected override void OnDestroyed() => disp.Dispose();

    private void Show(float m)
    {
        var direction = player.inst is { } p ? p.WheelCollider_Status : rotate.none;
        Transform.LocalRotation = Quaternion.Identity;
        switch (direction)
        {
            case rotate.left: Transform.Rotate(Vector3.UnitZ, m * 180f); break;
            case rotate.right: Transform.Rotate(Vector3.UnitZ, -m * 180f); break;
        }
    }
}
