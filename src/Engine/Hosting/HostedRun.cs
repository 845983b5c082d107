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

    /// <summary>
    /// Called on another thread while <see cref="Open"/> runs, once the runtime exists: make what needs neither the
    /// devices nor the opening thread (tables read from files), for <see cref="Attach"/> to use.
    /// </summary>
    void Prepare(Runtime runtime) { }

    /// <summary>The runtime exists: attach what needs it (text measuring, the sound device), before the game configures it.</summary>
    void Attach(Runtime runtime);

    /// <summary>Runs frames, with the script (if any) played over the devices, until the run ends.</summary>
    void Run(Runtime runtime, InputScriptPlayer? script);

    /// <summary>Frees what <see cref="Open"/> and <see cref="Attach"/> made; the runtime still exists. Also called after a failure.</summary>
    void Close();

    /// <summary>Instead of a run: another instance has the data folder. Say so where the player looks (the one line is out already).</summary>
    void AlreadyRunning() { }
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
        // One game per data folder, claimed before anything there is read or written. A folder that cannot be made costs
        // the log file and the saved preferences, each with its own line, not the run.
        using var claim = DataFolderLock.Claim(data, out bool taken);
        if (taken)
        {
            try { Console.Error.WriteLine(DataFolderLock.AlreadyRunningMessage(data)); }
            catch (IOException) { }
            host.AlreadyRunning();
            return DataFolderLock.AlreadyRunningExitCode;
        }
        var clock = host.Clock ?? new SystemWallClock();
        var log = new Log { Clock = clock };
        log.OpenFile(options.LogFile ?? Path.Combine(data, "game.log"));
        Runtime? runtime = null;
        Task<Runtime>? making = null;
        // Where a fault came from, for its one line.
        string stage = "opening the host";
        try
        {
            // Opening a window takes its thread about 150 ms (the GL driver, its first shaders); meanwhile other threads
            // make the runtime (preferences, physics world) with what the host prepares from it, and run the game's own
            // preparations.
            var prepared = Task.Run(app.Prepare);
            making = Task.Run(() =>
            {
                var platform = new DesktopPlatform(log, DesktopPlatform.DetectLanguage(options.Language), options.Seed,
                    languageFromCommandLine: !string.IsNullOrWhiteSpace(options.Language));
                var made = new Runtime(new RuntimeOptions
                {
                    PreferencesFile = Path.Combine(data, "preferences.json"),
                    Log = log,
                    Platform = platform,
                    Clock = clock,
                    CompactAfterLoads = host.CompactAfterLoads,
                });
                host.Prepare(made);
                return made;
            });
            host.Open(log);
            stage = "making the runtime";
            runtime = making.GetAwaiter().GetResult();
            // Made on another thread: the runtime is this thread's from here on.
            runtime.MakeCurrent();
            stage = "the game's preparations";
            prepared.GetAwaiter().GetResult();
            stage = "attaching the host";
            host.Attach(runtime);
            // Before the first scene, so the recording covers the whole run.
            stage = "starting the recording";
            if (options.RecordAudio is { } wav) runtime.Audio.StartRecording(wav);
            stage = "reading the input script";
            var script = LoadScript(options, log);
            stage = "the game's configure step";
            app.Configure(runtime);
            stage = "loading the first scene";
            runtime.LoadSceneNow(app.FirstScene);
            stage = "the frame loop";
            host.Run(runtime, script);
            return 0;
        }
        catch (Exception e)
        {
            log.Error($"run stopped by {e.GetType().Name} in {stage}: {e.Message}\n{e.StackTrace}");
            return Failed;
        }
        finally
        {
            // A host that failed to open leaves the runtime being made: it is waited for, to be disposed with the rest.
            // A fault of its own is behind the one that ended the run, or is that one.
            if (runtime is null && making is not null)
            {
                try { runtime = making.GetAwaiter().GetResult(); }
                catch (Exception) { }
            }
            try
            {
                runtime?.Audio.StopRecording();
                host.Close();
            }
            catch (Exception e) { log.Error($"{e.GetType().Name} while closing the host: {e.Message}"); }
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
