namespace BoatGame.Sound;

#pragma warning disable CS8981 // the lower-case name is the one the other subsystems use
/// <summary>The engine-sound state, sampled from the throttle every 0.1 s of game time.</summary>
public enum statSound
#pragma warning restore CS8981
{
    /// <summary>Going astern under power.</summary>
    back = 0,
    /// <summary>Ahead throttle, below half of top speed.</summary>
    lowGaz = 1,
    /// <summary>Ahead throttle, at or above half of top speed.</summary>
    bigGaz = 2,
    /// <summary>No engine load: idle, coasting or engine off.</summary>
    none = 3,
}
