namespace BoatGame.Boat;

/// <summary>Steering mode the player picked; kept by <see cref="Inputmanager"/> for the whole run.</summary>
public enum WheelStatus
{
    /// <summary>Two on-screen buttons, left and right.</summary>
    btn = 0,
    /// <summary>The on-screen steering wheel.</summary>
    wheel = 1,
    /// <summary>Tilting the device.</summary>
    Gsens = 2,
}
