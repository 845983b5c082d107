using System.CommandLine;
using System.Globalization;
using BoatGame;
using BoatGame.Boat;
using BoatGame.Desktop;
using GameEngine;
using GameEngine.Raylib;

var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences and the log (default: the user's data folder)" };
var language = new Option<string?>("--language") { Description = "System language to report, e.g. en, ru, ja, zh-CN (default: from the OS locale)" };
var logFile = new Option<string?>("--log-file") { Description = "Write the log here instead of the data folder's game.log" };
var ads = new Option<AdsMode>("--ads") { Description = "Simulated ads: online, offline (nothing loads) or off", DefaultValueFactory = _ => AdsMode.Online };
var quitAfter = new Option<double?>("--quit-after") { Description = "End the run after this many seconds of run time" };
var seed = new Option<int>("--seed") { Description = "Seed for random numbers (0: from the clock)" };
var fps = new Option<int>("--fps") { Description = "Frame-rate cap (0: unlimited)", DefaultValueFactory = _ => 60 };
var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window to this file at --at seconds" };
var at = new Option<double>("--at") { Description = "Run time in seconds for --screenshot", DefaultValueFactory = _ => 1.0 };
var screenshotAt = new Option<string[]>("--screenshot-at")
{
    Description = "SECONDS=FILE: save a PNG at that run time (repeatable)", AllowMultipleArgumentsPerToken = false, Arity = ArgumentArity.ZeroOrMore,
};
var script = new Option<string?>("--script") { Description = "Replay timed input from this file (see README, \"Scripted input\")" };
var recordAudio = new Option<string?>("--record-audio") { Description = "Record everything the mixer plays to this WAV file" };
var benchFrames = new Option<int?>("--bench-frames") { Description = "Benchmark: run N uncapped frames (after --script, if given), replay their draw calls raw, print both frame times" };
var benchLeaveOut = new Option<string?>("--bench-leave-out") { Description = "With --bench-frames: also replay each frame without the meshes of this name (e.g. spray) and print what drawing them costs" };
var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280 };
var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720 };
var headless = new Option<bool>("--headless")
{
    Description = "Run without a window or sound device, as a simulation: 1/60 s frames as fast as the machine goes, the wall clock moving with them (tools, scripted checks)",
};
var scene = new Option<int?>("--scene")
{
    Description = "Start in this scene: 0 policy gate, 1 start menu, 2 boat selection, 3 water (default 0; 3 with --bench-frames and no --script)",
};
var boat = new Option<int?>("--boat") { Description = "The boat the menus would have chosen, 1 to 3, for a start on the water" };
var noSpray = new Option<bool>("--no-spray") { Description = "Leave out the bow spray and the splashes (to measure what they cost)" };
var sea = new Option<SeaState?>("--sea") { Description = "Sea state: calm, light or choppy, kept for later runs (default: the last one chosen, else light)" };

var root = new RootCommand("A casual 3D boat-driving game.")
{
    dataDir, language, logFile, ads, quitAfter, seed, fps, screenshot, at, screenshotAt, script, recordAudio, benchFrames, benchLeaveOut, width, height, headless,
    scene, boat, sea, noSpray,
};
root.SetAction(parse =>
{
    var shots = new List<(double, string)>();
    foreach (var pair in parse.GetValue(screenshotAt) ?? [])
    {
        int eq = pair.IndexOf('=');
        if (eq <= 0 || !double.TryParse(pair[..eq], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || eq == pair.Length - 1)
        {
            Console.Error.WriteLine($"--screenshot-at expects SECONDS=FILE, got '{pair}'");
            return 2;
        }
        shots.Add((t, pair[(eq + 1)..]));
    }
    var bench = parse.GetValue(benchFrames);
    var scriptPath = parse.GetValue(script);
    // A benchmark without a script of its own measures the water scene, driven by the built-in drive.
    var firstScene = (SceneIndex)(parse.GetValue(scene) ?? (int)(bench is > 0 && scriptPath is null ? SceneIndex.Water : SceneIndex.Policy));
    if (!Enum.IsDefined(firstScene))
    {
        Console.Error.WriteLine($"--scene expects {(int)SceneIndex.Policy} to {(int)SceneIndex.Water}, got {(int)firstScene}");
        return 2;
    }
    if (parse.GetValue(boat) is int b && b is < 1 or > 3)
    {
        Console.Error.WriteLine($"--boat expects 1 to 3, got {b}");
        return 2;
    }
    var options = new HostOptions
    {
        DataDir = parse.GetValue(dataDir),
        Language = parse.GetValue(language),
        LogFile = parse.GetValue(logFile),
        QuitAfter = parse.GetValue(quitAfter),
        Seed = parse.GetValue(seed),
        Fps = parse.GetValue(fps),
        Screenshot = parse.GetValue(screenshot),
        ScreenshotAt = parse.GetValue(at),
        Screenshots = shots,
        Script = scriptPath,
        ScriptText = bench is > 0 && scriptPath is null && firstScene == SceneIndex.Water ? BenchDrive.Script : null,
        RecordAudio = parse.GetValue(recordAudio),
        BenchFrames = bench,
        BenchLeaveOut = parse.GetValue(benchLeaveOut),
        Width = parse.GetValue(width),
        Height = parse.GetValue(height),
    };
    var adsMode = parse.GetValue(ads);
    var settings = new GameSettings
    {
        Ads = adsMode, FirstScene = firstScene, Boat = parse.GetValue(boat), Sea = parse.GetValue(sea), Spray = !parse.GetValue(noSpray),
    };
    var app = new BoatGameApp(settings, SimulatedPhone.For(adsMode));
    if (parse.GetValue(headless)) return new HeadlessRunner(options).Run(app);
    return new RaylibHost(options) { Title = "Boat Game" }.Run(app);
});
return root.Parse(args).Invoke();
