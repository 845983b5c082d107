using System.Numerics;
using BoatGame.Scenes;
using GameEngine;

namespace BoatGame.Tests.Scenes;

public sealed class FloatAndResetTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AtRest_TheBoatFloatsLevelWithAboutAThirdOfItsHullUnder(int boat)
    {
        using var f = new WaterSceneFixture(boat);
        f.Seconds(4f);
        var hull = f.Boat.Hull.Bounds;
        float under = -hull.Min.Y / hull.Size.Y;
        Assert.InRange(under, 0.25f, 0.42f);
        Assert.InRange(f.Tilt, 0f, 2f);
        Assert.InRange(f.Body.Velocity.Length(), 0f, 0.1f);
        // The ballast set after the buoyancy's own set-up is the one in force.
        Assert.Equal(BoatTuning.For(boat).CentreOfMass, f.Body.CenterOfMass);
        Assert.True(f.Body.CenterOfMass.Y < f.Boat.Hull.Center.Y);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TheFirstPhysicsStep_PushesAndFloatsTheNewBoat(int boat)
    {
        using var f = new WaterSceneFixture(boat, firstStep: false);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);

        f.Step();

        // The creation command of 0.1 m/s along the bow, less one step of drag.
        float ahead = Vector3.Dot(f.Body.Velocity, f.BoatTransform.Forward);
        Assert.InRange(ahead, 0.09f, 0.1f);
        // Gravity alone would leave it sinking at 0.19 m/s (9.81 m/s² for 0.02 s, less drag); the buoyancy already
        // carries about a third of the weight at the start draft.
        float gravityOnly = -9.81f * GameTime.FixedStep * (1f - BoatTuning.For(boat).Drag * GameTime.FixedStep);
        Assert.InRange(f.Body.Velocity.Y, 0.8f * gravityOnly, 0f);
    }

    [Fact]
    public void AtRest_TheIdleSwayRocksTheBoatGently()
    {
        using var f = new WaterSceneFixture(1);
        f.Seconds(3f);
        float min = float.MaxValue, max = 0f;
        for (int i = 0; i < 400; i++)
        {
            f.Step();
            min = MathF.Min(min, f.Tilt);
            max = MathF.Max(max, f.Tilt);
        }
        Assert.True(max - min > 0.02f, $"the boat should rock a little, tilt stayed within {min}…{max}°");
        Assert.True(max < 3f, $"gently: tilt reached {max}°");
    }

    [Fact]
    public void TheBoat_StartsBesideThePierNotInsideIt()
    {
        using var f = new WaterSceneFixture(3);
        var pier = f.Rt.Find("Pier")!.GetComponent<BoxCollider>()!.Bounds;
        var hull = f.Boat.Hull.Bounds;
        float gapX = MathF.Max(pier.Min.X - hull.Max.X, hull.Min.X - pier.Max.X);
        float gapZ = MathF.Max(pier.Min.Z - hull.Max.Z, hull.Min.Z - pier.Max.Z);
        float gap = MathF.Max(gapX, gapZ);
        Assert.InRange(gap, 0.3f, 3f);
    }

    [Fact]
    public void LeavingTheWaterVolume_PutsTheBoatBackAtThePierOnTheSecondStepOut_AndTheScreenFadesIn()
    {
        using var f = new WaterSceneFixture(1, at: WaterSceneFixture.OpenLane);
        f.Hud.Lever.Value = 1f;
        f.Seconds(3f);
        Assert.True(f.Player.inWater);
        var moving = f.Body.Velocity;
        // Lifted clear of the water volume, as a wild jump would.
        f.BoatTransform.Position += new Vector3(0f, 20f, 0f);
        f.Step();
        Assert.False(f.Player.inWater);
        // The first step that finds the boat out of the water starts the watch; the second puts it back.
        f.Step();
        Assert.True(f.BoatTransform.Position.Y > 10f, "not yet: the reset waits for the second step out of the water");
        Assert.Equal(0f, f.Scene.Edge.FadeAlpha);
        f.Step();
        var p = f.BoatTransform.Position;
        Assert.True(Vector3.Distance(p, WaterWorld.StartPosition) < 1f, $"reset to {p}");
        Assert.True(Quaternion.Dot(f.BoatTransform.Rotation, Quaternion.Identity) > 0.999f);
        Assert.Equal(0f, f.Player.speed);
        // The controller's reset keeps the body's velocity.
        Assert.True(f.Body.Velocity.Length() > 0.5f * moving.Length(), $"{f.Body.Velocity} after {moving}");

        // The screen went black with the reset and fades back in.
        var edge = f.Scene.Edge;
        Assert.InRange(edge.FadeAlpha, 0.9f, 1f);
        f.Seconds(0.35f);
        Assert.InRange(edge.FadeAlpha, 0.2f, 0.8f);
        f.Seconds(0.5f);
        Assert.Equal(0f, edge.FadeAlpha);
        Assert.False(f.Hud.Fade.Enabled);
        f.Steps(5);
        Assert.True(f.Player.inWater, "back in the water after the reset");
    }
}
