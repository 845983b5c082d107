using System.Numerics;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// Keeps the sea grid under <see cref="Target"/> in whole grid cells, so the surface never ends and its vertices
/// always land where vertices were (the waves are sampled in the world and do not jump). It also tells the water
/// shader where the boat is, so the waves calm down around and inside the hull.
/// </summary>
public sealed class SeaFollower : Component
{
    /// <summary>World point of the water shader: the calm centre.</summary>
    public const string CalmUniform = "calm";
    /// <summary>World point of the water shader: the far end of the calm strip left by the wake.</summary>
    public const string CalmTailUniform = "calmTail";
    /// <summary>Uniform of the water shader: the calm zone's inner and outer radius (m).</summary>
    public const string CalmRadiiUniform = "calmRadii";

    /// <summary>What the sea stays under, normally the boat.</summary>
    public Transform? Target;
    /// <summary>The sea grid's cell edge, m; the grid moves in steps of it.</summary>
    public float CellSize = 2.5f;
    /// <summary>The water material whose calm zone follows <see cref="Target"/>.</summary>
    public Material? Material;
    /// <summary>Distance from the target (m) inside which the waves are flat, and where they are back in full.</summary>
    public Vector2 CalmRadii = new(7f, 18f);
    /// <summary>The boat's body: the calm strip reaches back along its track for <see cref="CalmTrailSeconds"/>.</summary>
    public Rigidbody? Body;
    /// <summary>Seconds of travel the calm strip of the wake covers behind the boat.</summary>
    public float CalmTrailSeconds = 1.8f;

    protected override void OnFrame()
    {
        if (Target is null || Target.IsDestroyed || !(CellSize > 0f)) return;
        var p = Target.Position;
        var snapped = new Vector3(MathF.Round(p.X / CellSize) * CellSize, 0f, MathF.Round(p.Z / CellSize) * CellSize);
        if (Transform.Position != snapped) Transform.Position = snapped;
        if (Material is null) return;
        Material.WorldPoints[CalmUniform] = p;
        Material.Uniforms[CalmRadiiUniform] = new Vector4(CalmRadii, 0f, 0f);
        var v = Body.Exists() ? Body!.Velocity : Vector3.Zero;
        Material.WorldPoints[CalmTailUniform] = p - new Vector3(v.X, 0f, v.Z) * CalmTrailSeconds;
    }
}
