using BoatGame.Boat;
using BoatGame.Sound;
using GameEngine;
using TestSupport;
using Xunit.Abstractions;

namespace BoatGame.Tests.Sound;

/// <summary>
/// A scripted drive with the real clips, recorded by the headless host: engine on, lever gently ahead, fully
/// ahead, fully astern, engine off. The recording is left in the test output ("recordings/drive.wav").
/// </summary>
public sealed class DriveRecordingTests(ITestOutputHelper output) : SoundFixture
{
    private const int Rate = AudioMixer.DefaultOutputRate;
    private static readonly string[] EngineLoops = ["m_gaz", "hight_gaz", "back_gaz"];

    [Fact]
    public void ADrive_RecordsTheMatchingEngineLoopInTurn_AndNoneAfterSwitchOff()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "recordings", "drive.wav");
        Assert.True(Rt.Audio.StartRecording(path));
        SoundController.CreateInScene(Rt);
        var sound = SoundController.inst!;
        Assert.Equal(SoundController.ClipNames.Count, sound.sourses.Count);

        var boat = Rt.CreateObject("boat").AddComponent<player>();
        var ship = Inputmanager.Inst.ships[0];
        (boat.maxSpeed, boat.UpStep, boat.maxBackSpeed, boat.backStep) = (ship.maxSpeed, ship.sppedStep, ship.maxBackSpeeed, ship.backspeedStep);
        boat.inWater = true;
        var lever = boat.slidervalue;
        player.inst = boat;
        sound.Initialize();

        // Times in seconds from the start of the recording.
        RunTo(0.5);
        boat.EngineOn.Value = true;
        RunTo(1.0);
        lever.Value = 0.4f;           // limit 0.24: below half of top speed
        RunTo(2.5);
        Assert.Equal(statSound.lowGaz, sound.GetStatus());
        RunTo(4.0);
        lever.Value = 1f;
        RunTo(4.8);
        Assert.Equal(statSound.bigGaz, sound.GetStatus());
        RunTo(6.0);
        lever.Value = -1f;            // coasts down through no load before astern takes hold
        RunTo(7.0);
        Assert.Equal(statSound.none, sound.GetStatus());
        RunTo(10.6);
        Assert.Equal(statSound.back, sound.GetStatus());
        RunTo(11.5);
        boat.EngineOn.Value = false;
        RunTo(13.0);
        Rt.Audio.StopRecording();

        var left = Left(path);
        Assert.Equal(13.0, left.Length / (double)Rate, 2);

        // Each reference is its clip as mixed from the start, one second longer than its period, so every lag fits a window.
        var reference = new Dictionary<string, float[]>();
        foreach (var name in EngineLoops.Append("wave"))
        {
            var clip = Rt.Audio.LoadClip($"sounds/{name}.wav")!;
            int period = (int)Math.Round(clip.Length * Rate);
            reference[name] = SignalKit.AsMixed(clip, loop: true, period + Rate);
        }

        // Window (s) → the one engine loop it should hold, or none.
        (double from, string? loop)[] windows =
        [
            (0.1, null),            // engine off: water only
            (3.3, "m_gaz"),         // low throttle, after its burst
            (5.0, "hight_gaz"),
            (7.5, null),            // coasting under astern lever: no load
            (10.8, "back_gaz"),     // astern, after its burst
            (12.0, null),           // switched off
        ];
        foreach (var (from, loop) in windows)
        {
            var (found, gains, unexplained) = Explain(left.AsSpan((int)(from * Rate), Rate / 2), reference);
            output.WriteLine($"{from,5:0.0} s: water x{gains.wave:0.000}, {found ?? "no engine loop"} x{gains.loop:0.000}, unexplained {unexplained:0.00000}");
            Assert.Equal(loop, found);
            Assert.InRange(gains.wave, 0.49, 0.51);       // the ambience loops at volume 0.5 throughout
            if (loop is not null) Assert.InRange(gains.loop, 0.49, 0.51);
            Assert.True(unexplained < 1e-3, $"at {from} s, {unexplained:0.0000} of the energy is neither water nor {loop}");
        }
    }

    /// <summary>
    /// Takes a window apart into 0.5 × water + the strongest engine loop (when the water alone does not explain
    /// it): which loop, the two scales, and the share of the window's energy left unexplained.
    /// </summary>
    private static (string? loop, (double wave, double loop) gains, double left) Explain(ReadOnlySpan<float> w, Dictionary<string, float[]> reference)
    {
        double total = Measure.Energy(w);
        var waveRef = reference["wave"];
        int waveLags = waveRef.Length - Rate;
        var wave = SignalKit.Best(w, waveRef, waveLags);
        var rest = SignalKit.Remove(w, waveRef, wave);
        if (Measure.Energy(rest) / total < 1e-3) return (null, (wave.Gain, 0), Measure.Energy(rest) / total);

        var (name, m) = EngineLoops.Select(n => (n, SignalKit.Best(rest, reference[n], reference[n].Length - Rate))).MaxBy(l => l.Item2.Explained);
        // The first water fit also took in some of the loop; fit it again with the loop taken out.
        var waterOnly = SignalKit.Remove(w, reference[name], m);
        wave = SignalKit.Best(waterOnly, waveRef, waveLags);
        rest = SignalKit.Remove(waterOnly, waveRef, wave);
        return (name, (wave.Gain, m.Gain), Measure.Energy(rest) / total);
    }

    private void RunTo(double seconds) => Host.Advance(seconds - Rt.Time.UnscaledTime);

    private static float[] Left(string path)
    {
        var clip = WavCodec.Load(path);
        Assert.Equal((Rate, 2), (clip.SampleRate, clip.Channels));
        var left = new float[clip.Frames];
        for (int i = 0; i < left.Length; i++) left[i] = clip.Samples[2 * i];
        return left;
    }
}
