using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Sound;

/// <summary>
/// Pitches the engine loops of the water scene by the engine's revs, every frame: the idle, part and full throttle
/// loops from the boat's own pitch at idle to 60 % above it at full load, the astern loop lower and strained, from
/// 85 % of it to 115 %. Which loop plays stays the engine-sound model's business.
/// </summary>
public sealed class EnginePitch : Component
{
    public EngineRevs? Engine;

    /// <summary>Pitch gained at full load, as a share of the pitch at idle.</summary>
    public const float AheadRise = 0.6f;
    /// <summary>The astern loop's pitch at idle and at full load, as shares of the boat's pitch.</summary>
    public const float AsternIdle = 0.85f, AsternFull = 1.15f;

    private static readonly string[] AheadLoops = ["idle_gaz", "m_gaz", "hight_gaz"];
    private const string AsternLoop = "back_gaz";

    private readonly AudioSource?[] _ahead = new AudioSource?[3];
    private AudioSource? _astern;
    private SoundController? _sound;

    protected override void OnFrame()
    {
        if (!Engine.Exists()) return;
        var sound = SoundController.inst;
        if (!sound.Exists()) return;
        if (!ReferenceEquals(sound, _sound))
        {
            _sound = sound;
            for (int i = 0; i < AheadLoops.Length; i++) _ahead[i] = sound!.SourceOf(AheadLoops[i]);
            _astern = sound!.SourceOf(AsternLoop);
        }
        float revs = Engine!.Revs, idle = Engine.Tuning.Pitch;
        float ahead = idle * (1f + AheadRise * revs);
        foreach (var s in _ahead)
            if (s.Exists()) s!.Pitch = ahead;
        if (_astern.Exists()) _astern!.Pitch = idle * (AsternIdle + (AsternFull - AsternIdle) * revs);
    }
}
