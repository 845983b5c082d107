using GameEngine;

namespace BoatGame.Scenes;

/// <summary>
/// The sea's share of the quality level: its water program follows the level in force, changed the frame the level
/// changes. The sea is drawn after the other opaque meshes, so the pixels the boat, the land and the props cover are not
/// shaded twice.
/// </summary>
public sealed class SeaLooks : Component
{
    /// <summary>The sea's material.</summary>
    public Material? Material;

    /// <summary>After every other opaque mesh, still before the transparent ones.</summary>
    public const int SeaQueue = Material.GeometryQueue + 450;

    // Low, medium, high: made once for the scene, so a change of level makes nothing.
    private Shader[] _programs = [];
    private QualityLevel _level;

    protected override void OnStart()
    {
        _programs = [WaterShader.Create(QualityLevel.Low), WaterShader.Create(QualityLevel.Medium), WaterShader.Create(QualityLevel.High)];
        if (Material is not null) Material.RenderQueue = SeaQueue;
        Apply();
    }

    protected override void OnFrame()
    {
        if (Runtime.Display.EffectiveQuality != _level) Apply();
    }

    private void Apply()
    {
        _level = Runtime.Display.EffectiveQuality;
        if (Material is null || _programs.Length == 0) return;
        Material.Shader = _programs[Math.Clamp((int)_level - 1, 0, 2)];
    }
}
