using BoatGame.Boat;
using GameEngine;

namespace BoatGame.Settings;

/// <summary>The language a player can choose; the values are what the preferences store.</summary>
public enum LanguageChoice
{
    /// <summary>The device's language, as the game has always taken it.</summary>
    System = 0,
    English = 1,
    Russian = 2,
    ChineseSimplified = 3,
    Japanese = 4,
    German = 5,
    Portuguese = 6,
}

/// <summary>
/// One of the player's settings: its preference key, the integers it accepts, its default, and where its value lives
/// (the engine's mixer or display, the platform's language, or the game's own controls). Reading always asks the owner,
/// so a value changed elsewhere (F11) reads back as it is.
/// </summary>
public sealed class Setting
{
    private readonly Func<int> _read;
    private readonly Action<int> _apply;

    internal Setting(string key, int min, int max, int defaultValue, Func<int> read, Action<int> apply, IReadOnlyList<int>? choices = null)
    {
        Key = key; Min = min; Max = max; Default = defaultValue; _read = read; _apply = apply; Choices = choices;
    }

    /// <summary>The preference that keeps it.</summary>
    public string Key { get; }
    public int Min { get; }
    public int Max { get; }
    public int Default { get; }
    /// <summary>The only values it takes, when it is not a range.</summary>
    public IReadOnlyList<int>? Choices { get; }

    public int Value => _read();

    public bool Accepts(int v) => Choices is { } c ? c.Contains(v) : v >= Min && v <= Max;

    internal void Apply(int v) => _apply(v);
}

/// <summary>
/// The player's settings for one run: sound, display, language, sea and controls. Each applies the moment it is set
/// and is saved in the preferences at once, one integer under its own key (volumes in percent, switches 0 or 1, lists
/// by their values). A saved value that is out of range falls back to the default with one log line; a value that is
/// no integer at all is dropped by the preferences with their own line. The command line's language and frame-rate cap
/// win for their run only: the saved choices stay as they are.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The mixer groups the game's sounds are in.</summary>
    public const string EngineGroup = "engine", EffectsGroup = "effects";

    private readonly Runtime _rt;
    private int _sea = (int)SeaState.Light, _sensitivity = 100, _invertTilt, _language;

    public Setting MasterVolume { get; }
    public Setting EngineVolume { get; }
    public Setting EffectsVolume { get; }
    public Setting Muted { get; }
    public Setting FullScreen { get; }
    public Setting Quality { get; }
    public Setting FrameRateCap { get; }
    public Setting FpsCounter { get; }
    public Setting Language { get; }
    public Setting Sea { get; }
    /// <summary>How far the keys and the stick steer, percent of the default: the wheel's travel per second and for a stick position, and the tilt's effect.</summary>
    public Setting SteeringSensitivity { get; }
    /// <summary>1: tilting the device (or its emulation by keys and stick) steers the other way.</summary>
    public Setting InvertTilt { get; }
    public KeyBindings Keys { get; }

    /// <summary>Every setting but the key bindings, in the order the settings screen shows them.</summary>
    public IReadOnlyList<Setting> All { get; }

    /// <summary>Raised after a setting of the game's own (sea, steering, language) changed.</summary>
    public event Action<Setting>? Changed;

    public PlayerSettings(Runtime runtime)
    {
        _rt = runtime;
        var audio = runtime.Audio;
        var display = runtime.Display;
        var engine = audio.Group(EngineGroup);
        var effects = audio.Group(EffectsGroup);
        MasterVolume = Percent("VolumeMaster", () => audio.MasterVolume, v => audio.MasterVolume = v);
        EngineVolume = Percent("VolumeEngine", () => engine.Volume, v => engine.Volume = v);
        EffectsVolume = Percent("VolumeEffects", () => effects.Volume, v => effects.Volume = v);
        Muted = Switch("Muted", () => audio.Muted, v => audio.Muted = v);
        FullScreen = Switch("FullScreen", () => display.FullScreen, v => display.FullScreen = v);
        Quality = new Setting("Quality", 0, 3, (int)QualityLevel.Auto, () => (int)display.Quality, v => display.Quality = (QualityLevel)v);
        FrameRateCap = new Setting("FrameRateCap", 0, 144, 60, () => display.FrameRateCap, v => display.FrameRateCap = v, Display.FrameRateCaps);
        FpsCounter = Switch("FpsCounter", () => display.ShowFps, v => display.ShowFps = v);
        Language = new Setting("Language", 0, 6, (int)LanguageChoice.System, () => _language, ApplyLanguage);
        Sea = new Setting(Boat.Sea.PreferenceKey, (int)SeaState.Calm, (int)SeaState.Choppy, (int)SeaState.Light, () => (int)SeaState, ApplySea);
        SteeringSensitivity = new Setting("SteeringSensitivity", 50, 150, 100, () => _sensitivity, v => Own(ref _sensitivity, v, SteeringSensitivity!));
        InvertTilt = new Setting("InvertTilt", 0, 1, 0, () => _invertTilt, v => Own(ref _invertTilt, v, InvertTilt!));
        All = [MasterVolume, EngineVolume, EffectsVolume, Muted, FullScreen, Quality, FrameRateCap, FpsCounter, Language, Sea, SteeringSensitivity, InvertTilt];

        var prefs = runtime.Preferences;
        foreach (var s in All)
        {
            int v = s.Default;
            if (prefs.HasKey(s.Key))
            {
                int saved = prefs.GetInt(s.Key);
                if (s.Accepts(saved)) v = saved;
                else runtime.Log.Error($"settings: '{s.Key}' holds {saved}, {Expected(s)}; using the default {s.Default}");
            }
            s.Apply(v);
        }
        Keys = new KeyBindings(prefs, runtime.Log);
        // The window's own key (F11) changes the display too: what it leaves is saved like a choice made here.
        Setting[] shown = [FullScreen, Quality, FrameRateCap, FpsCounter];
        display.Changed += () => { foreach (var s in shown) Persist(s); };
    }

    /// <summary>The settings of the running game (made with its session).</summary>
    public static PlayerSettings Of(Runtime runtime) => GameSession.Of(runtime).Settings;

    /// <summary>Applies and saves <paramref name="value"/>; one the setting does not accept is refused (false).</summary>
    public bool Set(Setting s, int value)
    {
        if (!s.Accepts(value)) return false;
        s.Apply(value);
        Persist(s);
        return true;
    }

    public bool Set(Setting s, bool on) => Set(s, on ? 1 : 0);

    /// <summary>Applies <paramref name="value"/> without saving it (a slider being dragged; its release saves).</summary>
    public bool Preview(Setting s, int value)
    {
        if (!s.Accepts(value)) return false;
        s.Apply(value);
        return true;
    }

    /// <summary>Sound, display, language, sea and controls back to their defaults, saved (the key bindings are <see cref="KeyBindings.ResetToDefaults"/>).</summary>
    public void ResetControls()
    {
        Set(SteeringSensitivity, SteeringSensitivity.Default);
        Set(InvertTilt, InvertTilt.Default);
        Keys.ResetToDefaults();
    }

    /// <summary>The steering sensitivity as a factor (1 = as shipped).</summary>
    public float SteeringFactor => _sensitivity / 100f;

    public bool TiltInverted => _invertTilt == 1;

    /// <summary>The sea state: the run's sea's (which <c>--sea</c> may have set and saved), else the one chosen.</summary>
    public SeaState SeaState => _rt.Services.Get<Boat.Sea>()?.State ?? (SeaState)_sea;

    public LanguageChoice ChosenLanguage => (LanguageChoice)_language;

    /// <summary>The engine's language for a choice; null for <see cref="LanguageChoice.System"/>.</summary>
    public static SystemLanguage? LanguageOf(LanguageChoice c) => c switch
    {
        LanguageChoice.English => SystemLanguage.English,
        LanguageChoice.Russian => SystemLanguage.Russian,
        LanguageChoice.ChineseSimplified => SystemLanguage.ChineseSimplified,
        LanguageChoice.Japanese => SystemLanguage.Japanese,
        LanguageChoice.German => SystemLanguage.German,
        LanguageChoice.Portuguese => SystemLanguage.Portuguese,
        _ => null,
    };

    private void ApplyLanguage(int v)
    {
        _language = v;
        // The platform raises its change when the reported language moves; the game's texts follow that.
        _rt.Platform.ChosenLanguage = LanguageOf((LanguageChoice)v);
        Changed?.Invoke(Language);
    }

    /// <summary>The run's sea takes the state at once: the water under the settings changes as it is chosen.</summary>
    private void ApplySea(int v)
    {
        bool changed = v != (int)SeaState;
        _sea = v;
        if (_rt.Services.Get<Boat.Sea>() is { } sea) sea.State = (SeaState)v;
        if (changed) Changed?.Invoke(Sea);
    }

    private void Own(ref int field, int v, Setting s)
    {
        if (field == v) return;
        field = v;
        Changed?.Invoke(s);
    }

    /// <summary>Writes the value where it differs from what is saved (or, unsaved, from the default).</summary>
    private void Persist(Setting s)
    {
        var prefs = _rt.Preferences;
        int v = s.Value;
        if (prefs.HasKey(s.Key) ? prefs.GetInt(s.Key) != v : v != s.Default) prefs.SetInt(s.Key, v);
    }

    private static string Expected(Setting s) => s.Choices is { } c
        ? $"which is none of {string.Join(", ", c)}"
        : $"outside {s.Min}…{s.Max}";

    private static Setting Percent(string key, Func<float> read, Action<float> apply) =>
        new(key, 0, 100, 100, () => (int)MathF.Round(read() * 100f), v => apply(v / 100f));

    private static Setting Switch(string key, Func<bool> read, Action<bool> apply) =>
        new(key, 0, 1, 0, () => read() ? 1 : 0, v => apply(v == 1));
}
