/*
 * Runs the water scene headlessly in calm, light and choppy seas and checks that the boat's motion
 * follows the wave field. The motion tests build a WaterSceneFixture, let it settle with Seconds,
 * then sample the boat after each 20 ms step and judge the spread between the lowest and highest
 * values. CruiseSpeed does this for a boat under power, so that two seas can be compared on the
 * same run. The sea state test builds its hosts directly instead, because it needs several runs in
 * turn to share one data directory.
 */
using System.Numerics;
using BoatGame.Boat;
using BoatGame.Scenes;
using BoatGame.Tests.Services;
using GameEngine;

namespace BoatGame.Tests.Scenes;

/// <summary>The water scene with waves: what floats feels the surface that is drawn, and the boat rides it.</summary>
public sealed class WavesInTheSceneTests
{
    [Fact]
    public void TheBuoyancy_FeelsTheSurfaceTheWaterShaderDraws()
    {
        using var f = new WaterSceneFixture(1, sea: SeaState.Choppy);
        f.Seconds(1f);
        var sea = f.Scene.World.Waves;
        Assert.Equal(SeaState.Choppy, sea.State);
        // The grid is centred under the boat, so the waves are at full height around it.
        var centre = sea.FadeCentre;
        var p = f.BoatTransform.Position;
        // FadeCentre is two-dimensional, so its Y is compared with the boat's world z. The centre
        // may sit up to one SeaCell away from the boat on each axis.
        Assert.InRange(MathF.Abs(centre.X - p.X), 0f, WaterWorld.SeaCell);
        Assert.InRange(MathF.Abs(centre.Y - p.Z), 0f, WaterWorld.SeaCell);
        // The shader and the buoyancy must use the same clock. With different times the drawn
        // crest and the felt crest would part even if both used the same wave formula.
        Assert.Equal(sea.Now, f.Scene.World.SeaMaterial.Uniforms[WaterShader.SeaTimeUniform].X);
        foreach (var buoy in f.Rt.FindObjectsOfType<Swimer>())
        {
            var at = buoy.Transform.Position;
            // The comparison is exact, with no tolerance: a buoy has to return the wave field's
            // own height at its position, not an approximation of it.
            Assert.Equal(sea.Height(at.X, at.Z), buoy.GetWaterLevel(at.X, at.Z));
        }
        // Guards against a pass on flat water, where the heights above would agree trivially at 0.
        Assert.NotEqual(0f, f.Boat.Swimer.GetWaterLevel(p.X, p.Z));
    }

    [Fact]
    public void AtRestInALightSea_TheBoatBobsAndRollsAFewDegrees()
    {
        using var f = new WaterSceneFixture(1, at: WaterSceneFixture.OpenLane, sea: SeaState.Light);
        // 150 steps let the boat settle from its placed pose, so the drop onto the water does not
        // count as bobbing.
        f.Seconds(3f);
        // The extremes start at the opposite ends of the float range, so the first sample replaces
        // both.
        float heelMin = float.MaxValue, heelMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
        var start = f.BoatTransform.Position;
        // 500 steps are 10 s of game time. The bounds below hold for the range over this whole
        // window, not for a single wave.
        for (int i = 0; i < 500; i++)
        {
            f.Step();
            heelMin = MathF.Min(heelMin, f.Heel);
            heelMax = MathF.Max(heelMax, f.Heel);
            yMin = MathF.Min(yMin, f.BoatTransform.Position.Y);
            yMax = MathF.Max(yMax, f.BoatTransform.Position.Y);
        }
        Assert.InRange(heelMax - heelMin, 2f, 10f);
        Assert.InRange(yMax - yMin, 0.1f, 0.6f);
        // The waves rock it where it lies; they do not carry it off.
        var end = f.BoatTransform.Position;
        // Only x and z count here; the vertical bobbing has its own bound above.
        Assert.InRange(new Vector2(end.X - start.X, end.Z - start.Z).Length(), 0f, 3f);
    }

    [Fact]
    public void InACalmSea_TheBoatLiesStill()
    {
        // No sea is passed, so the fixture's default, SeaState.Calm, applies.
        using var f = new WaterSceneFixture(1, at: WaterSceneFixture.OpenLane);
        f.Seconds(3f);
        float heelMin = float.MaxValue, heelMax = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            f.Step();
            heelMin = MathF.Min(heelMin, f.Heel);
            heelMax = MathF.Max(heelMax, f.Heel);
        }
        // Only the idle sway's nudges.
        Assert.InRange(heelMax - heelMin, 0f, 1f);
    }

    [Fact]
    public void InAChoppySea_TheBowLiftsOverCrestsAndSlapsDown_AndTheBoatIsSlower()
    {
        float calm = CruiseSpeed(SeaState.Calm, out _, out _);
        float choppy = CruiseSpeed(SeaState.Choppy, out float trimRange, out int slaps);
        Assert.True(trimRange > 4f, $"the bow rose and fell by {trimRange}°");
        Assert.True(slaps >= 5, $"{slaps} slaps in 8 s");
        // The ratio must stay below 1, so waves have to cost some speed, but no more than 30
        // percent of it. A calm speed of 10 would allow 7 to 9.9 in the choppy sea.
        Assert.InRange(choppy / calm, 0.7f, 0.99f);
    }

    /// <summary>Boat 2 at full ahead: mean speed over 8 s once up to speed, how far the trim swung, the hard landings.</summary>
    private static float CruiseSpeed(SeaState state, out float trimRange, out int slaps)
    {
        using var f = new WaterSceneFixture(2, at: WaterSceneFixture.OpenLane, sea: state);
        var hull = f.Boat.Object.GetComponent<HullForces>()!;
        f.Hud.Lever.Value = 1f;
        // The lever stays at 1 from here on. These 600 steps take in the acceleration, which would
        // otherwise pull the mean down and widen the trim range.
        f.Seconds(12f);
        float speed = 0f, trimMin = float.MaxValue, trimMax = float.MinValue;
        slaps = 0;
        for (int i = 0; i < 400; i++)
        {
            f.Step();
            var v = f.Body.Velocity;
            // Each of the 400 samples adds its share of the mean, so the sum is already the
            // average. Vertical velocity is left out, or bobbing would pass for forward speed.
            speed += new Vector2(v.X, v.Z).Length() / 400f;
            trimMin = MathF.Min(trimMin, f.Trim);
            trimMax = MathF.Max(trimMax, f.Trim);
            if (hull.LastSlam > 0.05f) slaps++;
        }
        trimRange = trimMax - trimMin;
        return speed;
    }

    /// <summary>
    /// A requested state beats the saved number, as the last row shows with Light over a saved 2. A
    /// saved 7 matches no state and gives Light, the same as nothing saved.
    /// </summary>
    [Theory]
    [InlineData(null, null, SeaState.Light)]
    [InlineData(SeaState.Choppy, null, SeaState.Choppy)]
    [InlineData(null, 0, SeaState.Calm)]
    [InlineData(null, 2, SeaState.Choppy)]
    [InlineData(null, 7, SeaState.Light)]
    [InlineData(SeaState.Light, 2, SeaState.Light)]
    public void TheSeaState_IsTheOneAskedFor_ElseTheSavedOne_ElseLight(SeaState? asked, int? saved, SeaState expected)
    {
        // The random name gives each row its own directory, so a preference saved by one row
        // cannot reach another.
        string dir = Path.Combine(Path.GetTempPath(), "boatgame-sea-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (saved is int v)
            {
                // This host is disposed at the end of the block, before the next one opens the
                // same directory.
                using var before = new HeadlessHost(dataDir: dir);
                before.Runtime.Preferences.SetInt(Sea.PreferenceKey, v);
            }
            using (var host = new HeadlessHost(app: new BoatGameApp(new GameSettings { Sea = asked, FirstScene = SceneIndex.Water, Ads = AdsMode.Off }, SimulatedDevice.For(AdsMode.Off)), dataDir: dir))
            {
                Assert.Equal(expected, host.Runtime.Services.Get<Sea>()!.State);
                Assert.Equal(expected, WaterScene.Last!.World.Waves.State);
            }
            // What was asked for is the next run's sea.
            using var next = new HeadlessHost(app: new BoatGameApp(installDevice: SimulatedDevice.For(AdsMode.Off)), dataDir: dir);
            // The third run asks for nothing, so it shows what the second left behind. With Choppy
            // asked it must find Choppy; with nothing asked and 7 saved it must come to Light
            // again.
            Assert.Equal(asked ?? expected, next.Runtime.Services.Get<Sea>()!.State);
        }
        finally
        {
            // The last host is declared inside the try block, so it is disposed before the
            // directory is deleted.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
