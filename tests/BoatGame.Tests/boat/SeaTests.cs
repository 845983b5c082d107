/*
 * Checks the wave model by measuring it from outside: sampled height ranges, finite differences
 * for velocity and normal, the fade around a centre, and a re-computation of the shader's sum from
 * the uniforms. Most of these tests give position and time explicitly, so their results depend on
 * no clock. The last test instead ties the sea to a running host's game time and reads Now.
 */
using System.Numerics;
using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Tests.Boat;

public sealed class SeaTests
{
    private static readonly (float X, float Z, float T)[] Points =
        [(0f, 0f, 0f), (13.7f, -41f, 2.5f), (-60f, 22f, 11.3f), (68f, 69f, 100f), (-3.3f, 0.2f, 1234.5f)];

    // Early enough that a float clock still resolves a millisecond.
    private static readonly (float X, float Z, float T)[] EarlyPoints = [.. Points.Where(p => p.T < 200f)];

    [Fact]
    public void TheCalmSea_IsThePlaneAtZero_EverywhereAndAlways()
    {
        var sea = new Sea(SeaState.Calm);
        Assert.True(sea.IsFlat);
        foreach (var (x, z, t) in Points)
        {
            Assert.Equal(0f, sea.Height(x, z, t));
            Assert.Equal(0f, sea.Sample(x, z, t, out var v));
            Assert.Equal(Vector3.Zero, v);
            Assert.Equal(Vector3.UnitY, sea.Normal(x, z, t));
        }
    }

    [Theory]
    [InlineData(SeaState.Light, 0.35f, 0.75f)]
    [InlineData(SeaState.Choppy, 0.9f, 1.6f)]
    public void EachSeaState_HasItsHeightOfWaves(SeaState state, float lowest, float highest)
    {
        var sea = new Sea(state);
        float min = float.MaxValue, max = float.MinValue;
        // A grid of about 52,000 samples. It can miss the very top of a crest, so the measured
        // range is at most the true one. The limits apply to the full distance from trough to
        // crest, not to the height above zero.
        for (float t = 0f; t < 60f; t += 1.7f)
            for (float x = -60f; x <= 60f; x += 3.1f)
                for (float z = -60f; z <= 60f; z += 3.3f)
                {
                    float h = sea.Height(x, z, t);
                    min = MathF.Min(min, h);
                    max = MathF.Max(max, h);
                }
        Assert.InRange(max - min, lowest, highest);
    }

    [Fact]
    public void TheLightSea_IsALongLowSwellWithSmallChop_TheChoppyOneShorterAndHigher()
    {
        var light = Sea.WavesOf(SeaState.Light).ToArray();
        // The longest wave counts as the swell and the rest as chop. Amplitude is half the height
        // from trough to crest, so the limit of 0.5 below means an amplitude under 0.25.
        var swell = light.MaxBy(w => w.Length);
        Assert.True(swell.Length >= 40f && 2f * swell.Amplitude < 0.5f, $"swell {swell}");
        Assert.All(light.Where(w => w != swell), w => Assert.True(w.Amplitude <= swell.Amplitude / 2f, $"chop {w}"));
        var choppy = Sea.WavesOf(SeaState.Choppy).ToArray();
        Assert.True(choppy.Max(w => w.Length) < swell.Length * 0.7f);
        // The sum of amplitudes is the height reached if all crests met at one point, which makes
        // it an upper bound that needs no sampling.
        Assert.True(choppy.Sum(w => w.Amplitude) > 1.8f * light.Sum(w => w.Amplitude));
    }

    [Theory]
    [InlineData(SeaState.Light)]
    [InlineData(SeaState.Choppy)]
    public void TheWatersVelocity_RisesAndFallsWithTheSurface(SeaState state)
    {
        var sea = new Sea(state);
        // Near t = 1234.5 neighbouring floats lie about 0.00012 apart, which would spoil a step of
        // 0.001 by several percent; near t = 100 the gap is under 0.00001.
        const float dt = 1e-3f;
        foreach (var (x, z, t) in EarlyPoints)
        {
            sea.Sample(x, z, t, out var v);
            // A central difference at a fixed point gives the rise of the surface there. Dividing
            // by 0.002 magnifies rounding 500 times, which the tolerance of 0.01 has to absorb.
            float rate = (sea.Height(x, z, t + dt) - sea.Height(x, z, t - dt)) / (2f * dt);
            Assert.Equal(rate, v.Y, 0.01f);
            // The orbital motion is about as fast as the rise and fall.
            Assert.InRange(new Vector2(v.X, v.Z).Length(), 0f, 1.5f);
        }
    }

    [Fact]
    public void TheNormal_LeansAwayFromTheRisingSurface()
    {
        var sea = new Sea(SeaState.Choppy);
        const float d = 0.01f;
        foreach (var (x, z, t) in EarlyPoints)
        {
            var n = sea.Normal(x, z, t);
            float sx = (sea.Height(x + d, z, t) - sea.Height(x - d, z, t)) / (2f * d);
            float sz = (sea.Height(x, z + d, t) - sea.Height(x, z - d, t)) / (2f * d);
            // A surface y = h(x, z) has the upward normal (-dh/dx, 1, -dh/dz). A slope of 0.1
            // along x gives (-0.1, 1, 0) before scaling, which leans downhill.
            var expected = Vector3.Normalize(new Vector3(-sx, 1f, -sz));
            Assert.True(Vector3.Distance(expected, n) < 1e-3f, $"{n} vs {expected}");
        }
    }

    [Fact]
    public void FarFromTheSeaGrid_TheWavesFadeToTheFlatWaterDrawnThere()
    {
        var sea = new Sea(SeaState.Choppy) { FadeCentre = new Vector2(500f, -300f) };
        Assert.Equal(0f, sea.Height(500f + Sea.FadeRadii.Y + 1f, -300f, 3f));
        Assert.Equal(0f, sea.Height(0f, 0f, 3f));
        // One point might sit where the waves cross zero, so the largest of ten heights is taken.
        float near = 0f;
        for (int i = 0; i < 10; i++) near = MathF.Max(near, MathF.Abs(sea.Height(500f + i * 5f, -300f + i * 3f, 3f)));
        Assert.True(near > 0.05f);
        // Halfway through the fade, the waves are half as high.
        float middle = (Sea.FadeRadii.X + Sea.FadeRadii.Y) / 2f;
        // The centre is moved rather than the sampled point. Both seas are then read at the same
        // place and time with the same wave phases, and only the fade can make them differ.
        var faded = new Sea(SeaState.Choppy) { FadeCentre = new Vector2(-middle, 0f) };
        var full = new Sea(SeaState.Choppy);
        Assert.Equal(full.Height(0f, 7f, 4f) * 0.5f, faded.Height(0f, 7f, 4f), 1e-4f);
    }

    [Theory]
    [InlineData(SeaState.Calm, false)]
    [InlineData(SeaState.Light, false)]
    [InlineData(SeaState.Choppy, false)]
    [InlineData(SeaState.Choppy, true)]
    public void TheWaterShader_SumsTheSameWaves_InWhateverAxesTheRendererDrawsIn(SeaState state, bool mirrored)
    {
        var sea = new Sea(state);
        var material = new Material("water");
        sea.WriteUniforms(material);
        // The renderer hands world points and directions to the shader in its own world (a mirror of z, say).
        Vector3 Drawn(Vector3 v) => mirrored ? new Vector3(v.X, v.Y, -v.Z) : v;
        foreach (var (x, z, t) in Points)
        {
            // The vertex shader's sum at the drawn world point, from the uniforms alone.
            var p = Drawn(new Vector3(x, 0f, z));
            float h = 0f;
            // Runs over all slots whatever the state, so slots without a wave must add nothing;
            // for the calm sea the whole sum must be zero.
            for (int i = 0; i < Sea.MaxWaves; i++)
            {
                // Directions are mirrored just like the point. Both z signs flip, d.Z * p.Z keeps
                // its value, and so the phase is unchanged.
                var d = Drawn(material.WorldDirections[Sea.WaveDirection(i)]);
                var w = material.Uniforms[Sea.WaveUniform(i)];
                // X scales the distance along the wave's direction, Y is the amplitude, Z scales
                // time and W shifts the phase.
                h += w.Y * MathF.Sin(w.X * (d.X * p.X + d.Z * p.Z) - w.Z * t + w.W);
            }
            Assert.Equal(sea.Height(x, z, t), h, 1e-4f);
        }
    }

    [Fact]
    public void TheSeasClock_MovesWithThePhysicsSteps_AndTheDrawnPoseBetweenThem()
    {
        using var host = new HeadlessHost();
        var sea = new Sea(SeaState.Light, host.Runtime.Time);
        host.Frames(60, 1f / 60f);
        var time = host.Runtime.Time;
        // The drawn pose lies between the last two physics steps, so this clock runs one step
        // behind. With steps of 0.02 s, 50 steps and interpolation 0 give 49 * 0.02 = 0.98; 49
        // steps and interpolation near 1 give the same.
        float expected = (float)((time.PhysicsStepCount - 1 + time.PhysicsInterpolation) * GameTime.FixedStep);
        Assert.Equal(expected, sea.Now, 1e-5f);
        Assert.InRange(sea.Now, 0.97f, 1.0f);
        // Paused game time holds the sea still.
        time.TimeScale = 0f;
        float held = sea.Now;
        host.Frames(30, 1f / 60f);
        Assert.Equal(held, sea.Now);
    }
}
