using System.Numerics;
using BoatGame.Menus;
using BoatGame.Tests.Services;
using GameEngine;
using MobilePlatform;

namespace BoatGame.Tests.Menus;

/// <summary>
/// The real game in the headless host, in a throwaway data folder, with the process-wide singletons cleared first.
/// Taps and the back key go through the engine's input like a player's.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    private readonly bool _ownsDir;

    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public Runtime Rt => Host.Runtime;
    public Input Input => Rt.Input;
    public HeadlessPlatform Platform => Host.Platform;
    public AdNetwork Ads => SimulatedDevice.Ads(Rt);
    public NativeDialogs Dialogs => SimulatedDevice.Dialogs(Rt);
    public SceneIndex Scene => (SceneIndex)Rt.ActiveScene.BuildIndex;

    /// <param name="preferences">Saved before the start, as an earlier run would have left them.</param>
    /// <param name="dataDir">Reuse a folder to start a second run; the first fixture that made it deletes it.</param>
    public GameFixture(SystemLanguage language = SystemLanguage.English, IReadOnlyDictionary<string, int>? preferences = null,
        string? dataDir = null, Action<Runtime>? configure = null, string? contentRoot = null)
    {
        _ownsDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "boatgame-menus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (preferences is not null)
            File.WriteAllText(Path.Combine(DataDir, "preferences.json"), System.Text.Json.JsonSerializer.Serialize(preferences));
        Host = new HeadlessHost(app: new ConfiguredApp(configure), language: language, dataDir: DataDir, contentRoot: contentRoot);
    }

    /// <summary>Starts with the policy accepted and runs until the start menu is up and laid out.</summary>
    public static GameFixture AtMenu(SystemLanguage language = SystemLanguage.English, Action<Runtime>? configure = null)
    {
        var f = new GameFixture(language, new Dictionary<string, int> { [PolicyManager.PREFS_KEY] = 1 }, configure: configure);
        f.Host.Frames(2);
        Assert.Equal(SceneIndex.Menu, f.Scene);
        return f;
    }

    public GameObject Object(string name) => Rt.Find(name) ?? throw new InvalidOperationException($"no active object '{name}'");

    public T Component<T>(bool includeInactive = false) where T : class =>
        Rt.FindObjectOfType<T>(includeInactive) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>Presses and releases the pointer at the centre of the named object's rectangle.</summary>
    public void Tap(string objectName) => TapAt(((RectTransform)Object(objectName).Transform).ScreenCenter);

    /// <summary>Pointer down for one frame, up the next: the click lands in the second frame.</summary>
    public void TapAt(Vector2 screen)
    {
        Input.PointerPosition = screen;
        Input.PointerDown = true;
        Host.Frame();
        Input.PointerDown = false;
        Host.Frame();
    }

    /// <summary>The back key down for one frame, released in the next.</summary>
    public void PressBack() => PressKey(Key.Escape);

    /// <summary><paramref name="key"/> down for one frame, released in the next.</summary>
    public void PressKey(Key key)
    {
        Input.SetKey(key, true);
        Host.Frame();
        Input.SetKey(key, false);
        Host.Frame();
    }

    /// <summary>The name of the object holding the keyboard focus, or null.</summary>
    public string? FocusedName => Rt.UI.Focused?.GameObject.Name;

    /// <summary>Frames until the scene is <paramref name="buildIndex"/>, at most <paramref name="maxFrames"/>.</summary>
    public void RunUntilScene(SceneIndex buildIndex, int maxFrames = 60)
    {
        for (int i = 0; i < maxFrames && Scene != buildIndex; i++) Host.Frame();
        Assert.Equal(buildIndex, Scene);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The game, with a hook to replace parts of it after it registered its scenes.</summary>
    private sealed class ConfiguredApp(Action<Runtime>? configure) : IGameApp
    {
        private readonly BoatGameApp _game = new(installDevice: SimulatedDevice.For(AdsMode.Online));
        public string DataFolderName => _game.DataFolderName;

        public void Configure(Runtime runtime)
        {
            _game.Configure(runtime);
            configure?.Invoke(runtime);
        }
    }
}
