using System.CommandLine;
using BoatGame;
using GameEngine;

var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences and the log (default: the user's data folder)" };
var language = new Option<string?>("--language") { Description = "System language to report, e.g. en, ru, ja, zh-CN (default: from the OS locale)" };
var logFile = new Option<string?>("--log-file") { Description = "Write the log here instead of the data folder's game.log" };
var ads = new Option<AdsMode>("--ads") { Description = "Simulated ads: online, offline (nothing loads) or off", DefaultValueFactory = _ => AdsMode.Online };
var quitAfter = new Option<double?>("--quit-after") { Description = "End the run after this many seconds of game time" };
var seed = new Option<int>("--seed") { Description = "Seed for random numbers (0: from the clock)" };

var root = new RootCommand("A casual 3D boat-driving game.") { dataDir, language, logFile, ads, quitAfter, seed };
root.SetAction(parse =>
{
    var options = new HostOptions
    {
        DataDir = parse.GetValue(dataDir),
        Language = parse.GetValue(language),
        LogFile = parse.GetValue(logFile),
        QuitAfter = parse.GetValue(quitAfter),
        Seed = parse.GetValue(seed),
    };
    var app = new BoatGameApp(new GameSettings { Ads = parse.GetValue(ads) });
    return Launcher.RunHeadless(app, options);
});
return root.Parse(args).Invoke();

internal static class Launcher
{
    /// <summary>Runs the game without a window until it quits or the time limit passes.</summary>
    public static int RunHeadless(IGameApp app, HostOptions options)
    {
        var data = options.ResolveDataDir(app);
        Directory.CreateDirectory(data);
        var log = new Log();
        log.OpenFile(options.LogFile ?? Path.Combine(data, "game.log"));
        var platform = new DesktopPlatform(log, DesktopPlatform.DetectLanguage(options.Language), options.Seed);
        using var runtime = new Runtime(new RuntimeOptions
        {
            PreferencesFile = Path.Combine(data, "preferences.json"),
            Log = log,
            Platform = platform,
        });
        app.Configure(runtime);
        runtime.LoadSceneNow(app.FirstScene);
        double limit = options.QuitAfter ?? 0;
        const float dt = 1f / 60f;
        while (!runtime.QuitRequested && runtime.Time.unscaledTime < limit) runtime.Tick(dt);
        return 0;
    }
}
