namespace BoatGame.Boat;

/// <summary>Speed tuning of one boat in the catalogue. A new record has every field 0.</summary>
public sealed class shipParam
{
    /// <summary>Boat number, 1-based; Number − 1 indexes the water scene's per-boat lists.</summary>
    public int Number;
    /// <summary>Ahead speed command limit at full lever.</summary>
    public float maxSpeed;
    /// <summary>Ahead speed command increment per 200 ms speed step at full lever.</summary>
    public float sppedStep;
    /// <summary>Astern speed command limit at full lever; negative.</summary>
    public float maxBackSpeeed;
    /// <summary>Astern speed command increment per 200 ms speed step at full lever.</summary>
    public float backspeedStep;
    /// <summary>Left at 0 by the catalogue; nothing reads it.</summary>
    public float rotationShipvalue;
}
