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

/// <summary>Plays one clip. A new source has volume 1, pitch 1, no loop and is stopped.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    /// <summary>0 to 1.</summary>
    public float volume = 1f;
    /// <summary>Playback rate: 1 is normal, 0.5 an octave down, negative plays backwards.</summary>
    public float pitch = 1f;

    /// <summary>Playback position in frames of the clip.</summary>
    internal double Position;
    internal bool Playing;

    public bool isPlaying => Playing;

    /// <summary>Seconds into the clip.</summary>
    public float time => clip is null ? 0f : (float)(Position / clip.sampleRate);

    /// <summary>Starts from the beginning (the end, for a negative pitch), also when already playing.</summary>
    public void Play()
    {
        if (clip is null) return;
        Position = pitch < 0 ? clip.frames - 1 : 0;
        Playing = true;
    }

    public void Stop() => Playing = false;
}
