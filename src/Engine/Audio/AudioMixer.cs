namespace GameEngine;

/// <summary>
/// The software mixer: sums every playing <see cref="AudioSource"/> into interleaved stereo float at
/// <see cref="OutputRate"/>, with a soft limiter at the end. Two modes:
/// <list type="bullet">
/// <item>No device (<see cref="DeviceAttached"/> false, the default and the headless host): <see cref="Runtime.BeginFrame"/>
/// renders each frame's real time, so positions and <see cref="AudioSource.IsPlaying"/> follow the clock.</item>
/// <item>Device attached: the device's <see cref="Render(Span{float})"/> calls alone move the sources. They may come on
/// the main thread (push) or on an audio thread (pull); the mixer's state is guarded by one lock, and rendering
/// neither allocates nor throws.</item>
/// </list>
/// Whatever is rendered goes into the recording while one runs; the file is written on the main thread each frame.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    public const int DefaultOutputRate = 48000;
    /// <summary>Frames mixed per inner pass; callers may ask for any length.</summary>
    private const int ChunkFrames = 1024;
    /// <summary>Below this level the limiter leaves the signal alone; above it bends smoothly towards ±1.</summary>
    private const float LimiterKnee = 0.8f;
    /// <summary>Recording buffer between the device's renders and the main thread's file writes, in seconds.</summary>
    private const int RecordBufferSeconds = 2;

    private readonly Runtime _runtime;
    private readonly object _gate = new();
    private readonly List<AudioSource> _voices = new(32);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly float[] _frameMix = new float[ChunkFrames * 2];   // main thread: headless rendering
    private readonly float[] _shortMix = new float[ChunkFrames * 2];   // Render(Span<short>), under the lock
    private readonly float[] _drain = new float[ChunkFrames * 2];      // main thread: ring to file
    private int _outputRate = DefaultOutputRate;
    private volatile bool _deviceAttached;
    private double _owedFrames;

    // Master level 0…1 and where it is going, per output frame (guarded by _gate).
    private float _level = 1f, _target = 1f, _stepPerFrame = float.PositiveInfinity;
    // The player's master volume and mute, and the gain heard now, which follows them within GainRampSeconds.
    private readonly AudioGroup _master;
    private float _gain = 1f;
    private volatile bool _paused;
    private readonly Dictionary<string, AudioGroup> _groups = new(StringComparer.Ordinal);
    /// <summary>A volume change reaches the ear over this long, so a slider step is not a click.</summary>
    private const float GainRampSeconds = 0.03f;

    private WavRecorder? _recorder;
    private float[]? _ring;
    private int _ringStart, _ringCount;
    private long _droppedSamples;

    internal AudioMixer(Runtime runtime)
    {
        _runtime = runtime;
        _master = new AudioGroup("master", _gate);
    }

    /// <summary>Frames per second of the mixed output. Fixed while a recording runs.</summary>
    public int OutputRate
    {
        get => _outputRate;
        set
        {
            if (value is < 8000 or > 192_000) throw new ArgumentOutOfRangeException(nameof(value), value, "8000 to 192000 Hz");
            if (_recorder is not null) throw new InvalidOperationException("the output rate cannot change while recording");
            lock (_gate) _outputRate = value;
        }
    }

    /// <summary>
    /// Set by a host whose sound device consumes <see cref="Render(Span{float})"/>. While true the frame clock no longer
    /// moves the sources; while false each frame renders its own real time.
    /// </summary>
    public bool DeviceAttached
    {
        get => _deviceAttached;
        set { _deviceAttached = value; _owedFrames = 0; }
    }

    public bool IsRecording => _recorder is not null;

    /// <summary>The master level now, 0 … 1 (1 unless a fade has lowered it).</summary>
    public float Level { get { lock (_gate) return _level; } }

    /// <summary>
    /// Moves the master level of everything mixed to <paramref name="level"/> (0 … 1) in a straight line over
    /// <paramref name="seconds"/> of output (0: at once). Sources keep playing underneath; only what is heard changes.
    /// </summary>
    public void FadeTo(float level, float seconds)
    {
        lock (_gate)
        {
            _target = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 1f;
            _stepPerFrame = seconds > 0 && float.IsFinite(seconds) ? 1f / (seconds * _outputRate) : float.PositiveInfinity;
        }
    }

    /// <summary>The player's master volume, 0 … 1, on top of every group and any fade.</summary>
    public float MasterVolume
    {
        get => _master.Volume;
        set => _master.Volume = value;
    }

    /// <summary>Silences everything mixed without stopping anything.</summary>
    public bool Muted
    {
        get => _master.Muted;
        set => _master.Muted = value;
    }

    /// <summary>
    /// Holds every source in place, silent, except those with <see cref="AudioSource.IgnoreListenerPause"/> (a pause screen's
    /// clicks); taking it off resumes them where they were. Sources stay playing for <see cref="AudioSource.IsPlaying"/>.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set => _paused = value;
    }

    /// <summary>The group named <paramref name="name"/>, made on first use with volume 1.</summary>
    public AudioGroup Group(string name)
    {
        lock (_gate)
        {
            if (!_groups.TryGetValue(name, out var g)) _groups[name] = g = new AudioGroup(name, _gate);
            return g;
        }
    }

    // ---------------------------------------------------------------- clips

    /// <summary>
    /// Loads a WAV asset such as "sounds/click.wav", once per path and run (scenes met again reuse it).
    /// Missing or unreadable: null, and one error line the first time.
    /// </summary>
    public AudioClip? LoadClip(string assetPath)
    {
        if (_clips.TryGetValue(assetPath, out var cached)) return cached;
        AudioClip? clip = null;
        // Missing, refused (a pipe, a link out of the assets, too large): one line from the loader itself.
        var bytes = _runtime.Resources.LoadAsset(assetPath, Resources.MaxSoundBytes);
        if (bytes is not null)
        {
            try { clip = WavCodec.Decode(Path.GetFileNameWithoutExtension(assetPath), bytes); }
            catch (InvalidDataException e)
            {
                _runtime.Log.Error($"sound {assetPath} unreadable: {e.Message}");
            }
        }
        _clips[assetPath] = clip;
        return clip;
    }

    // ---------------------------------------------------------------- sources

    internal void Start(AudioSource s)
    {
        lock (_gate)
        {
            var clip = s.Clip;
            if (clip is null) return;
            s.Position = s.Pitch < 0 ? Math.Max(0, clip.Frames - 1) : 0;
            s.Playing = true;
            if (!s.InMixer) { s.InMixer = true; _voices.Add(s); }
        }
    }

    internal void Halt(AudioSource s)
    {
        lock (_gate) s.Playing = false;   // the next render drops the voice
    }

    // ---------------------------------------------------------------- rendering

    /// <summary>Mixes the next frames into <paramref name="interleavedStereo"/> (overwritten) and moves the sources on.</summary>
    public void Render(Span<float> interleavedStereo)
    {
        lock (_gate)
        {
            interleavedStereo.Clear();
            var o = interleavedStereo[..(interleavedStereo.Length & ~1)];
            int frames = o.Length / 2;
            bool paused = _paused;
            for (int k = _voices.Count - 1; k >= 0; k--)
            {
                var s = _voices[k];
                if (paused && !s.IgnoreListenerPause && !s.IsDestroyed) continue;
                if (s.Playing) s.Playing = !s.IsDestroyed && Mix(s, o, frames);
                if (s.Playing) continue;
                s.InMixer = false;
                _voices[k] = _voices[^1];
                _voices.RemoveAt(_voices.Count - 1);
            }
            if (_level != 1f || _target != 1f) Fade(o);
            float want = _master.Gain;
            if (_gain != 1f || want != 1f) Gain(o, want);
            for (int i = 0; i < o.Length; i++) o[i] = Limit(o[i]);
            if (_ring is not null) Append(o);
        }
    }

    /// <summary>The same as 16-bit samples (for a 16-bit device stream).</summary>
    public void Render(Span<short> interleavedStereo)
    {
        lock (_gate)
        {
            while (interleavedStereo.Length >= 2)
            {
                int n = Math.Min(interleavedStereo.Length & ~1, _shortMix.Length);
                var mix = _shortMix.AsSpan(0, n);
                Render(mix);
                for (int i = 0; i < n; i++) interleavedStereo[i] = (short)MathF.Round(mix[i] * 32767f);
                interleavedStereo = interleavedStereo[n..];
            }
            interleavedStereo.Clear();
        }
    }

    /// <summary>Adds one source's next <paramref name="frames"/> into <paramref name="o"/>; false once a one-shot ran out.</summary>
    private bool Mix(AudioSource s, Span<float> o, int frames)
    {
        var clip = s.Clip;
        if (clip is null || clip.Frames == 0) return false;
        float[] x = clip.Samples;
        int n = clip.Frames;
        bool stereo = clip.Channels == 2;
        bool loop = s.Loop;
        float vol = s.Volume;
        vol = vol > 0f ? MathF.Min(vol, 1f) : 0f;   // also turns NaN into silence
        if (s.Group is { } group) vol *= group.Gain;
        double step = s.Pitch * (double)clip.SampleRate / _outputRate;
        if (!double.IsFinite(step)) step = 0;
        double pos = s.Position;

        for (int f = 0; f < frames; f++)
        {
            if (pos >= n || pos < 0)
            {
                if (!loop) { s.Position = pos; return false; }
                pos -= Math.Floor(pos / n) * n;
                if (pos >= n) pos = 0;
            }
            int i = (int)pos;
            float t = (float)(pos - i);
            int j = i + 1;
            if (j == n) j = loop ? 0 : i;
            if (stereo)
            {
                float l = x[2 * i] + (x[2 * j] - x[2 * i]) * t;
                float r = x[2 * i + 1] + (x[2 * j + 1] - x[2 * i + 1]) * t;
                o[2 * f] += l * vol;
                o[2 * f + 1] += r * vol;
            }
            else
            {
                float v = (x[i] + (x[j] - x[i]) * t) * vol;
                o[2 * f] += v;
                o[2 * f + 1] += v;
            }
            pos += step;
        }
        s.Position = pos;
        return loop || (pos < n && pos >= 0);
    }

    /// <summary>Scales interleaved stereo by the master level, moving it toward its target frame by frame.</summary>
    private void Fade(Span<float> o)
    {
        for (int f = 0; f + 1 < o.Length; f += 2)
        {
            if (_level != _target)
                _level = _level < _target ? MathF.Min(_target, _level + _stepPerFrame) : MathF.Max(_target, _level - _stepPerFrame);
            o[f] *= _level;
            o[f + 1] *= _level;
        }
    }

    /// <summary>Scales interleaved stereo by the player's volume, moving toward <paramref name="want"/> over <see cref="GainRampSeconds"/>.</summary>
    private void Gain(Span<float> o, float want)
    {
        float step = 1f / (GainRampSeconds * _outputRate);
        for (int f = 0; f + 1 < o.Length; f += 2)
        {
            if (_gain != want) _gain = _gain < want ? MathF.Min(want, _gain + step) : MathF.Max(want, _gain - step);
            o[f] *= _gain;
            o[f + 1] *= _gain;
        }
    }

    /// <summary>Identity below the knee, then a tanh bend that reaches ±1 only at infinity (slope 1 at the knee).</summary>
    private static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        float y = LimiterKnee + (1f - LimiterKnee) * MathF.Tanh((a - LimiterKnee) / (1f - LimiterKnee));
        return x < 0 ? -y : y;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Once per frame, main thread, real (unscaled) seconds.</summary>
    internal void OnFrame(float seconds)
    {
        if (!_deviceAttached && seconds > 0)
        {
            _owedFrames += seconds * (double)_outputRate;
            // Frame times are floats: 0.02 s is 959.99998 frames at 48 kHz, and should count as 960.
            int frames = (int)(_owedFrames + 1e-3);
            _owedFrames -= frames;
            while (frames > 0)
            {
                int n = Math.Min(frames, ChunkFrames);
                Render(_frameMix.AsSpan(0, 2 * n));
                frames -= n;
                DrainRecording();
            }
        }
        DrainRecording();
    }

    // ---------------------------------------------------------------- recording

    /// <summary>
    /// Writes everything mixed from now on to a 16-bit stereo WAV at <see cref="OutputRate"/>. A recording already
    /// running is finished first. False (and one error line) when the file cannot be created.
    /// </summary>
    public bool StartRecording(string wavPath)
    {
        StopRecording();
        try
        {
            _recorder = new WavRecorder(wavPath, _outputRate, 2);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _runtime.Log.Error($"audio recording unavailable ({wavPath}): {e.Message}");
            return false;
        }
        lock (_gate)
        {
            _ring = new float[RecordBufferSeconds * _outputRate * 2];
            _ringStart = _ringCount = 0;
            _droppedSamples = 0;
        }
        _runtime.Log.Info($"recording audio to {wavPath} ({_outputRate} Hz, 16-bit stereo)");
        return true;
    }

    /// <summary>Writes what is still buffered, finishes the header and closes the file. Nothing when not recording.</summary>
    public void StopRecording()
    {
        if (_recorder is not { } rec) return;
        DrainRecording();
        long dropped;
        lock (_gate) { _ring = null; dropped = _droppedSamples; }
        _recorder = null;
        rec.Dispose();
        string gaps = dropped > 0 ? $", {dropped / 2} frames lost while the game stalled" : "";
        _runtime.Log.Info($"audio recording {rec.Path}: {rec.Seconds:0.00} s{gaps}");
    }

    /// <summary>Caller holds the lock. Keeps what fits; the rest is counted as lost.</summary>
    private void Append(ReadOnlySpan<float> o)
    {
        var ring = _ring!;
        int free = ring.Length - _ringCount;
        int n = Math.Min(free, o.Length);
        _droppedSamples += o.Length - n;
        int end = (_ringStart + _ringCount) % ring.Length;
        int first = Math.Min(n, ring.Length - end);
        o[..first].CopyTo(ring.AsSpan(end));
        o[first..n].CopyTo(ring);
        _ringCount += n;
    }

    /// <summary>Main thread: moves buffered samples to the file outside the lock.</summary>
    private void DrainRecording()
    {
        if (_recorder is null) return;
        while (true)
        {
            int n;
            lock (_gate)
            {
                if (_ring is null || _ringCount == 0) return;
                n = Math.Min(_ringCount, _drain.Length);
                int first = Math.Min(n, _ring.Length - _ringStart);
                _ring.AsSpan(_ringStart, first).CopyTo(_drain);
                _ring.AsSpan(0, n - first).CopyTo(_drain.AsSpan(first));
                _ringStart = (_ringStart + n) % _ring.Length;
                _ringCount -= n;
            }
            try { _recorder.Write(_drain.AsSpan(0, n)); }
            catch (IOException e)
            {
                _runtime.Log.Error($"audio recording stopped: {e.Message}");
                var rec = _recorder;
                _recorder = null;
                lock (_gate) _ring = null;
                try { rec.Dispose(); } catch (IOException) { }
                return;
            }
        }
    }

    public void Dispose()
    {
        StopRecording();
        lock (_gate)
        {
            foreach (var v in _voices) { v.Playing = false; v.InMixer = false; }
            _voices.Clear();
        }
    }
}

/// <summary>
/// A volume for a kind of sound (engine, effects, …) that its sources mix at, on top of their own volume. Made by
/// <see cref="AudioMixer.Group"/>; thread-safe like the mixer.
/// </summary>
public sealed class AudioGroup
{
    private readonly object _gate;
    private float _volume = 1f;
    private bool _muted;

    internal AudioGroup(string name, object gate) { Name = name; _gate = gate; }

    public string Name { get; }

    /// <summary>0 … 1.</summary>
    public float Volume
    {
        get { lock (_gate) return _volume; }
        set { lock (_gate) _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    }

    public bool Muted
    {
        get { lock (_gate) return _muted; }
        set { lock (_gate) _muted = value; }
    }

    /// <summary>What the group's sources are multiplied by; the mixer reads it holding its lock.</summary>
    internal float Gain => _muted ? 0f : _volume;
}
