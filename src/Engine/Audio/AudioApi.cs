namespace GameEngine;

/// <summary>PCM sound data: interleaved float samples from −1 to 1.</summary>
public sealed class AudioClip : IAsset
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float[] Samples { get; }
    public int Frames => Samples.Length / Channels;
    /// <summary>Seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        this.Name = name; this.SampleRate = sampleRate; this.Channels = channels; this.Samples = samples;
    }

    public override string ToString() => Name;
}

/// <summary>
/// Plays one clip through the runtime's <see cref="AudioMixer"/>. A new source has volume 1, pitch 1, no loop and is
/// stopped. Only a source that is enabled on an active object plays; disabling it stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    /// <summary>0 to 1; values outside are clamped when mixed.</summary>
    public float Volume = 1f;
    /// <summary>Playback rate: 1 is normal, 2 an octave up and twice as fast, negative plays backwards.</summary>
    public float Pitch = 1f;
    /// <summary>The kind of sound whose volume this one also follows; none: only its own and the master volume.</summary>
    public AudioGroup? Group;
    /// <summary>Plays on while the mixer is paused (the pause screen's own clicks).</summary>
    public bool IgnoreListenerPause;

    // Written under the mixer's lock: the device may mix on its own thread.
    /// <summary>Playback position in frames of the clip.</summary>
    internal double Position;
    internal bool Playing;
    /// <summary>In the mixer's voice list (cleared by the mixer when it drops the voice).</summary>
    internal bool InMixer;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or, without loop, until the clip has played through.</summary>
    public bool IsPlaying => Playing;

    /// <summary>Seconds into the clip.</summary>
    public float Time => Clip is null ? 0f : (float)(Position / Clip.SampleRate);

    /// <summary>Starts from the beginning (the end, for a negative pitch), also when already playing.</summary>
    public void Play()
    {
        if (Clip is null || GameObject is null || !IsActiveAndEnabled) return;
        Runtime.Audio.Start(this);
    }

    public void Stop()
    {
        if (GameObject is null) { Playing = false; return; }
        Runtime.Audio.Halt(this);
    }

    protected override void OnDisabled() => Stop();
}
