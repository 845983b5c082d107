namespace GameEngine;

/// <summary>
/// Runs a game without a window or sound device: frames of a given length, a wall clock that moves with them.
/// The base of the logic tests and the benchmarks.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Runtime Runtime { get; }
    public ManualWallClock Clock { get; } = new();
    public HeadlessPlatform Platform { get; }
    public string DataDir { get; }
    private readonly bool _ownsDataDir;

    /// <summary>Default frame length: 60 frames per second.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public HeadlessHost(IGameApp? app = null, string? dataDir = null, SystemLanguage language = SystemLanguage.English,
        string? contentRoot = null, bool captureLog = true, int seed = 1, string? recordAudio = null, bool languageFromCommandLine = false)
    {
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "headless-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        var log = new Log { Capture = captureLog, ToConsole = false };
        Platform = new HeadlessPlatform(log, language, seed, languageFromCommandLine);
        Runtime = new Runtime(new RuntimeOptions
        {
            PreferencesFile = Path.Combine(DataDir, "preferences.json"),
            Clock = Clock,
            Log = log,
            Platform = Platform,
            ContentRoot = contentRoot ?? AppContext.BaseDirectory,
        });
        // Before the first scene, so the recording covers the whole run; each frame writes its own real time of sound.
        if (recordAudio is not null) Runtime.Audio.StartRecording(recordAudio);
        if (app is not null)
        {
            app.Configure(Runtime);
            Runtime.LoadSceneNow(app.FirstScene);
        }
    }

    /// <summary>One frame of <paramref name="dt"/> seconds (default <see cref="FrameTime"/>); the wall clock moves by the same.</summary>
    public void Frame(float? dt = null)
    {
        float d = dt ?? FrameTime;
        Clock.AdvanceSeconds(d);
        Runtime.Tick(d);
    }

    public void Frames(int n, float? dt = null)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void Advance(double seconds, float? dt = null)
    {
        float d = dt ?? FrameTime;
        // Frame times are floats (0.02f is a hair under 0.02), so allow a little slack before rounding up.
        int n = (int)Math.Ceiling(seconds / d - 1e-4);
        Frames(n, d);
    }

    /// <summary>
    /// Plays an input script frame by frame until it has run out, the game asks to quit, or <paramref name="maxSeconds"/>
    /// of run time have passed. Returns the player (its <see cref="InputScriptPlayer.Finished"/> tells which).
    /// </summary>
    public InputScriptPlayer RunScript(InputScript script, double maxSeconds = 600, float? dt = null)
    {
        float d = dt ?? FrameTime;
        var player = new InputScriptPlayer(script);
        double end = Runtime.Time.UnscaledTime + maxSeconds;
        while (!Runtime.QuitRequested && Runtime.Time.UnscaledTime < end)
        {
            player.Apply(Runtime, Runtime.Time.UnscaledTime + d);
            Frame(d);
            if (player.Finished) break;
        }
        return player;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownsDataDir) try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
