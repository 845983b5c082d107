using BoatGame.Sound;
using GameEngine;

namespace BoatGame.Tests.Sound;

/// <summary>
/// A headless runtime with a sound controller made from silent in-memory clips (one second each unless named
/// otherwise); a fresh runtime holds no controller and no boat.
/// </summary>
public class SoundFixture : IDisposable
{
    protected readonly HeadlessHost Host;

    protected SoundFixture()
    {
        Host = new HeadlessHost();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected Runtime Rt => Host.Runtime;

    protected static AudioClip Clip(string name, double seconds = 1.0) =>
        new(name, AudioMixer.DefaultOutputRate, 1, new float[(int)(seconds * AudioMixer.DefaultOutputRate)]);

    /// <summary>The game's eight clip names as silent clips; "gaz" lasts 10 s so a burst outlives every sequence.</summary>
    protected static AudioClip?[] GameClips() =>
        [.. SoundController.ClipNames.Select(n => Clip(n, n == "gaz" ? 10 : 1))];

    /// <summary>A controller created the way a scene creates it: clips in place before its creation hook.</summary>
    protected SoundController Place(params AudioClip?[] clips)
    {
        SoundController? c = null;
        Rt.Build(() =>
        {
            c = Rt.CreateObject("sound").AddComponent<SoundController>();
            c.audioClips.AddRange(clips);
        });
        return c!;
    }

    /// <summary>The first source whose clip has this name.</summary>
    protected static AudioSource Src(SoundController c, string name) => c.sourses.First(s => s.Clip?.Name == name);
}
