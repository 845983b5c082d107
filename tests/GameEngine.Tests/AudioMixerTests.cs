/*
 * Checks the audio mixer by the samples it puts out and by the state of the sources that feed it.
 * Without a device, the host's simulated frames move the mix forward, and a test starts a
 * recording, advances time, then measures the WAV file. With DeviceAttached set, frames no longer
 * move the sources; direct Render calls do, and the test reads the interleaved stereo buffer it
 * passed in. DeviceAttached therefore has to be set before the frames or renders a test counts on.
 */
using static GameEngine.Tests.AudioTestKit;

namespace GameEngine.Tests;

public sealed class AudioMixerTests : IDisposable
{
    /// <summary>
    /// 800 output frames in 1/60 s make this 48000, which the literal frame counts below rely on:
    /// 4800 frames are 0.1 s.
    /// </summary>
    private const int Rate = AudioMixer.DefaultOutputRate;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mixer-test-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    /// <summary>Frames of 1/60 s: 800 output frames each.</summary>
    public AudioMixerTests() { _host = new HeadlessHost(); }

    public void Dispose()
    {
        // The host goes first because disposing it closes a running recording, which lies in the
        // folder deleted next.
        _host.Dispose();
        // The constructor doesn't create the folder, so after a test that records nothing Delete
        // throws DirectoryNotFoundException, which is an IOException and is swallowed here too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private AudioMixer Mixer => _host.Runtime.Audio;
    private string WavPath => Path.Combine(_dir, "out.wav");

    private AudioSource Source(AudioClip clip, bool loop = false, float pitch = 1f, float volume = 1f)
    {
        var s = _host.Runtime.CreateObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip; s.Loop = loop; s.Pitch = pitch; s.Volume = volume;
        return s;
    }

    private Wav Recorded()
    {
        // Stopping first fixes the length of the file, so call this after the last Advance a test
        // wants to measure.
        Mixer.StopRecording();
        return ReadRecording(WavPath);
    }

    [Fact]
    public void AFadeLowersEverythingHeardToSilence_InItsTime_AndBringsItBack_WhileTheSourcesPlayOn()
    {
        Mixer.StartRecording(WavPath);
        var s = Source(Sine("tone", 1000, 5), loop: true);
        s.Play();
        _host.Advance(0.5);
        Mixer.FadeTo(0f, 0.1f);
        _host.Advance(1.0);
        // The fade out ran from 0.5 s to 0.6 s, so the level has long arrived at exactly zero, yet
        // the looping source still counts as playing. The fade in then starts at 1.5 s and ends at
        // 1.9 s.
        Assert.Equal(0f, Mixer.Level);
        Assert.True(s.IsPlaying);
        Mixer.FadeTo(1f, 0.4f);
        _host.Advance(1.0);
        var wav = Recorded();

        // The RMS of a sine is its peak over √2, so a tone peaking at 0.5 measures about 0.354.
        double full = 0.5 / Math.Sqrt(2);
        Assert.Equal(full, Rms(wav.Left, Rate, 0.1, 0.5), 2);
        // Half way down 50 ms into the fade out, silent from 0.1 s on, a quarter back 0.1 s into the 0.4 s fade in.
        Assert.Equal(full * 0.5, Rms(wav.Left, Rate, 0.545, 0.555), 1);
        Assert.Equal(0, Rms(wav.Left, Rate, 0.62, 1.5), 4);
        Assert.Equal(full * 0.25, Rms(wav.Left, Rate, 1.595, 1.605), 1);
        Assert.Equal(full, Rms(wav.Left, Rate, 1.92, 2.5), 2);
        Assert.Equal(1f, Mixer.Level);
    }

    [Fact]
    public void ASourceGivenOnlyItsClip_IsSilentUntilPlayed_ThenPlaysItOnceAtFullLevelAndItsOwnPitch()
    {
        Mixer.StartRecording(WavPath);
        var s = _host.Runtime.CreateObject("o").AddComponent<AudioSource>();
        s.Clip = Sine("tone", 500, 0.5);
        _host.Advance(0.5);
        s.Play();
        _host.Advance(1.0);
        Assert.False(s.IsPlaying);
        var wav = Recorded();

        Assert.Equal(0, Rms(wav.Left, Rate, 0, 0.5), 4);
        // The tone sounds from 0.5 s to 1.0 s. The windows keep 50 ms away from both ends, so an
        // edge that falls a little early or late can't spoil the measurement.
        Assert.Equal(0.5 / Math.Sqrt(2), Rms(wav.Left, Rate, 0.55, 0.95), 2);
        Assert.Equal(500, Frequency(wav.Left.AsSpan((int)(0.55 * Rate), Rate / 4), Rate), 0);
        Assert.Equal(0, Rms(wav.Left, Rate, 1.05, 1.5), 4);
    }

    [Fact]
    public void Recording_HoldsThePlayedClipsEnergy_AndSilenceAfterStop()
    {
        Mixer.StartRecording(WavPath);
        var s = Source(Sine("tone", 1000, 5), loop: true);
        _host.Advance(0.5);
        s.Play();
        _host.Advance(1.0);
        s.Stop();
        _host.Advance(0.5);
        var wav = Recorded();

        Assert.Equal((Rate, 2, 16), (wav.Rate, wav.Channels, wav.Bits));
        // 0.5 s before Play, 1 s of tone and 0.5 s after Stop: silence is recorded as well, so the
        // file covers all the time advanced.
        Assert.Equal(2.0, wav.Left.Length / (double)Rate, 2);
        Assert.Equal(0, Rms(wav.Left, Rate, 0, 0.5), 4);
        Assert.Equal(0.5 / Math.Sqrt(2), Rms(wav.Left, Rate, 0.55, 1.45), 2);
        Assert.Equal(1000, Frequency(wav.Left.AsSpan(Rate, Rate / 4), Rate), 0);
        Assert.Equal(0, Rms(wav.Left, Rate, 1.55, 2.0), 4);
    }

    [Theory]
    [InlineData(1f, 1.0, 500)]
    [InlineData(2f, 0.5, 1000)]
    [InlineData(0.5f, 2.0, 250)]
    [InlineData(-1f, 1.0, 500)]
    public void Pitch_ScalesTheRateAndTheLength_OfAOneShot(float pitch, double seconds, double hz)
    {
        Mixer.StartRecording(WavPath);
        var s = Source(Sine("tone", 500, 1.0, rate: 44100), pitch: pitch);
        s.Play();
        // The one-second clip lasts 1 / |pitch| seconds. The end is bracketed by 40 ms on either
        // side: at pitch 2 the source must still play at 0.46 s and have ended by 0.54 s.
        _host.Advance(seconds - 0.04);
        Assert.True(s.IsPlaying);
        _host.Advance(0.08);
        Assert.False(s.IsPlaying);
        var wav = Recorded();

        Assert.Equal(hz, Frequency(wav.Left.AsSpan(0, (int)(seconds * Rate * 0.9)), Rate), 0);
        Assert.True(Rms(wav.Left, Rate, 0, seconds - 0.05) > 0.3);
        Assert.Equal(0, Rms(wav.Left, Rate, seconds + 0.01, seconds + 0.08), 4);
    }

    [Fact]
    public void NegativePitch_PlaysTheClipBackwards()
    {
        Mixer.DeviceAttached = true;
        var s = Source(Ramp("ramp", 4800), pitch: -1f);
        s.Play();
        var out1 = new float[2 * 4800];
        Mixer.Render(out1);
        // Stereo is interleaved, so frame n's left sample is at 2 × n. Backwards, the ramp starts
        // from its top of 0.5, is at half of that after 2400 of its 4800 frames and comes down to
        // about zero at the last one, where the clip is used up.
        Assert.Equal(0.5f, out1[0], 4);
        Assert.Equal(0.25f, out1[2 * 2400], 3);
        Assert.Equal(0f, out1[2 * 4799], 3);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Loop_KeepsPlayingPastTheEnd_WithoutAGap()
    {
        Mixer.StartRecording(WavPath);
        var s = Source(Sine("tone", 400, 0.25), loop: true);
        s.Play();
        _host.Advance(1.0);
        Assert.True(s.IsPlaying);
        var wav = Recorded();
        // The clip holds 400 × 0.25 = 100 whole cycles, so its end meets its start smoothly. Each
        // 50 ms window holds 20 cycles, and a gap at a loop point would pull down the RMS of the
        // window it falls in.
        for (double t = 0; t < 0.95; t += 0.05)
            Assert.Equal(0.5 / Math.Sqrt(2), Rms(wav.Left, Rate, t, t + 0.05), 2);
    }

    [Fact]
    public void Play_RestartsFromTheBeginning_EvenWhilePlaying()
    {
        var s = Source(Sine("tone", 400, 1.0), loop: true);
        s.Play();
        _host.Advance(0.3);
        Assert.Equal(0.3f, s.Time, 2);
        s.Play();
        // No frame runs between Play and this read, so the time is exactly zero, not just close to
        // it.
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void ClipsAtOtherRates_PlayForTheirOwnLength()
    {
        var s = Source(Constant("c", 0.1f, 22050, rate: 22050));
        s.Play();
        // 22050 frames at 22050 Hz last one second. Stepped through at the output rate without
        // conversion, they would be over after 22050 / 48000 ≈ 0.46 s.
        _host.Advance(0.98);
        Assert.True(s.IsPlaying);
        _host.Advance(0.04);
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(0.25f, 1f, 0.25f)]
    [InlineData(0.25f, 0.5f, 0.125f)]
    [InlineData(0.25f, 3f, 0.25f)]
    [InlineData(0.25f, -1f, 0f)]
    public void Volume_ScalesTheSource_ClampedToZeroToOne(float level, float volume, float expected)
    {
        Mixer.DeviceAttached = true;
        Source(Constant("c", level, 4800), volume: volume).Play();
        var o = new float[200];
        Mixer.Render(o);
        // Volume 3 counts as 1 and volume -1 as 0. The check covers the buffer from its first
        // sample, so a source's own volume must apply at once, without a ramp.
        Assert.All(o, v => Assert.Equal(expected, v, 5));
    }

    [Theory]
    [InlineData(1f, 1f, false, false, 0.25f)]
    [InlineData(0.5f, 1f, false, false, 0.125f)]
    [InlineData(1f, 0.4f, false, false, 0.1f)]
    [InlineData(0.5f, 0.4f, false, false, 0.05f)]
    [InlineData(1f, 1f, true, false, 0f)]     // muted
    [InlineData(1f, 1f, false, true, 0f)]     // the group muted
    public void TheMasterVolumeAndTheSourcesGroupScaleIt_MuteSilencesIt(float master, float group, bool muted, bool groupMuted, float expected)
    {
        Mixer.DeviceAttached = true;
        Mixer.MasterVolume = master;
        Mixer.Muted = muted;
        var engine = Mixer.Group("engine");
        engine.Volume = group;
        engine.Muted = groupMuted;
        var s = Source(Constant("c", 0.25f, 48000), loop: true);
        s.Group = engine;
        // This source is outside the group and at volume zero, so it adds nothing to the sum, and
        // the expected level is the grouped source's alone.
        Source(Constant("elsewhere", 0.25f, 48000), volume: 0f).Play();
        s.Play();
        // The master volume reaches the ear over 30 ms, so a slider step does not click; read past that.
        var o = new float[2 * 4800];
        Mixer.Render(o);
        // Skips 2400 frames, or 50 ms, which clears the 30 ms ramp. What remains is the plain
        // product, such as 0.25 × 0.5 × 0.4 = 0.05.
        Assert.All(o.AsSpan(2 * 2400).ToArray(), v => Assert.Equal(expected, v, 4));
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void PausedTheSourcesHoldStill_ButOneThatIgnoresThePausePlaysOn_AndUnpausedTheyGoOnWhereTheyWere()
    {
        var held = Source(Constant("engine", 0.2f, 48000), loop: true);
        var click = Source(Constant("click", 0.2f, 48000 * 3));
        click.IgnoreListenerPause = true;
        held.Play();
        _host.Advance(0.5);
        float at = held.Time;
        Mixer.Paused = true;
        click.Play();
        _host.Advance(0.5);
        // Exact equality: a paused source may not move by even one sample, though it still reports
        // that it is playing.
        Assert.Equal(at, held.Time);
        Assert.True(held.IsPlaying);
        Assert.Equal(0.5f, click.Time, 1);

        Mixer.Paused = false;
        _host.Advance(0.25);
        Assert.Equal(at + 0.25f, held.Time, 1);
    }

    [Fact]
    public void Limiter_PassesQuietMixes_AndKeepsLoudOnesInsideFullScale()
    {
        Mixer.DeviceAttached = true;
        for (int i = 0; i < 3; i++) Source(Constant("c", 0.25f, 4800)).Play();
        var o = new float[200];
        Mixer.Render(o);
        // Three times 0.25 is 0.75, which must come through unchanged.
        Assert.All(o, v => Assert.Equal(0.75f, v, 5));

        for (int i = 0; i < 8; i++) Source(Sine("loud", 300, 0.1, amp: 0.9f)).Play();
        // The three constants have used only 100 of their 4800 frames and still sound, so with
        // eight sines of 0.9 the sum goes far beyond 1. The lower bound of 0.95 fails a limiter
        // that turns the mix down too much.
        Mixer.Render(o);
        float peak = o.Max(MathF.Abs);
        Assert.InRange(peak, 0.95f, 1f);
    }

    [Fact]
    public void WithADevice_OnlyTheDevicesRendersMoveTheSources()
    {
        Mixer.DeviceAttached = true;
        var s = Source(Sine("tone", 400, 0.5));
        s.Play();
        _host.Advance(1.0);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);

        // 12000 frames are 0.25 s, so the first render reaches the middle of the half-second clip
        // and the second its end.
        var buffer = new short[2 * 12000];
        Mixer.Render(buffer);
        Assert.Equal(0.25f, s.Time, 3);
        Assert.Contains(buffer, v => v > 10000);
        Mixer.Render(buffer);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void DeviceRenders_AreWhatTheRecordingHolds()
    {
        Mixer.DeviceAttached = true;
        Mixer.StartRecording(WavPath);
        Source(Constant("c", 0.5f, Rate)).Play();
        var buffer = new float[2 * 1000];
        Mixer.Render(buffer);
        // A frame between the renders must add nothing to the file: it would otherwise hold 1000 +
        // 800 + 1000 frames instead of 2000.
        _host.Frame();
        Mixer.Render(buffer);
        var wav = Recorded();
        Assert.Equal(2000, wav.Left.Length);
        Assert.All(wav.Left, v => Assert.Equal(0.5f, v, 3));
    }

    [Fact]
    public void DisabledOrInactiveSources_AreSilent()
    {
        var s = Source(Sine("tone", 400, 1.0), loop: true);
        s.Play();
        // Disabling stops a playing source, and Play on a disabled source, or on one whose object
        // is inactive, does nothing.
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.False(s.IsPlaying);

        var t = Source(Sine("tone", 400, 1.0), loop: true);
        t.GameObject.SetActive(false);
        t.Play();
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void Recording_IsAValidFileAfterEveryFrame_AndClosedByDispose()
    {
        string path = WavPath;
        var host = new HeadlessHost(recordAudio: path) { FrameTime = 0.02f };
        host.Runtime.CreateObject("o").AddComponent<AudioSource>();
        host.Frames(10);
        var during = ReadRecording(path);
        // A 0.02 s frame gives 960 output frames of 4 bytes, two 16-bit channels, so ten make
        // 38400 bytes. The file is read while the host still records, so the sizes in its header
        // must already be up to date.
        Assert.Equal(10 * 960 * 4u, during.DataSize);
        Assert.Equal(44 + during.DataSize, during.FileLength);
        host.Frames(5);
        host.Dispose();
        Assert.Equal(15 * 960 * 4u, ReadRecording(path).DataSize);
        Assert.False(host.Runtime.Audio.IsRecording);
    }

    [Fact]
    public void Recording_ToAnUnwritablePath_CostsOneErrorLine()
    {
        Directory.CreateDirectory(_dir);
        // An ordinary file stands where the path needs a folder, so the recording can't be
        // created. StartRecording reports that by returning false and logging, not by throwing.
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        Assert.False(Mixer.StartRecording(Path.Combine(blocker, "x.wav")));
        Assert.Single(_host.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("audio recording unavailable", StringComparison.Ordinal));
        _host.Frames(3);
        Assert.False(Mixer.IsRecording);
    }

    [Fact]
    public void SteadyStateMixingAndRecording_AllocateNothing()
    {
        Mixer.StartRecording(WavPath);
        // Together the three loops cover plain playback, a clip at another rate with a slowed
        // pitch, and backward playback.
        Source(Sine("a", 300, 0.3), loop: true).Play();
        Source(Sine("b", 500, 0.2, rate: 44100), loop: true, pitch: 0.8f).Play();
        Source(Sine("c", 700, 0.2), loop: true, pitch: -1.3f).Play();
        var buffer = new short[2 * 700];
        // One call of each before counting keeps first-use allocations out of the windows.
        Mixer.OnFrame(0.02f);
        Mixer.Render(buffer);
        // A steady leak shows in every window; a one-time event (a late tier-up under a loaded machine) in one at most.
        long least = long.MaxValue;
        // The loop ends at the first window that allocates nothing; the test fails only if all
        // three allocate.
        for (int window = 0; window < 3 && least > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                Mixer.OnFrame(1f / 60f);
                Mixer.Render(buffer);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
