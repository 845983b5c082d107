using BoatGame.Boat;
using BoatGame.Core;
using GameEngine;

namespace BoatGame.Controls;

/// <summary>
/// Shows the controls of the stored steering mode (the buttons, the wheel or neither) and, in tilt mode, feeds the
/// device's sideways acceleration (units of g), times the player's steering sensitivity and turned round when the
/// player inverts tilt, into the boat's steering input every physics step.
/// </summary>
public sealed class WheelTypeSelectorhandler : Component
{
    /// <summary>The group of the two steering buttons; when empty, the object tagged "wheelbtn".</summary>
    public GameObject? WheeelBtn;

    /// <summary>The on-screen steering wheel; when empty, the object tagged "wheel".</summary>
    public GameObject? Wheeel;

    private SubscriptionBag disp = new();

    protected override void OnEnabled() => disp.Add(Inputmanager.Inst.wheelStatus.Subscribe(OnMode));

    protected override void OnDisabled()
    {
        disp.Dispose();
        // A disposed bag would dispose the next enabling's subscription at once; the selector must follow again.
        disp = new SubscriptionBag();
    }

    private void OnMode(WheelStatus m)
    {
        if (!WheeelBtn.Exists()) WheeelBtn = Runtime.FindWithTag("wheelbtn");
        if (!Wheeel.Exists()) Wheeel = Runtime.FindWithTag("wheel");
        switch (m)
        {
            case WheelStatus.btn: Show(WheeelBtn, true); Show(Wheeel, false); break;
            case WheelStatus.wheel: Show(WheeelBtn, false); Show(Wheeel, true); break;
            case WheelStatus.Gsens: Show(WheeelBtn, false); Show(Wheeel, false); break;
        }
    }

    private static void Show(GameObject? o, bool on)
    {
        if (o.Exists()) o!.SetActive(on);
    }

    // The reading with no dead band or smoothing; a tilt past 1 g sideways gives a magnitude above 1. Only the player's
    // steering settings touch it: the sensitivity scales it (1 as shipped) and the invert setting turns its sign.
    protected override void OnPhysicsStep()
    {
        if (Inputmanager.Inst.wheelStatus.Value != WheelStatus.Gsens || player.inst is not { } p) return;
        var settings = Settings.PlayerSettings.Of(Runtime);
        float x = Runtime.Input.Acceleration.X * settings.SteeringFactor * (settings.TiltInverted ? -1f : 1f);
        if (x < 0f)
        {
            p.WheelCollider_Status = rotate.left;
            p.rotationAngular.Value = -x;
        }
        else if (x > 0f)
        {
            p.WheelCollider_Status = rotate.right;
            p.rotationAngular.Value = x;
        }
        else
        {
            p.WheelCollider_Status = rotate.none;
            p.rotationAngular.Value = 0f;
        }
    }
}
