using GameEngine;

namespace BoatGame.Boat;

/// <summary>
/// Tells the boat controller whether the boat is in the water, from its trigger volume's contacts with the water object.
/// No contacts are counted: the latest enter or leave of the water object decides.
/// </summary>
public sealed class waterDetector : Component
{
    /// <summary>The water's object.</summary>
    public GameObject? water;

    protected override void OnTriggerEntered(Collider other)
    {
        if (IsWater(other) && player.inst is { } p) p.inWater = true;
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (IsWater(other) && player.inst is { } p) p.inWater = false;
    }

    private bool IsWater(Collider other) => water is not null && ReferenceEquals(other.GameObject, water);
}
