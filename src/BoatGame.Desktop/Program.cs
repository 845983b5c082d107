/*
 * Describes the desktop launcher's command line, checks its values and runs the game in a window
 * or headless. The top-level statements first declare the options, then attach a check to each
 * value that has a limited range or form, then give the root command its action; none of that
 * starts the game. Parsing at the end runs the checks, and only a parse without errors goes on to
 * the action, which turns the values into host options and game settings. The action may therefore
 * rely on what the checks in Options have let through. Its return value is the process's exit
 * code.
 */
using System.CommandLine;
using System.Globalization;
using BoatGame;
using BoatGame.Boat;
using BoatGame.Desktop;
using GameEngine;
using GameEngine.Raylib;

// Before anything else, while no thread of the game runs yet.
RaylibHost.PrepareProcess();

var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences and the log (default: the user's data folder)" };
var language = new Option<string?>("--language") { Description = "System language to report, e.g. en, ru, ja, zh-CN (default: from the OS locale)" };
var logFile = new Option<string?>("--log-file") { Description = "Write the log here instead of the data folder's game.log" };
var ads = new Option<AdsMode>("--ads") { Description = "Simulated ads: online, offline (nothing loads) or off", DefaultValueFactory = _ => AdsMode.Online };
var quitAfter = new Option<double?>("--quit-after") { Description = "End the run after this many seconds of run time" };
var seed = new Option<int>("--seed") { Description = "Seed for random numbers (0: from the clock)" };
// No default is given here because 0 means unlimited: the action has to tell a typed 0 from an
// option left out, and does so by asking for the option's result, not just its value.
var fps = new Option<int>("--fps") { Description = "Frame-rate cap for this run (0: unlimited; default: the one chosen in the settings, 60 at first)" };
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
var quality = new Option<QualityLevel?>("--quality")
{
    Description = "Quality level for this run: auto (the 3D scale and level follow the frame time), low, medium or high (default: the game's setting)",
};
var boat = new Option<int?>("--boat") { Description = "The boat the menus would have chosen, 1 to 3, for a start on the water" };
var noSpray = new Option<bool>("--no-spray") { Description = "Leave out the bow spray and the splashes (to measure what they cost)" };
var sea = new Option<SeaState?>("--sea") { Description = "Sea state: calm, light or choppy, kept for later runs (default: the last one chosen, else light)" };

// Every value is checked before anything runs: a bad one costs one line naming its option and exit code 1.
foreach (var path in new[] { dataDir, logFile, screenshot, script, recordAudio })
    Options.Check(path, p => p is null || Options.IsPath(p), "a file or folder path");
// Null passes here and in the other nullable checks, since it stands for an option left out.
Options.Check(language, l => l is null || Options.IsLanguageName(l), "a language name such as en, ru, ja or zh-CN");
Options.Check(quitAfter, s => s is null || Options.IsSeconds(s.Value), "seconds, 0 or more");
Options.Check(at, Options.IsSeconds, "seconds, 0 or more");
Options.Check(fps, f => f is >= 0 and <= Options.MaxFps, $"a frame rate from 0 (no cap) to {Options.MaxFps}");
Options.Check(benchFrames, n => n is null or (>= 1 and <= Options.MaxBenchFrames), $"a number of frames from 1 to {Options.MaxBenchFrames}");
Options.Check(width, w => w is >= Options.MinSide and <= Options.MaxSide, $"pixels from {Options.MinSide} to {Options.MaxSide}");
Options.Check(height, h => h is >= Options.MinSide and <= Options.MaxSide, $"pixels from {Options.MinSide} to {Options.MaxSide}");
// Casting an int to the enum accepts every number, so IsDefined does the real test: 7 casts
// without complaint and is refused here.
Options.Check(scene, s => s is null || Enum.IsDefined((SceneIndex)s.Value), $"a scene from {(int)SceneIndex.Policy} to {(int)SceneIndex.Water}");
// The game copies this number into the session's ship number as it is, so the range is tested
// before it gets there.
Options.Check(boat, b => b is null or (>= 1 and <= 3), "a boat from 1 to 3");
// One malformed pair rejects the whole option. The action parses the same pairs again and counts
// on none of them giving null.
Options.Check(screenshotAt, pairs => pairs is null || pairs.All(p => Options.Screenshot(p) is not null), "SECONDS=FILE with seconds 0 or more");

// An option is recognised only when it is listed here; declaring it above and reading it in the
// action is not enough.
var root = new RootCommand("A casual 3D boat-driving game.")
{
    dataDir, language, logFile, ads, quitAfter, seed, fps, screenshot, at, screenshotAt, script, recordAudio, benchFrames, benchLeaveOut, width, height, headless,
    scene, boat, sea, noSpray, quality,
};
root.SetAction(parse =>
{
    var shots = (parse.GetValue(screenshotAt) ?? []).Select(p => Options.Screenshot(p)!.Value).ToList();
    var bench = parse.GetValue(benchFrames);
    var scriptPath = parse.GetValue(script);
    // A benchmark without a script of its own measures the water scene, driven by the built-in drive.
    var firstScene = (SceneIndex)(parse.GetValue(scene) ?? (int)(bench is > 0 && scriptPath is null ? SceneIndex.Water : SceneIndex.Policy));
    // The built-in drive is used only for a benchmark on the water without a script. With
    // --bench-frames 600 --scene 1 both Script and ScriptText stay null, so the menu is measured
    // without input.
    var options = new HostOptions
    {
        DataDir = parse.GetValue(dataDir),
        Language = parse.GetValue(language),
        LogFile = parse.GetValue(logFile),
        QuitAfter = parse.GetValue(quitAfter),
        Seed = parse.GetValue(seed),
        // Given: it holds for this run; left out: the player's own cap.
        Fps = parse.GetResult(fps) is { Implicit: false } ? parse.GetValue(fps) : null,
        Screenshot = parse.GetValue(screenshot),
        ScreenshotAt = parse.GetValue(at),
        Screenshots = shots,
        Script = scriptPath,
        ScriptText = bench is > 0 && scriptPath is null && firstScene == SceneIndex.Water ? BenchDrive.Script : null,
        RecordAudio = parse.GetValue(recordAudio),
        BenchFrames = bench,
        BenchLeaveOut = parse.GetValue(benchLeaveOut),
        Quality = parse.GetValue(quality),
        Width = parse.GetValue(width),
        Height = parse.GetValue(height),
    };
    // Read once for both the settings and the simulated phone. The phone only distinguishes
    // offline from the rest; "off" reaches the game through the settings.
    var adsMode = parse.GetValue(ads);
    var settings = new GameSettings
    {
        Ads = adsMode, FirstScene = firstScene, Boat = parse.GetValue(boat), Sea = parse.GetValue(sea), Spray = !parse.GetValue(noSpray),
    };
    // For only returns a delegate here. The phone's services are made when the game's Configure
    // step calls it with a runtime.
    var app = new BoatGameApp(settings, SimulatedPhone.For(adsMode));
    if (parse.GetValue(headless)) return new HeadlessRunner(options).Run(app);
    // Built from the program's own folder, so the icons are found whatever the working directory
    // is.
    var icons = new[] { 16, 32, 48, 64, 128 }.Select(n => Path.Combine(AppContext.BaseDirectory, "icon", $"boat-trip-{n}.png")).ToArray();
    return new RaylibHost(options) { Title = BoatGameApp.DefaultTitle, IconFiles = icons }.Run(app);
});
// Converts the values and collects the errors of the checks, without running the action.
var parsed = root.Parse(args);
// One line for each bad option, not the whole help after them.
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors) Console.Error.WriteLine(error.Message);
    return 1;
}
return parsed.Invoke();

/// <summary>
/// Screenshot serves both as the check and as the parser of a pair, so the two agree on what is
/// valid.
/// </summary>
internal static class Options
{
    /// <summary>
    /// Used in the checks and in their messages alike, so a changed limit shows up in both.
    /// </summary>
    public const int MaxFps = 1000, MaxBenchFrames = 1_000_000, MinSide = 64, MaxSide = 8192;

    /// <summary>Adds a check that costs one line naming the option: "--fps expects …, got '-5'".</summary>
    public static void Check<T>(Option<T> option, Func<T, bool> ok, string expects) =>
        option.Validators.Add(result =>
        {
            // Declared outside the try so that the catch covers the conversion alone, not an
            // exception thrown by the check itself.
            T value;
            // A value that did not even convert has its own error already.
            try { value = result.GetValueOrDefault<T>(); }
            catch (InvalidOperationException) { return; }
            // Quotes the words as typed, not the converted value; a repeated option shows all its
            // values, joined by spaces.
            if (!ok(value)) result.AddError($"{option.Name} expects {expects}, got '{string.Join(" ", result.Tokens.Select(t => t.Value))}'");
        });

    /// <summary>
    /// Tests the form only: a path that does not exist passes, a blank one or one with a NUL
    /// character does not.
    /// </summary>
    public static bool IsPath(string p) => p.Trim().Length > 0 && p.IndexOf('\0') < 0;

    /// <summary>
    /// IsFinite is needed because "Infinity" parses as a double and is above 0.
    /// </summary>
    public static bool IsSeconds(double s) => double.IsFinite(s) && s >= 0;

    // "en", "ru_RU.UTF-8", "zh-Hans", "sr@latin", "japanese": letters, digits and the locale separators, never a path.
    public static bool IsLanguageName(string l) =>
        l.Length is > 0 and <= 32 && char.IsAsciiLetter(l[0]) && l.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '@') && !l.Contains("..", StringComparison.Ordinal);

    /// <summary>A SECONDS=FILE pair of --screenshot-at, or null when it is not one.</summary>
    public static (double At, string Path)? Screenshot(string pair)
    {
        // The first equals sign splits the pair, so the file name may contain more: "2.5=a=b.png"
        // gives 2.5 and "a=b.png".
        int eq = pair.IndexOf('=');
        // Covers no equals sign (-1), nothing before it (0) and nothing after it.
        if (eq <= 0 || eq == pair.Length - 1) return null;
        // The invariant culture makes "1.5" mean the same under every locale; "1,5" is refused.
        if (!double.TryParse(pair[..eq], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !IsSeconds(t)) return null;
        var path = pair[(eq + 1)..];
        // A name of spaces alone gets past the length test above, so it is caught here.
        return IsPath(path) ? (t, path) : null;
    }
}
