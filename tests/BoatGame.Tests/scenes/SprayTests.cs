/*
 * Measures the boat's spray by driving real scenes and reading the particle and splash counters.
 * The comparisons of lever, sea and quality go through one helper that builds a fresh scene for
 * each setting, so no droplets carry over between measurements. The splash and mesh tests follow a
 * single boat step by step in a choppy sea.
 */
using System.Numerics;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Tests.Scenes;

public sealed class SprayTests
{
    /// <summary>Mean particles flying over 4 s at a lever setting, once the boat is up to speed.</summary>
    private static float SprayAt(float lever, SeaState sea, int boat = 2, QualityLevel quality = QualityLevel.Auto)
    {
        using var f = new WaterSceneFixture(boat, at: WaterSceneFixture.OpenLane, sea: sea);
        f.Rt.Display.Quality = quality;
        f.Hud.Lever.Value = lever;
        // The run-up stays out of the mean, which would otherwise mix in the thin spray of a boat
        // still gathering speed.
        f.Seconds(10f);
        float alive = 0f;
        for (int i = 0; i < 200; i++)
        {
            f.Step();
            // Each of the 200 steps adds its share, so the sum is already the mean.
            alive += f.Boat.Spray.Alive / 200f;
        }
        return alive;
    }

    [Fact]
    public void TheLowQualityThrowsAboutHalfTheSpray()
    {
        float high = SprayAt(1f, SeaState.Choppy, quality: QualityLevel.High);
        float low = SprayAt(1f, SeaState.Choppy, quality: QualityLevel.Low);
        Assert.InRange(low / high, 0.3f, 0.7f);
    }

    [Fact]
    public void TheBowSpray_GrowsWithSpeed_AndWithTheWaves()
    {
        float rest = SprayAt(0f, SeaState.Calm);
        float half = SprayAt(0.5f, SeaState.Calm);
        float full = SprayAt(1f, SeaState.Calm);
        float choppy = SprayAt(1f, SeaState.Choppy);
        Assert.Equal(0f, rest);
        Assert.True(half > 5f, $"{half} at half lever");
        Assert.True(full > 1.5f * half, $"{full} at full lever, {half} at half");
        Assert.True(choppy > 1.2f * full, $"{choppy} in a choppy sea, {full} in a calm one");
    }

    [Fact]
    public void LandingAfterACrest_ThrowsASplashWhereTheHullHits()
    {
        using var f = new WaterSceneFixture(3, at: WaterSceneFixture.OpenLane, sea: SeaState.Choppy);
        var hull = f.Boat.HullForces;
        var spray = f.Boat.Spray;
        f.Hud.Lever.Value = 1f;
        f.Seconds(6f);
        int splashes = 0, quiet = 0;
        // Runs for up to 10 s but stops once three landings and three quiet steps have been seen,
        // so both branches are exercised.
        for (int i = 0; i < 500 && (splashes < 3 || quiet < 3); i++)
        {
            int before = spray.Splashes;
            f.Step();
            // A landing exactly at the threshold still counts as none; only a harder one may add a
            // splash, and then just one in that step.
            if (hull.LastLanding <= spray.MinSlam)
            {
                // No landing, no splash.
                Assert.Equal(before, spray.Splashes);
                quiet++;
                continue;
            }
            Assert.Equal(before + 1, spray.Splashes);
            // A harder landing throws more.
            Assert.InRange(spray.LastBurst, Math.Min(spray.MaxBurst, 4 + (int)(hull.LastLanding * spray.Burst * 0.99f) - 1), spray.MaxBurst);
            var p = hull.LastLandingPoint;
            Assert.True(Vector3.Distance(p, f.BoatTransform.Position) < 5f, $"hit at {p}");
            splashes++;
        }
        Assert.True(splashes >= 3 && quiet >= 3, $"{splashes} landings, {quiet} steps without");
    }

    [Fact]
    public void TheSpray_IsOneMeshOfQuads_AndAllocatesNothingWhileItFlies()
    {
        using var f = new WaterSceneFixture(3, at: WaterSceneFixture.OpenLane, sea: SeaState.Choppy);
        var spray = f.Boat.Spray;
        Assert.True(spray.Mesh!.Dynamic);
        // A quad has four vertices and two triangles, so 100 quads would give 400 vertices and 200
        // triangles.
        Assert.Equal(spray.Mesh.Vertices.Length, 4 * spray.Mesh.TriangleCount / 2);
        f.Hud.Lever.Value = 1f;
        f.Seconds(8f);
        // Droplets must be in the air before the measurement, or zero allocations would prove
        // nothing about flying spray.
        Assert.True(spray.Alive > 20);
        int version = spray.Mesh.Version;
        Assert.Equal(0, Allocations.Least(() => f.Steps(100)));
        Assert.True(spray.Mesh.Version > version, "the mesh follows the droplets");
    }
}
