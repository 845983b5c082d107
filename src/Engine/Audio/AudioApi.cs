namespace GameEngine;

/// <summary>PCM sound data: interleaved float samples from −1 to 1.</summary>
public sealed class AudioClip : IAsset
{
    public string name { get; }
    public int sampleRate { get; }
    public int channels { get; }
    public float[] samples { get; }
    public int frames => samples.Length / channels;
    /// <summary>Seconds.</summary>
    public float length => frames / (float)sampleRate;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        this.name = name; this.sampleRate = sampleRate; this.channels = channels; this.samples = samples;
    }

    public override string ToString() => name;
}

/// <summary>
/// Plays one clip through the runtime's <see cref="AudioMixer"/>. A new source has volume 1, pitch 1, no loop and is
/// stopped. Only a source that is enabled on an active object plays; disabling it stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    /// <summary>0 to 1; values outside are clamped when mixed.</summary>
    public float volume = 1f;
    /// <summary>Playback rate: 1 is normal, 2 an octave up and twice as fast, negative plays backwards.</summary>
    public float pitch = 1f;
    /// <summary>The kind of sound whose volume this one also follows; none: only its own and the master volume.</summary>
    public AudioGroup? group;
    /// <summary>Plays on while the mixer is paused (the pause screen's own clicks).</summary>
    public bool ignoreListenerPause;

    // Written under the mixer's lock: the device may mix on its own thread.
    /// <summary>Playback position in frames of the clip.</summary>
    internal double Position;
    internal bool Playing;
    /// <summary>In the mixer's voice list (cleared by the mixer when it drops the voice).</summary>
    internal bool InMixer;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or, without loop, until the clip has played through.</summary>
    public bool isPlaying => Playing;

    /// <summary>Seconds into the clip.</summary>
    public float time => clip is null ? 0f : (float)(Position / clip.sampleRate);

    /// <summary>Starts from the beginning (the end, for a negative pitch), also when already playing.</summary>
    public void Play()
    {
        if (clip is null || gameObject is null || !isActiveAndEnabled) return;
        runtime.Audio.Start(this);
    }

    public void Stop()
    {
        if (gameObject is null) { Playing = false; return; }
        runtime.Audio.Halt(this);
    }

    protected override void OnDisabled() => Stop();
}
