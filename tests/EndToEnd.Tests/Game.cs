using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using TestSupport;

namespace EndToEnd.Tests;

/// <summary>The launcher's own build output: the binary a player starts, with its assets and resources beside it.</summary>
public static class GameBuild
{
    public static string Folder { get; } = typeof(GameBuild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "LauncherFolder").Value!;

    public static string Dll => Path.Combine(Folder, "boat-trip.dll");
    public static string Sounds => Path.Combine(Folder, "assets", "sounds");
    public static string Images => Path.Combine(Folder, "assets", "images");
    public static string Fonts => Path.Combine(Folder, "assets", "fonts");

    public static string Scripts => Path.Combine(AppContext.BaseDirectory, "scripts");

    /// <summary>The text of <paramref name="key"/> in the shipped "Localization" resource, for a language code (EN, RU, ...).</summary>
    public static string Text(string key, string code)
    {
        var doc = XDocument.Load(Path.Combine(Folder, "resources", "Localization.xml"));
        var element = doc.Root!.Element(key) ?? throw new KeyNotFoundException($"no text '{key}' in the shipped Localization.xml");
        return element.Attribute(code)?.Value ?? throw new KeyNotFoundException($"text '{key}' has no {code} attribute");
    }
}

/// <summary>What one start of the game is asked to do.</summary>
public sealed record RunOptions
{
    public required string Name { get; init; }
    public required string DataDir { get; init; }
    public string? Script { get; init; }
    /// <summary>Given as --language; empty leaves it out (the system's, or the game's saved choice).</summary>
    public string Language { get; init; } = "en";
    public string Ads { get; init; } = "online";
    public double QuitAfter { get; init; } = 30;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The scene the run starts in (as --scene), and the boat for a start on the water (--boat); null: the game's own.</summary>
    public int? Scene { get; init; }
    public int? Boat { get; init; }
    /// <summary>The quality level (as --quality): a fixed one, so what the pictures show does not depend on the machine's speed.</summary>
    public string Quality { get; init; } = "high";
    /// <summary>Run seconds → screenshot name (without folder and extension).</summary>
    public IReadOnlyList<(double At, string Name)> Screenshots { get; init; } = [];
    /// <summary>More launcher options (such as --sea).</summary>
    public IReadOnlyList<string> Extra { get; init; } = [];
}

/// <summary>One finished start of the real game in a window: its exit, log, recording, screenshots and saved preferences.</summary>
public sealed partial class GameRun
{
    /// <summary>Generous limit for one run beyond its own --quit-after, for a loaded CI machine.</summary>
    private static readonly TimeSpan Slack = TimeSpan.FromSeconds(150);

    public RunOptions Options { get; }
    public string Folder { get; }
    public int ExitCode { get; private set; }
    public bool TimedOut { get; private set; }
    public string Output { get; private set; } = "";
    public List<string> Log { get; } = new();
    /// <summary>Wall-clock time of day of each <see cref="Log"/> line.</summary>
    private readonly List<TimeSpan> _stamps = new();
    public string LogFile => Path.Combine(Folder, "game.log");
    public string Recording => Path.Combine(Folder, "audio.wav");
    public string PreferencesFile => Path.Combine(Options.DataDir, "preferences.json");

    private GameRun(RunOptions options, string folder) { Options = options; Folder = folder; }

    public string Shot(string name) => Path.Combine(Folder, name + ".png");

    /// <summary>
    /// Starts the game and waits for it to end by itself (script, back key or --quit-after). A start that finds no X
    /// display (exit code 3) is tried once more: on a shared machine another virtual display starting up can refuse a
    /// connection for a moment.
    /// </summary>
    public static GameRun Start(RunOptions o, string artefacts)
    {
        var run = Once(o, artefacts);
        if (run.ExitCode != NoDisplayExit || run.TimedOut) return run;
        Poll.Pause(TimeSpan.FromSeconds(1));
        File.Move(Path.Combine(run.Folder, "console.txt"), Path.Combine(run.Folder, "console-no-display.txt"), overwrite: true);
        File.Delete(run.LogFile);   // the log appends: the next start begins it afresh
        File.Delete(run.Recording);
        return Once(o, artefacts);
    }

    private const int NoDisplayExit = 3;

    private static GameRun Once(RunOptions o, string artefacts)
    {
        var run = new GameRun(o, Path.Combine(artefacts, o.Name));
        Directory.CreateDirectory(run.Folder);
        Directory.CreateDirectory(o.DataDir);
        if (!File.Exists(GameBuild.Dll)) throw new FileNotFoundException($"the launcher is not built: expected {GameBuild.Dll}");

        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = run.Folder,   // raylib's own F12 screenshot would land here, not in the repo
        };
        void Arg(params string[] a) { foreach (var s in a) psi.ArgumentList.Add(s); }
        Arg(GameBuild.Dll, "--data-dir", o.DataDir, "--log-file", run.LogFile, "--ads", o.Ads,
            "--record-audio", run.Recording, "--quit-after", o.QuitAfter.ToString(CultureInfo.InvariantCulture), "--seed", "7");
        // An empty language leaves it to the system and the game's own setting (LANG is set to English for the run).
        if (o.Language.Length > 0) Arg("--language", o.Language);
        else
        {
            psi.Environment.Remove("LC_ALL");
            psi.Environment.Remove("LC_MESSAGES");
            psi.Environment["LANG"] = "en_US.UTF-8";
        }
        if (o.Script is { } script) Arg("--script", Path.Combine(GameBuild.Scripts, script));
        if (o.Width != 1280 || o.Height != 720) Arg("--width", o.Width.ToString(CultureInfo.InvariantCulture), "--height", o.Height.ToString(CultureInfo.InvariantCulture));
        if (o.Scene is int scene) Arg("--scene", scene.ToString(CultureInfo.InvariantCulture));
        if (o.Boat is int boat) Arg("--boat", boat.ToString(CultureInfo.InvariantCulture));
        Arg("--quality", o.Quality);
        Arg([.. o.Extra]);
        foreach (var (at, name) in o.Screenshots)
            Arg("--screenshot-at", $"{at.ToString(CultureInfo.InvariantCulture)}={run.Shot(name)}");

        var output = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromSeconds(o.QuitAfter) + Slack))
        {
            run.TimedOut = true;
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        p.WaitForExit();   // drains the redirected streams
        run.ExitCode = p.ExitCode;
        lock (output) run.Output = output.ToString();
        File.WriteAllText(Path.Combine(run.Folder, "console.txt"), run.Output);
        if (File.Exists(run.LogFile))
            foreach (var line in File.ReadAllLines(run.LogFile))
            {
                var m = Stamp().Match(line);
                var wall = m.Success ? TimeSpan.ParseExact(m.Value.TrimEnd(), @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture) : TimeSpan.Zero;
                // A run across midnight goes on counting.
                if (run._stamps.Count > 0 && wall < run._stamps[^1] - TimeSpan.FromHours(1)) wall += TimeSpan.FromDays(1);
                run._stamps.Add(wall);
                run.Log.Add(m.Success ? line[m.Length..] : line);
            }
        return run;
    }

    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d\d\d ")]
    private static partial Regex Stamp();

    /// <summary>The saved integer preferences after the run (empty when the file is missing).</summary>
    public Dictionary<string, int> Preferences() =>
        File.Exists(PreferencesFile)
            ? JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(PreferencesFile)) ?? new()
            : new();

    /// <summary>Index of the first log line at or after <paramref name="from"/> that contains <paramref name="text"/>; −1 when none.</summary>
    public int Find(string text, int from = 0)
    {
        for (int i = Math.Max(0, from); i < Log.Count; i++)
            if (Log[i].Contains(text, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// The run's events that the flow checks care about, in order: scene loads ("scene Menu"), interstitials ("ad shown",
    /// "ad closed"), rewarded videos ("video Finished"), toasts and script problems.
    /// </summary>
    public List<string> Events()
    {
        var list = new List<string>();
        foreach (var l in Log)
        {
            if (SceneLine().Match(l) is { Success: true } m) list.Add("scene " + m.Groups[1].Value);
            else if (l.StartsWith("ads: interstitial", StringComparison.Ordinal)) list.Add(l.EndsWith(" shown", StringComparison.Ordinal) ? "ad shown" : "ad closed");
            else if (l.StartsWith("rewarded video: ", StringComparison.Ordinal) && !l.Contains("initialised", StringComparison.Ordinal))
                list.Add("video " + l["rewarded video: ".Length..]);
            else if (l.StartsWith("toast: ", StringComparison.Ordinal)) list.Add(l);
        }
        return list;
    }

    [GeneratedRegex(@"^scene (\w+) \(\d+\) loaded$")]
    private static partial Regex SceneLine();

    /// <summary>
    /// The run time (seconds) at which log line <paramref name="index"/> was written, from its wall-clock stamp and the
    /// screenshot lines around it, whose run times are known: frames longer than the host's limit make run time lag the wall clock.
    /// </summary>
    public double RunTimeOf(int index)
    {
        var anchors = new List<(double Wall, double Run)>();
        foreach (var (at, name) in Options.Screenshots)
        {
            int i = Find("screenshot saved: " + Shot(name));
            if (i >= 0) anchors.Add((_stamps[i].TotalSeconds, at));
        }
        Assert.True(anchors.Count > 0 && index >= 0 && index < Log.Count, $"no screenshot line to time log line {index} of run '{Options.Name}' by");
        anchors.Sort();
        double wall = _stamps[index].TotalSeconds;
        var before = anchors.LastOrDefault(a => a.Wall <= wall, anchors[0]);
        var after = anchors.FirstOrDefault(a => a.Wall > wall, anchors[^1]);
        if (after.Wall <= before.Wall) return before.Run + (wall - before.Wall);
        return before.Run + (after.Run - before.Run) * (wall - before.Wall) / (after.Wall - before.Wall);
    }

    /// <summary>Run seconds recorded, from the recorder's closing line; the run's length.</summary>
    public double RecordedSeconds()
    {
        foreach (var l in Log)
            if (RecordedLine().Match(l) is { Success: true } m) return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        return double.NaN;
    }

    [GeneratedRegex(@"^audio recording .*: ([0-9.]+) s")]
    private static partial Regex RecordedLine();

    /// <summary>A short account of the run for assertion messages.</summary>
    public string Describe() =>
        $"run '{Options.Name}' (artefacts in {Folder}; exit {ExitCode}{(TimedOut ? ", killed after the time limit" : "")}); events: " +
        string.Join(" → ", Events());

    /// <summary>Error lines of the log (the engine writes them with an ERROR prefix).</summary>
    public IEnumerable<string> Errors() => Log.Where(l => l.StartsWith("ERROR ", StringComparison.Ordinal));
}
