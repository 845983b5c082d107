using System.Numerics;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// Keeps the sea grid under <see cref="target"/> in whole grid cells, so the surface never ends and its vertices
/// always land where vertices were (the waves are sampled in the world and do not jump). The grid moves in the physics
/// step and tells the <see cref="sea"/> where its centre is, so the waves fade out far away where the grid fades them;
/// every frame the water shader gets the sea's clock.
/// </summary>
public sealed class SeaFollower : Component
{
    /// <summary>What the sea stays under, normally the boat.</summary>
    public Transform? target;
    /// <summary>The sea grid's cell edge, m; the grid moves in steps of it.</summary>
    public float cellSize = 2.5f;
    /// <summary>The water material whose clock this sets.</summary>
    public Material? material;
    /// <summary>The run's sea.</summary>
    public Sea? sea;

    protected override void OnStart() => Follow();

    protected override void OnPhysicsStep() => Follow();

    protected override void OnFrame()
    {
        if (material is null || sea is null) return;
        material.Uniforms[WaterShader.SeaTimeUniform] = new Vector4(sea.Now, 0f, 0f, 0f);
    }

    private void Follow()
    {
        if (target is null || target.IsDestroyed || !(cellSize > 0f)) return;
        var p = target.position;
        var snapped = new Vector3(MathF.Round(p.X / cellSize) * cellSize, 0f, MathF.Round(p.Z / cellSize) * cellSize);
        if (transform.position != snapped) transform.position = snapped;
        if (sea is not null) sea.FadeCentre = new Vector2(snapped.X, snapped.Z);
    }
}
