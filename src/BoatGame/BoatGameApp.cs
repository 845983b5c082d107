using BoatGame.Boat;
using BoatGame.Scenes;
using BoatGame.Services;
using GameEngine;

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

    public string DataFolderName => "boat-game";

    public int FirstScene => (int)Settings.FirstScene;

    public void Configure(Runtime runtime)
    {
        runtime.Services.Register(Settings);
        runtime.Services.Register(new Sea(ChooseSea(runtime.Preferences), runtime.Time));
        if (Settings.Boat is int boat) Inputmanager.Inst.ShipNumber = boat;
        runtime.Services.Register(AdsConfig.Load(runtime));
        installDevice?.Invoke(runtime);
        runtime.RegisterScene(new SceneDefinition((int)SceneIndex.Policy, nameof(SceneIndex.Policy), PolicyScene.Build));
        runtime.RegisterScene(new SceneDefinition((int)SceneIndex.Menu, nameof(SceneIndex.Menu), MenuScene.Build));
        runtime.RegisterScene(new SceneDefinition((int)SceneIndex.Selection, nameof(SceneIndex.Selection), SelectionScene.Build));
        runtime.RegisterScene(new SceneDefinition((int)SceneIndex.Water, nameof(SceneIndex.Water), WaterScene.Build) { Preload = WaterScene.Preload });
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
