namespace BoatGame.Boat;

#pragma warning disable CS8981 // the lower-case name is the one the other subsystems use
/// <summary>Direction part of the boat's steering input; the magnitude lives beside it in <c>player.rotationAngular</c>.</summary>
public enum rotate
#pragma warning restore CS8981
{
    /// <summary>Steer to port.</summary>
    left = 0,
    /// <summary>Steer to starboard.</summary>
    right = 1,
    /// <summary>No steering: no turning torque.</summary>
    none = 2,
}
