namespace BoatGame.Sound;

/// <summary>The engine-sound state, sampled from the throttle every 0.1 s of game time.</summary>
public enum statSound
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
