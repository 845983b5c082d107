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
    /// <summary>The scene a run starts in (0 the policy gate … 3 the water); a later one skips the menus before it.</summary>
    public int FirstScene { get; init; }
    /// <summary>The boat the menus would have chosen (1…3), for a run that starts on the water; null keeps the default.</summary>
    public int? Boat { get; init; }
    /// <summary>The sea state for this run, saved for later ones; null takes the saved one (light when none is).</summary>
    public SeaState? Sea { get; init; }
    /// <summary>Bow spray and landing splashes; off only to measure what they cost.</summary>
    public bool Spray { get; init; } = true;
}

/// <summary>The boat game: four scenes by build index.</summary>
public sealed class BoatGameApp(GameSettings? settings = null) : IGameApp
{
    public GameSettings Settings { get; } = settings ?? new GameSettings();

    public string DataFolderName => "boat-game";

    public int FirstScene => Settings.FirstScene;

    public void Configure(Runtime runtime)
    {
        runtime.Services.Register(Settings);
        runtime.Services.Register(new Sea(ChooseSea(runtime.Preferences), runtime.Time));
        if (Settings.Boat is int boat) Inputmanager.Inst.ShipNumber = boat;
        AdServices.Install(runtime, Settings);
        runtime.RegisterScene(new SceneDefinition(0, "Policy", PolicyScene.Build));
        runtime.RegisterScene(new SceneDefinition(1, "Menu", MenuScene.Build));
        runtime.RegisterScene(new SceneDefinition(2, "Selection", SelectionScene.Build));
        runtime.RegisterScene(new SceneDefinition(3, "Water", WaterScene.Build) { Preload = WaterScene.Preload });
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
