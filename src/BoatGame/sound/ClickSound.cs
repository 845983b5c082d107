using GameEngine;

namespace BoatGame.Sound;

/// <summary>Plays one click clip on its own source; the scenes bind <see cref="Play"/> to UI events.</summary>
public sealed class ClickSound : Component
{
    /// <summary>May be authored on another object; replaced by one on this object when this object has none.</summary>
    public AudioSource? source;
    public AudioClip? click;

    protected override void OnStart()
    {
        if (source is null || source.IsDestroyed || GetComponent<AudioSource>() is null) source = AddComponent<AudioSource>();
        source.Clip = click;
        // A UI click: the effects volume, and heard over a pause.
        source.Group = Runtime.Audio.Group(Settings.PlayerSettings.EffectsGroup);
        source.IgnoreListenerPause = true;
    }

    public void Play() => source?.Play();
}
