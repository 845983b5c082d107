namespace GameEngine;

/// <summary>
/// Sky and fog for the scene it sits in (the first active one counts; without one the defaults below apply). The sky is a
/// gradient from the horizon to the zenith behind everything, with a sun disc in the direction the light shines from;
/// fog blends distant surfaces into the horizon colour so the edge of the world never shows.
/// </summary>
public sealed class Sky : Component
{
    public Color ZenithColor = Color.FromHex("#5FA8E0");
    public Color HorizonColor = Color.FromHex("#DDF0FF");
    public Color SunColor = Color.FromHex("#FFF4D6");
    /// <summary>Angular diameter of the sun disc, degrees (0 hides it).</summary>
    public float SunSize = 3f;
    /// <summary>Distance from the camera where fog begins and where it is complete, metres.</summary>
    public float FogStart = 150f;
    public float FogEnd = 900f;
}
