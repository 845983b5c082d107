using System.Collections;
using BoatGame.Boat;
using BoatGame.Core;
using BoatGame.Settings;
using GameEngine;

namespace BoatGame.Sound;

/// <summary>
/// The game's one sound player, kept across scene loads: one source per clip, addressed by clip name, and the
/// engine-sound model of the water scene that keeps the loop matching the throttle playing.
/// </summary>
public sealed class SoundController : Component
{
    /// <summary>The clips every scene gives the controller, in registry order; files are "sounds/&lt;name&gt;.wav".</summary>
    public static readonly IReadOnlyList<string> ClipNames =
        ["wave", "start", "idle_gaz", "gaz", "back_gaz", "m_gaz", "hight_gaz", "click", "unlock"];

    /// <summary>The engine's clips, which follow the engine volume; the rest follow the effects volume.</summary>
    private static readonly string[] EngineClips = ["start", "idle_gaz", "gaz", "back_gaz", "m_gaz", "hight_gaz"];
    /// <summary>The UI's clips, which play on while the game is paused.</summary>
    private static readonly string[] UiClips = ["click", "unlock"];

    /// <summary>The loops whose pitch <see cref="SetPinch"/> bends, in that order.</summary>
    private static readonly string[] PitchedLoops = ["back_gaz", "hight_gaz", "m_gaz"];

    /// <summary>Throttle state sampling period, seconds of scaled game time.</summary>
    private const float PassSeconds = 0.1f;
    /// <summary>Speeds inside ±0.15 count as no load.</summary>
    private const float LoadThreshold = 0.15f;
    /// <summary>Volume every playback operation except <see cref="PlayNotPlaying"/> sets, 0 to 1.</summary>
    private const float OperatedVolume = 0.5f;

    /// <summary>The registry: as authored, then one source per clip of <see cref="audioClips"/>, made at creation.</summary>
    public List<AudioSource> sourses = new();
    /// <summary>Scene-set clips; absent entries make no source.</summary>
    public List<AudioClip?> audioClips = new();

    /// <summary>The live controller of the running game; absent until the first one is created.</summary>
    public static SoundController? inst
    {
        get => GameSession.Current?.Sound;
        set => GameSession.Running.Sound = value;
    }

    /// <summary>The engine-switch subscription of the water scene.</summary>
    public SubscriptionBag disp = new();

    private RoutineHandle? coroGaz;

    /// <summary>
    /// Places a controller with the game's nine clips in the scene being built. In a scene met again the copy
    /// destroys its own object; <see cref="inst"/> stays the first one, which callers should use.
    /// </summary>
    public static SoundController CreateInScene(Runtime rt)
    {
        SoundController? made = null;
        // Held back so the clips are in place before the controller's creation hook reads them.
        rt.Build(() =>
        {
            made = rt.CreateObject(nameof(SoundController)).AddComponent<SoundController>();
            foreach (var name in ClipNames) made.audioClips.Add(rt.Audio.LoadClip($"sounds/{name}.wav"));
        });
        return made!;
    }

    protected override void OnCreated()
    {
        if (inst.Exists())
        {
            Runtime.Destroy(GameObject);
            return;
        }
        Runtime.KeepAcrossLoads(GameObject);
        inst = this;
        var engine = Runtime.Audio.Group(PlayerSettings.EngineGroup);
        var effects = Runtime.Audio.Group(PlayerSettings.EffectsGroup);
        foreach (var clip in audioClips)
        {
            if (clip is null) continue;
            var s = AddComponent<AudioSource>();
            s.Clip = clip;
            s.Group = EngineClips.Contains(clip.Name) ? engine : effects;
            // The UI's own sounds go on under a pause: its buttons click.
            s.IgnoreListenerPause = UiClips.Contains(clip.Name);
            s.Stop();
            sourses.Add(s);
        }
    }

    // ---------------------------------------------------------------- playback by clip name

    /// <summary>Starts the sound from its beginning at volume 0.5, also when it is playing.</summary>
    public void Play(string name, bool isLoop = false)
    {
        var s = Find(name);
        if (s is null) return;
        s.Loop = isLoop;
        s.Volume = OperatedVolume;
        s.Play();
    }

    /// <summary>Starts the sound unless it is playing; its volume stays as it was (1 until another operation touched it).</summary>
    public void PlayNotPlaying(string name, bool isLoop = false)
    {
        var s = Find(name);
        if (s is null || s.IsPlaying) return;
        s.Loop = isLoop;
        s.Play();
    }

    /// <summary>Stops the sound and sets its volume to 0.5, also when it was not playing.</summary>
    public void Stop(string name)
    {
        var s = Find(name);
        if (s is null) return;
        s.Volume = OperatedVolume;
        s.Stop();
    }

    /// <summary>Starts the sound at volume 0.5, keeping its loop flag; for UI events.</summary>
    public void OutPlay(string name)
    {
        var s = Find(name);
        if (s is null) return;
        s.Volume = OperatedVolume;
        s.Play();
    }

    public void StopAllSRC()
    {
        foreach (var s in sourses)
            if (s.Exists()) s.Stop();
    }

    /// <summary>Undoes <see cref="Initialize"/> when the player leaves the water scene; every sound stops.</summary>
    public void REinitialize()
    {
        disp.Dispose();
        disp = new SubscriptionBag();
        StopAllSRC();
        if (coroGaz is not null) StopRoutine(coroGaz);
    }

    /// <summary>The source that plays the clip named <paramref name="name"/>, or null.</summary>
    internal AudioSource? SourceOf(string name) => Find(name);

    /// <summary>The first live source whose clip is named exactly <paramref name="name"/> (ordinal); later duplicates are never used.</summary>
    private AudioSource? Find(string name)
    {
        foreach (var s in sourses)
            if (s.Exists() && s.Clip is { } c && string.Equals(c.Name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    // ---------------------------------------------------------------- engine sound

    /// <summary>Called once by the boat controller of the water scene: the water ambience loops and the engine switch is watched.</summary>
    public void Initialize()
    {
        Play("wave", true);
        if (!player.inst.Exists()) player.inst = Runtime.FindObjectOfType<player>();
        var p = player.inst;
        if (p is null) return;
        p.EngineOn ??= new ObservableValue<bool>(false);
        // Subscribing delivers the current value at once.
        disp.Add(p.EngineOn.Subscribe(OnEngineSwitch));
    }

    private void OnEngineSwitch(bool on)
    {
        if (on)
        {
            coroGaz = StartRoutine(gazing());
            return;
        }
        if (coroGaz is not null) StopRoutine(coroGaz);
        // A burst of "gaz" already playing runs to its end.
        Stop("back_gaz");
        Stop("hight_gaz");
        Stop("m_gaz");
    }

    /// <summary>The sound state from the boat's throttle; <see cref="statSound.none"/> without a boat.</summary>
    public statSound GetStatus()
    {
        var p = player.inst;
        if (p is null) return statSound.none;
        // Astern is decided before the switch is looked at.
        if (!p.Gaz) return p.BackGaz && p.speed < -LoadThreshold ? statSound.back : statSound.none;
        if (p.EngineOn?.Value != true) return statSound.none;
        float half = p.maxSpeed * 0.5f;
        if (p.speed < half && p.speed > LoadThreshold) return statSound.lowGaz;
        if (p.speed >= half) return statSound.bigGaz;
        return statSound.none;
    }

    /// <summary>
    /// One pass at once, then one every 0.1 s of game time until stopped: keeps the loop of the current state
    /// playing and stops the others; "gaz" bursts on entering astern or low throttle from another burst.
    /// </summary>
    public IEnumerator gazing()
    {
        // The burst last played: 1 after astern, 3 after low throttle, 0 after no load; high throttle leaves it.
        int i = 0;
        var wait = new WaitForSeconds(PassSeconds);
        while (true)
        {
            switch (GetStatus())
            {
                case statSound.back:
                    Stop("hight_gaz");
                    Stop("m_gaz");
                    if (i != 1) { Play("gaz"); i = 1; }
                    PlayNotPlaying("back_gaz", true);
                    break;
                case statSound.lowGaz:
                    Stop("back_gaz");
                    Stop("hight_gaz");
                    if (i != 3) { Play("gaz"); i = 3; }
                    PlayNotPlaying("m_gaz", true);
                    break;
                case statSound.bigGaz:
                    Stop("m_gaz");
                    Stop("back_gaz");
                    PlayNotPlaying("hight_gaz", true);
                    break;
                case statSound.none:
                    Stop("back_gaz");
                    Stop("hight_gaz");
                    Stop("m_gaz");
                    Stop("gaz");
                    i = 0;
                    break;
            }
            yield return wait;
        }
    }

    /// <summary>
    /// Bends the three engine loops to slider value × 0.8 while the engine runs; taken as it comes, so a negative
    /// value plays them backwards. "gaz", "idle_gaz" and the rest keep their pitch.
    /// </summary>
    public void SetPinch(Slider slider)
    {
        if (player.inst?.EngineOn?.Value != true) return;
        float pitch = slider.Value * 0.8f;
        foreach (var name in PitchedLoops)
        {
            var s = Find(name);
            if (s is not null) s.Pitch = pitch;
        }
    }
}
