using BoatGame.Sound;
using BoatGame.Tests.Scenes;
using GameEngine;
using Xunit.Abstractions;

namespace BoatGame.Tests.Sound;

/// <summary>
/// The engine revs with the throttle: recorded drives on the water scene (the run's sound recording, as
/// <c>--record-audio</c> makes it), with the engine's fundamental read off the recording. The recordings stay in the
/// test output ("recordings/revs-*.wav").
/// </summary>
public sealed class EngineRevsTests(ITestOutputHelper output)
{
    private const int Rate = AudioMixer.DefaultOutputRate;
    /// <summary>The firing rate the full-throttle loop "hight_gaz" is made at (tools/SoundGen: 4800 rpm, four cylinders).</summary>
    private const double FiringHz = 160.0;

    /// <summary>Records boat <paramref name="boat"/> holding each lever setting for 8 s; the fundamental (Hz) over the last 2 s of each.</summary>
    private double[] Record(int boat, params float[] levers)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "recordings", $"revs-{boat}-{string.Join("_", levers)}.wav");
        double[] found = new double[levers.Length];
        using (var f = new WaterSceneFixture(boat, at: WaterSceneFixture.OpenLane, recordAudio: path))
        {
            Assert.True(f.Player.EngineOn.Value);
            foreach (var lever in levers)
            {
                f.Hud.Lever.Value = lever;
                f.Seconds(8f);
                // Both settings run the full-throttle loop: only its pitch can tell them apart.
                Assert.Equal(statSound.bigGaz, SoundController.inst!.GetStatus());
            }
            f.Rt.Audio.StopRecording();
        }
        var clip = WavCodec.Load(path);
        output.WriteLine($"recorded {clip.Frames / (double)Rate:0.00} s");
        var left = new float[clip.Frames];
        for (int i = 0; i < left.Length; i++) left[i] = clip.Samples[2 * i];
        // The run starts 0.02 s before the first lever setting (the fixture's first step).
        for (int k = 0; k < levers.Length; k++)
        {
            int end = Math.Min(left.Length, (int)((0.02 + 8.0 * (k + 1)) * Rate));
            // The full-throttle loop fires at 160 Hz at pitch 1; from idle to full load the boat's engine pitches it to
            // 1 … 1.6 times its own pitch. Its half (one crank turn, from the cylinders' imbalance) and its double lie
            // outside this band.
            float pitch = BoatGame.Scenes.BoatTuning.For(boat).Engine.Pitch;
            found[k] = SignalKit.Fundamental(left.AsSpan(end - 2 * Rate, 2 * Rate), Rate, 0.85 * FiringHz * pitch, 1.9 * FiringHz * pitch);
            output.WriteLine($"boat {boat}, lever {levers[k]}: fundamental {found[k]:0.0} Hz");
        }
        return found;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheEnginesFundamental_RisesFromHalfToFullThrottle(int boat)
    {
        var f = Record(boat, 0.5f, 1f);
        Assert.True(f[1] > 1.15 * f[0], $"{f[0]:0.0} Hz at half lever, {f[1]:0.0} Hz at full");
    }

    [Fact]
    public void EachBoat_SoundsItsOwnEngine()
    {
        double runabout = Record(1, 1f)[0], cruiser = Record(3, 1f)[0];
        Assert.True(runabout > 1.2 * cruiser, $"{runabout:0.0} Hz vs {cruiser:0.0} Hz");
    }

    [Fact]
    public void TheRevs_FollowTheThrottleAndTheWay_FromIdleToFull_AndStopWithTheEngine()
    {
        using var f = new WaterSceneFixture(2, at: WaterSceneFixture.OpenLane);
        var engine = f.Boat.Engine;
        var tuning = engine.Tuning;
        // The controller starts with a speed command of 0.1, which coasts down to 0 in the first 0.4 s.
        f.Seconds(4f);
        Assert.Equal(0f, engine.Revs, 3);
        Assert.Equal(tuning.IdleRpm, engine.Rpm, 1f);
        var idle = SoundController.inst!.SourceOf("idle_gaz")!;
        Assert.Equal(tuning.Pitch, idle.Pitch, 3);

        f.Hud.Lever.Value = 1f;
        float last = 0f;
        bool rising = true;
        for (int i = 0; i < 200; i++)
        {
            f.Step();
            rising &= engine.Revs >= last - 1e-4f;
            last = engine.Revs;
        }
        Assert.True(rising, "the revs rise steadily, they do not jump about");
        Assert.InRange(engine.Revs, 0.95f, 1f);
        Assert.InRange(engine.Rpm, tuning.MaxRpm * 0.95f, tuning.MaxRpm);
        // About 60 % above the idle pitch at full.
        var full = SoundController.inst!.SourceOf("hight_gaz")!;
        Assert.True(full.IsPlaying);
        Assert.InRange(full.Pitch / tuning.Pitch, 1.55f, 1.6f);

        f.Hud.Lever.Value = 0f;
        f.Seconds(3f);
        Assert.True(engine.Revs < 0.5f, $"{engine.Revs} after 3 s in neutral");

        f.Hud.Lever.Value = -1f;
        f.Seconds(6f);
        Assert.True(engine.Astern);
        var astern = SoundController.inst!.SourceOf("back_gaz")!;
        Assert.True(astern.IsPlaying);
        // Its own lower voice: below what the same load gives ahead.
        Assert.True(astern.Pitch < idle.Pitch * 0.8f, $"astern {astern.Pitch}, ahead {idle.Pitch}");

        f.Tap(f.Hud.EngineButton);
        Assert.False(f.Player.EngineOn.Value);
        f.Seconds(2f);
        Assert.Equal(0f, engine.Rpm);
    }
}
