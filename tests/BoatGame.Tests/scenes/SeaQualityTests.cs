/*
 * Steps one scene through the quality levels and reads the sea material's fragment source after
 * each change, to show that the water program follows the level within a single step.
 */
using BoatGame.Scenes;
using GameEngine;

namespace BoatGame.Tests.Scenes;

public sealed class SeaQualityTests
{
    [Fact]
    public void TheSeaTakesTheLevelsWaterProgram_TheFrameTheLevelChanges_AndIsDrawnAfterTheOtherOpaqueMeshes()
    {
        using var f = new WaterSceneFixture(1);
        var sea = WaterScene.Last!.World.SeaMaterial;
        var seen = new List<string>();
        // Low comes twice, so four readings must give three different sources, with the last equal
        // to the first: going back down has to work too.
        foreach (var level in (QualityLevel[])[QualityLevel.Low, QualityLevel.Medium, QualityLevel.High, QualityLevel.Low])
        {
            f.Rt.Display.Quality = level;
            f.Step();
            seen.Add(sea.Shader!.FragmentSource);
        }
        Assert.Equal(3, seen.Distinct().Count());
        Assert.Equal(seen[0], seen[3]);
        Assert.Contains("#define LEVEL 1", seen[0], StringComparison.Ordinal);
        Assert.Contains("#define LEVEL 3", seen[2], StringComparison.Ordinal);
        Assert.True(sea.RenderQueue > Material.GeometryQueue && !sea.IsTransparent);
    }
}
