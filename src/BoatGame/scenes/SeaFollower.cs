using System.Numerics;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// Keeps the sea grid under <see cref="Target"/> in whole grid cells, so the surface never ends and its vertices
/// always land where vertices were (the waves are sampled in the world and do not jump). The grid moves in the physics
/// step and tells the <see cref="Sea"/> where its centre is, so the waves fade out far away where the grid fades them;
/// every frame the water shader gets the sea's clock, and the sea's waves again after its state changed.
/// </summary>
public sealed class SeaFollower : Component
{
    /// <summary>What the sea stays under, normally the boat.</summary>
    public Transform? Target;
    /// <summary>The sea grid's cell edge, m; the grid moves in steps of it.</summary>
    public float CellSize = 2.5f;
    /// <summary>The water material whose clock this sets.</summary>
    public Material? Material;
    /// <summary>The run's sea.</summary>
    public Sea? Sea;

    // The sea's version the material's waves were written at (the material is made with the sea's waves).
    private int _wavesVersion;

    protected override void OnStart() => Follow();

    protected override void OnPhysicsStep() => Follow();

    protected override void OnFrame()
    {
        if (Material is null || Sea is null) return;
        // Another sea state chosen meanwhile (the settings): the drawn waves follow the physics' at once.
        if (_wavesVersion != Sea.Version)
        {
            Sea.WriteUniforms(Material);
            _wavesVersion = Sea.Version;
        }
        Material.Uniforms[WaterShader.SeaTimeUniform] = new Vector4(Sea.Now, 0f, 0f, 0f);
    }

    private void Follow()
    {
        if (Target is null || Target.IsDestroyed || !(CellSize > 0f)) return;
        var p = Target.Position;
        var snapped = new Vector3(MathF.Round(p.X / CellSize) * CellSize, 0f, MathF.Round(p.Z / CellSize) * CellSize);
        if (Transform.Position != snapped) Transform.Position = snapped;
        if (Sea is not null) Sea.FadeCentre = new Vector2(snapped.X, snapped.Z);
    }
}
