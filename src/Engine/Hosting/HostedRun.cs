namespace GameEngine;

/// <summary>What a host adds to the run that <see cref="HostedRun"/> starts and ends: its clock, its devices, its frames.</summary>
public interface IHost
{
    /// <summary>The wall clock the runtime measures intervals on; null for the system's local time.</summary>
    IWallClock? Clock { get; }

    /// <summary>See <see cref="RuntimeOptions.CompactAfterLoads"/>.</summary>
    bool CompactAfterLoads { get; }

    /// <summary>The log is open: open what needs no runtime yet (a window).</summary>
    void Open(Log log);

    /// <summary>The runtime exists: attach what needs it (text measuring, the sound device), before the game configures it.</summary>
    void Attach(Runtime runtime);

    /// <summary>Runs frames, with the script (if any) played over the devices, until the run ends.</summary>
    void Run(Runtime runtime, InputScriptPlayer? script);

    /// <summary>Frees what <see cref="Open"/> and <see cref="Attach"/> made; the runtime still exists. Also called after a failure.</summary>
    void Close();
}

/// <summary>
/// A run as every host starts and ends it: the data folder, the log, the platform, the runtime, the audio recording, the
/// input script, the game's configuration and its first scene; then the host's frames; then the same clean-up. A fault
/// that escapes the game's own hooks (those are logged and the loop goes on) ends the run with one error line and exit 1,
/// the recording and the devices closed.
/// </summary>
public static class HostedRun
{
    public const int Failed = 1;

    /// <returns>0 after a normal end, <see cref="Failed"/> after a fault.</returns>
    public static int Run(IGameApp app, HostOptions options, IHost host)
    {
        var data = options.ResolveDataDir(app);
        // A folder that cannot be made costs the log file and the saved preferences, each with its own line, not the run.
        try { Directory.CreateDirectory(data); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var log = new Log();
        log.OpenFile(options.LogFile ?? Path.Combine(data, "game.log"));
        Runtime? runtime = null;
        try
        {
            host.Open(log);
            var platform = new DesktopPlatform(log, DesktopPlatform.DetectLanguage(options.Language), options.Seed);
            runtime = new Runtime(new RuntimeOptions
            {
                PreferencesFile = Path.Combine(data, "preferences.json"),
                Log = log,
                Platform = platform,
                Clock = host.Clock,
                CompactAfterLoads = host.CompactAfterLoads,
            });
            host.Attach(runtime);
            // Before the first scene, so the recording covers the whole run.
            if (options.RecordAudio is { } wav) runtime.Audio.StartRecording(wav);
            var script = LoadScript(options, log);
            app.Configure(runtime);
            runtime.LoadSceneNow(app.FirstScene);
            host.Run(runtime, script);
            return 0;
        }
        catch (Exception e)
        {
            log.Error($"run stopped by {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return Failed;
        }
        finally
        {
            runtime?.Audio.StopRecording();
            host.Close();
            if (runtime is not null) runtime.Dispose();
            else log.Dispose();
        }
    }

    /// <summary>The script file, else the built-in text; a file that cannot be read or parsed costs one line and no script.</summary>
    private static InputScriptPlayer? LoadScript(HostOptions options, Log log)
    {
        if (options.Script is not { } path)
            return options.ScriptText is { } text ? new InputScriptPlayer(InputScript.Parse(text)) : null;
        try { return new InputScriptPlayer(InputScript.Load(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            log.Error($"input script not used ({path}): {e.Message}");
            return null;
        }
    }
}
