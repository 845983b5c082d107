using System.Numerics;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// Keeps the sea grid under <see cref="target"/> in whole grid cells, so the surface never ends and its vertices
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
    public Transform? target;
    /// <summary>The sea grid's cell edge, m; the grid moves in steps of it.</summary>
    public float cellSize = 2.5f;
    /// <summary>The water material whose calm zone follows <see cref="target"/>.</summary>
    public Material? material;
    /// <summary>Distance from the target (m) inside which the waves are flat, and where they are back in full.</summary>
    public Vector2 calmRadii = new(7f, 18f);
    /// <summary>The boat's body: the calm strip reaches back along its track for <see cref="calmTrailSeconds"/>.</summary>
    public Rigidbody? body;
    /// <summary>Seconds of travel the calm strip of the wake covers behind the boat.</summary>
    public float calmTrailSeconds = 1.8f;

    protected override void OnFrame()
    {
        if (target is null || target.IsDestroyed || !(cellSize > 0f)) return;
        var p = target.position;
        var snapped = new Vector3(MathF.Round(p.X / cellSize) * cellSize, 0f, MathF.Round(p.Z / cellSize) * cellSize);
        if (transform.position != snapped) transform.position = snapped;
        if (material is null) return;
        material.WorldPoints[CalmUniform] = p;
        material.Uniforms[CalmRadiiUniform] = new Vector4(calmRadii, 0f, 0f);
        var v = body.Exists() ? body!.velocity : Vector3.Zero;
        material.WorldPoints[CalmTailUniform] = p - new Vector3(v.X, 0f, v.Z) * calmTrailSeconds;
    }
}
