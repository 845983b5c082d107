using BoatGame.Boat;
using BoatGame.Localization;
using BoatGame.Scenes;
using BoatGame.Services;
using GameEngine;
using R3;

namespace BoatGame;

/// <summary>How the simulated ad network behaves in this run.</summary>
public enum AdsMode
{
    /// <summary>Test ads load after a short delay.</summary>
    Online,
    /// <summary>Nothing ever loads, as with no connection.</summary>
    Offline,
    /// <summary>Ads are disabled from the start.</summary>
    Off,
}

public sealed record GameSettings
{
    public AdsMode Ads { get; init; } = AdsMode.Online;
    /// <summary>The scene a run starts in; a later one than the policy gate skips the menus before it.</summary>
    public SceneIndex FirstScene { get; init; }
    /// <summary>The boat the menus would have chosen (1…3), for a run that starts on the water; null keeps the default.</summary>
    public int? Boat { get; init; }
    /// <summary>The sea state for this run, saved for later ones; null takes the saved one (light when none is).</summary>
    public SeaState? Sea { get; init; }
    /// <summary>Bow spray and landing splashes; off only to measure what they cost.</summary>
    public bool Spray { get; init; } = true;
}

/// <summary>The boat game: four scenes by build index.</summary>
/// <param name="installDevice">
/// Puts the device's ad, rewarded-video and dialog services (<c>MobileServices</c>) on each runtime before the first scene:
/// a launcher's choice of platform. Null leaves them out, and the ad and dialog calls find none.
/// </param>
public sealed class BoatGameApp(GameSettings? settings = null, Action<Runtime>? installDevice = null) : IGameApp
{
    public GameSettings Settings { get; } = settings ?? new GameSettings();

    public string DataFolderName => "boat-trip";

    /// <summary>The folder's name before the game had its release name.</summary>
    public IReadOnlyList<string> FormerDataFolderNames => ["boat-game"];

    /// <summary>The game's title where the dictionary cannot give it (and the window's until it can).</summary>
    public const string DefaultTitle = "Boat Trip";

    public int FirstScene => (int)Settings.FirstScene;

    // Made by Prepare, on another thread, for the first run this game configures.
    private IReadOnlyDictionary<string, Sprite>? _prepared;
    private SceneContent? _preparedMeshes;

    /// <summary>
    /// The pictures the first screens make in code (about 20 ms) and the meshes of the start menu's live backdrop (the
    /// sea, the land and the featured boat, about 50 ms cold), made before the first scene asks for them.
    /// </summary>
    public void Prepare()
    {
        _prepared = UiKit.MakeGenerated();
        var meshes = new SceneContent();
        MenuBackdrop.Warm(meshes, Settings.Boat ?? 1);
        _preparedMeshes = meshes;
    }

    public void Configure(Runtime runtime)
    {
        // R3 hands a subscriber's exception to one handler for the whole process, whose default writes to the console:
        // into the log of the runtime running now instead.
        ObservableSystem.RegisterUnhandledExceptionHandler(static e =>
            Runtime.Current?.Log.Error($"{e.GetType().Name} in a reactive subscriber: {e.Message}\n{e.StackTrace}"));
        runtime.Services.Register(Settings);
        runtime.Services.Register(new Sea(ChooseSea(runtime.Preferences), runtime.Time));
        var session = GameSession.Of(runtime);
        // The player's settings apply before the first scene: volumes, window, language, controls.
        _ = session.Settings;
        LanguageFollower.Attach(runtime);
        runtime.UI.FocusRingSprite = UiKit.FocusRing(runtime);
        if (Settings.Boat is int boat) session.Input.ShipNumber = boat;
        // Pictures are the session's own: the prepared ones go to the first run only, any later one makes its own.
        if (Interlocked.Exchange(ref _prepared, null) is { } pictures) UiKit.Adopt(runtime, pictures);
        if (Interlocked.Exchange(ref _preparedMeshes, null) is { } meshes) session.Meshes.Adopt(meshes);
        runtime.Services.Register(AdsConfig.Load(runtime));
        installDevice?.Invoke(runtime);
        runtime.RegisterScene(new SceneDefinition((int)SceneIndex.Policy, nameof(SceneIndex.Policy), PolicyScene.Build));
        runtime.RegisterScene(new SceneDefinition((int)SceneIndex.Menu, nameof(SceneIndex.Menu), MenuScene.Build));
        runtime.RegisterScene(new SceneDefinition((int)SceneIndex.Selection, nameof(SceneIndex.Selection), SelectionScene.Build));
        runtime.RegisterScene(new SceneDefinition((int)SceneIndex.Water, nameof(SceneIndex.Water), WaterScene.Build) { Preload = WaterScene.Preload });
        runtime.SceneLoaded += NameTheWindow;

        // Once, with the first scene (the dictionary's global source lives in a scene), in the run's language.
        void NameTheWindow(Scene _)
        {
            runtime.SceneLoaded -= NameTheWindow;
            runtime.Platform.WindowTitle = Title();
        }
    }

    /// <summary>The game's title from the dictionary in the run's language, or <see cref="DefaultTitle"/>.</summary>
    public static string Title()
    {
        try
        {
            var text = DLocalizationManager.Instance.GetLocalText(TextKeys.GameTitle);
            return string.IsNullOrWhiteSpace(text) ? DefaultTitle : text;
        }
        catch (LocalizationResourceException) { return DefaultTitle; }
    }

    /// <summary>The run's sea state: the one asked for (and saved), else the saved one, else light.</summary>
    private SeaState ChooseSea(Preferences preferences)
    {
        if (Settings.Sea is { } asked && Enum.IsDefined(asked))
        {
            preferences.SetInt(Boat.Sea.PreferenceKey, (int)asked);
            return asked;
        }
        int saved = preferences.GetInt(Boat.Sea.PreferenceKey, (int)SeaState.Light);
        return Enum.IsDefined((SeaState)saved) ? (SeaState)saved : SeaState.Light;
    }
}
