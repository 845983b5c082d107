using BoatGame.Boat;
using BoatGame.Courses;
using BoatGame.Localization;
using BoatGame.Menus;
using BoatGame.Scenes;
using BoatGame.Services;
using BoatGame.Settings;
using BoatGame.Sound;
using GameEngine;
using PhraseTable = BoatGame.Localization.Localization;

namespace BoatGame;

/// <summary>
/// Everything of the game that outlives a single component, for one runtime: the state the menus hand to the water
/// scene, the controllers kept across scene loads, the instance each scene's hub registers, and the content made once
/// per run (meshes, pictures). It lives in the runtime's services, so two runtimes in one process never share any of
/// it. The static accessors the rest of the game uses (<c>player.inst</c>, <c>Inputmanager.Inst</c>,
/// <c>AdsController.Instance</c>, …) are views of <see cref="Current"/>.
/// </summary>
public sealed class GameSession
{
    private GameSession(Runtime runtime) { Runtime = runtime; }

    public Runtime Runtime { get; }

    /// <summary>The chosen boat, the catalogue and the steering mode; made with the session, never replaced.</summary>
    public Inputmanager Input { get; } = new();

    private PlayerSettings? _settings;

    /// <summary>The player's settings, read from the preferences and applied on first use (the game's configure step).</summary>
    public PlayerSettings Settings => _settings ??= new PlayerSettings(Runtime);

    /// <summary>Screens opened over the scene (settings, pause), the last on top; they take the back key in turn.</summary>
    internal List<Component> Screens { get; } = new();

    /// <summary>The screen on top that is still shown, or null.</summary>
    public Component? TopScreen
    {
        get
        {
            for (int i = Screens.Count - 1; i >= 0; i--)
            {
                if (Screens[i].Exists() && Screens[i].IsActiveAndEnabled) return Screens[i];
                if (!Screens[i].Exists()) Screens.RemoveAt(i);
            }
            return null;
        }
    }

    /// <summary>The settings screen built in the current scene (one of an earlier scene counts as absent).</summary>
    public SettingsScreen? SettingsScreen { get; set; }

    /// <summary>The water scene's pause, while a water scene runs.</summary>
    public Scenes.GamePause? Pause { get; set; }

    /// <summary>The boat controller of the current water scene; replaced by the next one's set-up.</summary>
    public player? Player { get; set; }

    /// <summary>The kept boat templates; the first saver created wins.</summary>
    public ObjectSaver? Templates { get; set; }

    /// <summary>The kept ad controller and the count of scene loadings it holds.</summary>
    public AdsController? Ads { get; set; }

    /// <summary>The kept sound player.</summary>
    public SoundController? Sound { get; set; }

    /// <summary>The kept rewarded-video controller.</summary>
    public ShowRewardedAd? Rewarded { get; set; }

    /// <summary>The saved-values access point created last.</summary>
    public GameDate? Saves { get; set; }

    /// <summary>The controller of the current boat selection screen.</summary>
    public SelectedUIHandl? Selection { get; set; }

    /// <summary>The two-language phrase table created last.</summary>
    public PhraseTable? Phrases { get; set; }

    /// <summary>The global text source as last found or made (one of an earlier scene counts as absent).</summary>
    public DLocalizationManager? Texts { get; set; }

    /// <summary>The water scene built last; cleared when another water scene starts building.</summary>
    public WaterScene.Built? Water { get; set; }

    /// <summary>Named text replacements that localized templates may ask for, by name.</summary>
    public Dictionary<string, Func<string?>> TextSpecials { get; } = new(StringComparer.Ordinal);

    /// <summary>The water scene's meshes, made once per session.</summary>
    public SceneContent Meshes { get; } = new();

    /// <summary>The time trials' gates, flags, medal and arrow, made once per session.</summary>
    public CourseContent Courses { get; } = new();

    /// <summary>The UI's pictures by file or generated name, made once per session.</summary>
    public Dictionary<string, Sprite> Sprites { get; } = new(StringComparer.Ordinal);

    /// <summary>The session of the runtime running here (<see cref="GameEngine.Runtime.Current"/>), or null when none runs.</summary>
    public static GameSession? Current => GameEngine.Runtime.Current is { } rt ? Of(rt) : null;

    /// <summary>The session of the runtime running here.</summary>
    /// <exception cref="InvalidOperationException">No runtime runs on this thread.</exception>
    public static GameSession Running => Current
        ?? throw new InvalidOperationException("no game runtime is running on this thread; create one (a host) first");

    /// <summary>The session of <paramref name="runtime"/>, made and registered on first use.</summary>
    public static GameSession Of(Runtime runtime)
    {
        var session = runtime.Services.Get<GameSession>();
        if (session is null)
        {
            session = new GameSession(runtime);
            runtime.Services.Register(session);
        }
        return session;
    }
}
