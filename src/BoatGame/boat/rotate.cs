namespace BoatGame.Boat;

/// <summary>Direction part of the boat's steering input; the magnitude lives beside it in <c>player.rotationAngular</c>.</summary>
public enum rotate
{
    /// <summary>Steer to port.</summary>
    left = 0,
    /// <summary>Steer to starboard.</summary>
    right = 1,
    /// <summary>No steering: no turning torque.</summary>
    none = 2,
}
